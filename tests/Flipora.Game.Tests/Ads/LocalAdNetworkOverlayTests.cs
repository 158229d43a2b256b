/*
 * Runs the ads facade on the local network and looks at the overlay it draws, by object name,
 * through an automation driver. Start boots the network with short, fixed times and waits until
 * the first adverts are loaded; a test then asks the facade for an advert, steps the host, and
 * reads countdowns or presses the close button. What the player gets out of it is collected in
 * _results.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Services.Ads;

namespace Flipora.Game.Tests.Ads;

/// <summary>The facade over the local network, played through its overlay as a player or a script would.</summary>
public sealed class LocalAdNetworkOverlayTests : IDisposable
{
    private readonly AdsFixture _run = new();
    private readonly List<bool> _results = [];
    private AutomationDriver _driver = null!;

    public void Dispose() => _run.Dispose();

    private void Start(double fillRate = 1)
    {
        _run.Boot(new LocalAdNetwork(new LocalAdNetworkOptions
        {
            FillRate = fillRate, FailureRate = 0, LoadTimeSeconds = 1, InterstitialSeconds = 5, InterstitialEveryGames = 1, RewardedVideoSeconds = 15,
        }));
        _driver = new AutomationDriver(_run.Host);
        _run.StartAds();
        // Longer than the 1 s load time, so with a full fill rate the banner, the interstitial and
        // the video are ready when Start returns.
        _run.Host.StepSeconds(1.2f);
    }

    private bool Shown(string name) => _driver.IsActive(name);

    [Fact]
    public void TheBanner_AppearsAtTheBottomWhenLoaded_AndHidesOnRequest()
    {
        Start();

        Assert.True(Shown(AdOverlay.BannerName));
        var banner = (RectTransform)_driver.Get(AdOverlay.BannerName).Transform;
        Assert.Equal(50, banner.Size.Y);
        // The facade reports 55, five more than the 50 the banner itself measures.
        Assert.Equal(55, _run.Banner._bannerHeight);
        Assert.False(Shown(AdOverlay.FullScreenName));

        _run.Banner.HideBanner();
        _run.Host.Step();
        Assert.False(Shown(AdOverlay.BannerName));

        _run.Banner.ShowBanner();
        _run.Host.Step();
        Assert.True(Shown(AdOverlay.BannerName));
    }

    [Fact]
    public void ARewardedVideo_WatchedToTheEnd_Pays()
    {
        Start();
        _run.Video.Show(_results.Add, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
        _run.Host.Step(2);
        Assert.True(Shown(AdOverlay.CloseButtonName));
        Assert.Equal("Reward in 15 s", _driver.ReadText(AdOverlay.CountdownName));

        _run.Host.StepSeconds(10);
        // 15 s of video less the 10 s stepped.
        Assert.Equal("Reward in 5 s", _driver.ReadText(AdOverlay.CountdownName));
        Assert.Empty(_results);

        // About 5 s are left; the half second more allows for the frames between the end of the
        // video and its answer.
        Assert.True(_run.Host.StepUntil(() => _results.Count > 0, 5.5f));
        Assert.Equal([true], _results);
        Assert.False(Shown(AdOverlay.FullScreenName));
    }

    [Fact]
    public void ARewardedVideoClosedEarly_PaysNothing()
    {
        Start();
        _run.Video.Show(_results.Add, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
        _run.Host.StepSeconds(5);

        _driver.Press(AdOverlay.CloseButtonName);
        // Goes well past the 15 s the video would have lasted, so a reward still counting down
        // behind the closed overlay would show up.
        _run.Host.StepSeconds(30);

        Assert.Empty(_results);
        Assert.False(Shown(AdOverlay.FullScreenName));
    }

    [Fact]
    public void NoFill_TheVideoPaysNothing_AndNothingIsShown()
    {
        Start(fillRate: 0);
        _run.Video.Show(_results.Add, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
        // Longer than a whole video, so neither a late advert nor a late reward can slip by.
        _run.Host.StepSeconds(20);

        Assert.Equal([false], _results);
        Assert.False(Shown(AdOverlay.FullScreenName));
        Assert.False(Shown(AdOverlay.BannerName));
    }

    [Fact]
    public void AnInterstitial_ClosesOnlyByItsButton_OnceItIsOffered_AndSwallowsTouches()
    {
        Start();
        // A stretched button on a canvas of its own lies under the advert; its click count tells
        // whether a touch got through.
        var gameClicks = 0;
        var game = GameObject.CreateWith<RectTransform>("GameCanvas");
        game.AddComponent<Canvas>();
        var button = GameObject.CreateWith<RectTransform>("GameButton");
        ((RectTransform)button.Transform).SetParent(game.Transform, false);
        ((RectTransform)button.Transform).Stretch();
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);

        _run.Interstitial.Show(AdsHelperIronSource.POSITION_INTERESTIAL_DEFAULT, _results.Add);
        _run.Host.Step(2);
        Assert.True(Shown(AdOverlay.FullScreenName));
        Assert.Equal("Close in 5 s", _driver.ReadText(AdOverlay.CountdownName));
        // The close button is not offered during the countdown, so the driver cannot press it.
        Assert.Throws<AutomationException>(() => _driver.Press(AdOverlay.CloseButtonName));
        _run.Host.HoldTouch(new Vector2(270, 700), 0.1f);
        Assert.Equal(0, gameClicks);

        _run.Host.StepSeconds(5);
        // A minute after the countdown ended the advert must still be up: an interstitial does not
        // close by itself, and the caller hears nothing until it does.
        _run.Host.StepSeconds(60);
        Assert.Empty(_results);
        _driver.Press(AdOverlay.CloseButtonName);
        _run.Host.Step();

        Assert.Equal([true], _results);
        Assert.False(Shown(AdOverlay.FullScreenName));
        // The same touch as before now reaches the button, which proves that the advert had
        // stopped the first one and that the point was not simply off target.
        _run.Host.HoldTouch(new Vector2(270, 700), 0.1f);
        Assert.Equal(1, gameClicks);
    }
}
