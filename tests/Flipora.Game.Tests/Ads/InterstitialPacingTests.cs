/*
 * Plays whole games on a table and checks after which of them the local network brings an
 * interstitial. FinishAGame drains the balls, declines the second chance and reports whether an
 * advert came up before the game over popup; if one did, it also checks the earliest moment at
 * which it can be closed. The single test calls it four times with a restart in the middle, so the
 * count has to survive in the saved profile.
 */
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;
using Flipora.Game.Tests.InGame;
using Flipora.Services.Ads;

namespace Flipora.Game.Tests.Ads;

/// <summary>The local network as it ships: sure fill and no failures for the test, its interstitial pacing and closing time its own.</summary>
public sealed class InterstitialPacingTests : IDisposable
{
    private readonly TableRun _run = new(gamesPlayed: 1,
        settings: """{ "adNetwork": { "fillRate": 1, "failureRate": 0, "loadTimeSeconds": 1 } }""");

    public void Dispose() => _run.Dispose();

    private HeadlessHost Host => _run.Run.Host;

    /// <summary>Plays a game to its end and declines the second chance; whether an interstitial came up then.</summary>
    private bool FinishAGame()
    {
        _run.Play();
        Host.StepSeconds(1.5f);
        _run.DrainAll();
        Host.StepSeconds(0.6f);
        _run.Run.Press("SecondChancePopup/Panel/CloseButton");
        var advert = Host.StepUntil(() => _run.Run.Driver.IsActive(AdOverlay.FullScreenName), 0.5f);
        if (advert)
        {
            // The game over has to wait behind the advert; it may open only after the close.
            Assert.DoesNotContain(ScreenIds.GameOverPopup, _run.OpenPopups);
            CloseTheAdvertAsSoonAsItAllows();
        }
        Assert.True(Host.StepUntil(() => _run.TopScreen == ScreenIds.GameOverPopup, 0.5f), "the game over did not follow the declined chance");
        return advert;
    }

    private void CloseTheAdvertAsSoonAsItAllows()
    {
        Host.StepSeconds(1.9f);
        // At 1.9 s the button is not offered yet, so the press throws; the next 0.1 s completes
        // the two seconds.
        Assert.Throws<AutomationException>(() => _run.Run.Press(AdOverlay.CloseButtonName));
        Host.StepSeconds(0.1f);
        _run.Run.Press(AdOverlay.CloseButtonName);
        Host.Step();
        Assert.False(_run.Run.Driver.IsActive(AdOverlay.FullScreenName), "the advert stayed after its close button");
    }

    [Fact]
    public void OnlyEveryThirdFinishedGameEndsWithAnInterstitial_ClosableAfterTwoSeconds_CountedAcrossARestart()
    {
        Assert.False(FinishAGame(), "an interstitial after the first game");
        Assert.False(FinishAGame(), "an interstitial after the second game");
        _run.Run.Restart(_ => { });

        Assert.True(FinishAGame(), "no interstitial after the third game, the restart forgot the games before it");
        Assert.False(FinishAGame(), "an interstitial after the fourth game");
        // One game in the profile at the start and four played here: 1 + 4 = 5.
        Assert.Equal(5, _run.Run.Saved.GamePlayedCout);
    }
}
