/*
 * Checks how a rewarded video's outcome reaches the caller who asked for it. A test boots the game
 * with a ScriptedAdNetwork, starts the ads, shows a video with a callback and then raises the
 * network's events by hand. Results arrive on a later host step and not inside the event, so a
 * step must follow the events before the results are read.
 */
using Flipora.Game.Ads;

namespace Flipora.Game.Tests.Ads;

public sealed class RewardedVideoIronSourceTests : IDisposable
{
    private readonly AdsFixture _run = new();
    private readonly ScriptedAdNetwork _network = new();
    /// <summary>
    /// Holds one entry per callback, in order, so a missing, repeated or wrong answer shows up as a
    /// different list.
    /// </summary>
    private readonly List<bool> _results = [];

    public void Dispose() => _run.Dispose();

    private void Show() => _run.Video.Show(_results.Add, AdsHelperIronSource.POSITION_REWARDED_VIDEO);

    // Each script is what the network reports after the show, one frame apart; the caller hears the result.
    [Theory]
    [InlineData("opened,rewarded,closed", "true")]
    [InlineData("opened,closed,rewarded", "true")] // the reward may come after the close
    [InlineData("opened,closed", "")] // closed early: nothing is paid
    [InlineData("opened,rewarded", "")] // paid but still on screen
    [InlineData("failed", "false")] // no fill
    [InlineData("opened,failed,rewarded,closed", "true")] // a second request refused while the video plays cancels nothing
    [InlineData("opened,rewarded,closed,noise,noise", "true")]
    public void TheCallerHearsTrueOnlyAfterRewardAndClose(string script, string expected)
    {
        _run.Boot(_network);
        _run.StartAds();
        Show();

        foreach (var step in script.Split(','))
        {
            // Counted before the event is raised, to prove that the event itself adds no result.
            var heard = _results.Count;
            switch (step)
            {
                case "opened": _network.VideoOpens(); break;
                case "rewarded": _network.VideoPays(); break;
                case "closed": _network.VideoCloses(); break;
                case "failed": _network.VideoFailsToShow(); break;
                case "noise": _network.Noise(); break;
            }
            Assert.Equal(heard, _results.Count); // never inside the network's event
            _run.Host.Step();
        }
        // Ten further frames give a late or second callback time to appear.
        _run.Host.Step(10);

        // An empty expectation must become an empty list; without RemoveEmptyEntries it would
        // yield one empty string, which bool.Parse rejects.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(bool.Parse), _results);
        Assert.Equal(1, _network.CountOf("ShowRewardedVideo"));
    }

    [Fact]
    public void AClosedEarlyVideo_KeepsItsCallback_UntilTheNextShowReplacesIt()
    {
        _run.Boot(_network);
        _run.StartAds();
        var first = new List<bool>();
        _run.Video.Show(first.Add, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
        _network.VideoOpens();
        _network.VideoCloses();
        // Opened and closed without a reward, the first video gives no answer, not even false,
        // however many of these frames pass.
        _run.Host.Step(5);

        Show();
        _network.VideoOpens();
        _network.VideoPays();
        _network.VideoCloses();
        _run.Host.Step();

        // The second show took over the callback, so its reward goes to the new caller and the
        // first one hears nothing.
        Assert.Empty(first);
        Assert.Equal([true], _results);
    }

    [Fact]
    public void EveryWatchedVideoPaysAgain_AndAVideoIsShownWithoutAskingAvailability()
    {
        _run.Boot(_network);
        _run.StartAds();
        // The network denies having a video, yet each show below must still reach it, as the count
        // of three proves.
        _network.VideoAvailable = false;
        Assert.False(_run.Video.IsAvailable());

        for (var i = 0; i < 3; i++)
        {
            Show();
            _network.VideoOpens();
            _network.VideoPays();
            // The reward and the close fall on different frames here, so the reward has to be
            // remembered until the close arrives.
            _run.Host.Step();
            _network.VideoCloses();
            _run.Host.Step();
        }

        Assert.Equal([true, true, true], _results);
        Assert.Equal(3, _network.CountOf("ShowRewardedVideo"));
    }

    [Fact]
    public void WithNoAdsOwned_VideosStillPay()
    {
        // Owning the no-ads purchase must not block videos the player chooses to watch.
        _run.Boot(_network, ownsNoAds: true);
        _run.StartAds();

        Show();
        _network.VideoOpens();
        _network.VideoPays();
        _network.VideoCloses();
        _run.Host.Step();

        Assert.Equal([true], _results);
    }
}
