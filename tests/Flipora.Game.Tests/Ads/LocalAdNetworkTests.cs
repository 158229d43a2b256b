/*
 * Tests the local ad network alone, without the facade, by the exact events it raises and the
 * frame they come in. Start creates the network, boots a host with it registered at both ends of
 * the frame, attaches the recorder and then calls Init. After steps the host and hands over the
 * events since the last take, so consecutive calls read as a timeline. One frame lasts 0.1 s,
 * which makes After(0.1f) a single frame. Full-window adverts are also checked through State,
 * condensed by Overlay.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Ads;
using Flipora.Services.Ads;

namespace Flipora.Game.Tests.Ads;

public sealed class LocalAdNetworkTests : IDisposable
{
    private const string Key = "5f1c9e2a";

    // A bare scene: the local network is a service on its own, stepped by the frame as the wiring steps it.
    private readonly HeadlessHost _host = new(0.1f);
    private readonly List<(LogLevel Level, string Message)> _log = [];
    private LocalAdNetwork _network = null!;
    private AdEventRecorder _events = null!;

    public void Dispose()
    {
        // Start changes the runtime and the console logging, both static, so they are put back for
        // whatever runs next.
        Runtime.Reset();
        Log.WriteToConsole = true;
    }

    private static LocalAdNetworkOptions Sure => new()
    {
        FillRate = 1, FailureRate = 0, LoadTimeSeconds = 1, InterstitialSeconds = 5, InterstitialEveryGames = 1, RewardedVideoSeconds = 15,
    };

    private void Start(LocalAdNetworkOptions options, string key = Key)
    {
        _network = new LocalAdNetwork(options);
        _host.Boot(() =>
        {
            Log.WriteToConsole = false;
            Log.AddListener((level, message) => _log.Add((level, message)));
            // The one network object is registered twice, for the start and for the end of the
            // frame, and has to be a system in both phases.
            Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.OutsideServices, _network);
            Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.OutsideServices, _network);
        });
        // Attached before Init, so no event that follows from it is missed.
        _events = new AdEventRecorder(_network);
        _network.SetClientSideCallbacks(true);
        _network.Init(key);
    }

    /// <summary>Runs frames for the time; the events of those frames.</summary>
    private List<string> After(float seconds)
    {
        _host.StepSeconds(seconds);
        return _events.Take();
    }

    [Fact]
    public void Loads_FillAfterTheLoadTime_NeverInsideTheCall()
    {
        Start(Sure);
        _network.Banner.LoadBanner(AdBannerSize.Standard);
        _network.Interstitial.LoadInterstitial();
        // The second request while the first is still loading adds nothing: one InterstitialReady
        // comes below, not two.
        _network.Interstitial.LoadInterstitial();
        Assert.Empty(_events.Events);

        Assert.Empty(After(0.9f));
        // 0.9 s + 0.1 s reaches the load time of 1 s. The video was never asked for; the network
        // loads it by itself after Init.
        Assert.Equal(["BannerLoaded", "InterstitialReady", "VideoAvailable"], After(0.1f));
        Assert.True(_network.Interstitial.IsInterstitialReady());
        Assert.True(_network.RewardedVideo.IsRewardedVideoAvailable());
        Assert.True(_network.State.BannerVisible);
        Assert.Equal(["Impression(banner)"], After(0.1f));
    }

    [Fact]
    public void NoFill_EveryLoadFails_AndAVideoCannotBeShown_ButTheNetworkKeepsTrying()
    {
        Start(Sure with { FillRate = 0 });
        _network.Banner.LoadBanner(AdBannerSize.Standard);
        _network.Interstitial.LoadInterstitial();

        Assert.Equal(["BannerLoadFailed(509)", "InterstitialLoadFailed(509)", "VideoUnavailable"], After(1.1f));
        _network.RewardedVideo.ShowRewardedVideo();
        _network.Interstitial.ShowInterstitial();
        // The video was asked for first, yet the interstitial's failure comes first: the order of
        // the events does not follow the order of the calls.
        Assert.Equal(["InterstitialShowFailed(509)", "VideoShowFailed(509)"], After(0.1f));
        // In this second the video alone tries again by itself; the banner and the interstitial
        // wait for a new load call.
        Assert.Equal(["VideoUnavailable"], After(1f));
        Assert.Equal(AdOverlayKind.None, _network.State.FullScreen);
    }

    [Fact]
    public void AnInterstitial_OffersItsCloseButtonAfterItsTime_AndClosesOnlyByIt()
    {
        Start(Sure);
        _network.Interstitial.LoadInterstitial();
        After(1.1f);

        _network.Interstitial.ShowInterstitial();
        // The show uses up the loaded advert inside the call, before the opening is reported on
        // the next frame.
        Assert.False(_network.Interstitial.IsInterstitialReady());
        Assert.Equal(["InterstitialOpened", "InterstitialShowSucceeded"], After(0.1f));
        Assert.Equal((AdOverlayKind.Interstitial, 5, false), Overlay());
        // Refused, and without any effect, as long as the close button is not offered.
        Assert.False(_network.CloseFullScreenAdvert());
        // 0.1 s + 4.8 s = 4.9 s, just under the 5 s after which the button appears; the next 0.2 s
        // cross that mark.
        Assert.Equal(["Impression(interstitial)"], After(4.8f));
        Assert.False(_network.State.CloseButtonVisible);

        Assert.Empty(After(0.2f));
        Assert.Equal((AdOverlayKind.Interstitial, 0, true), Overlay());
        Assert.Empty(After(30f));
        Assert.True(_network.CloseFullScreenAdvert());
        // The close is accepted at once, but its event waits for the next frame, as those of loads
        // and shows do.
        Assert.Empty(_events.Events);
        Assert.Equal(["InterstitialClosed"], After(0.1f));
        Assert.Equal(AdOverlayKind.None, _network.State.FullScreen);
    }

    [Fact]
    public void ARewardedVideo_WatchedToTheEnd_PaysThenCloses_AndTheNextOneLoads()
    {
        Start(Sure);
        After(1.1f);

        _network.RewardedVideo.ShowRewardedVideo();
        Assert.Equal(["VideoUnavailable", "VideoOpened"], After(0.1f));
        Assert.Equal((AdOverlayKind.RewardedVideo, 15, true), Overlay());
        Assert.Equal(["Impression(rewarded_video)"], After(14.8f));
        // After 14.9 s about 0.1 s is left, and it shows as 1: the countdown rounds up, so it does
        // not read 0 while the video still runs.
        Assert.Equal((AdOverlayKind.RewardedVideo, 1, true), Overlay());

        // The reward has to come before the close, so that a listener to the close already knows
        // whether the video paid.
        Assert.Equal(["VideoRewarded(DefaultRewardedVideo)", "VideoClosed"], After(0.2f));
        Assert.Equal(AdOverlayKind.None, _network.State.FullScreen);
        Assert.Equal(["VideoAvailable"], After(1.1f));
    }

    [Fact]
    public void ARewardedVideoClosedEarly_PaysNothing()
    {
        Start(Sure);
        After(1.1f);
        _network.RewardedVideo.ShowRewardedVideo();
        After(10f);

        Assert.True(_network.CloseFullScreenAdvert());
        Assert.Equal(["VideoClosed"], After(0.1f));
        // The 10 s watched and these 20 s exceed the 15 s of the video, so a reward still pending
        // would have come by now.
        Assert.DoesNotContain(After(20f), e => e.StartsWith("VideoRewarded"));
    }

    [Fact]
    public void AFailingAdvert_ReportsTheFailure_AndOnlyOneFullWindowAdvertPlaysAtATime()
    {
        Start(Sure with { FailureRate = 1 });
        _network.Interstitial.LoadInterstitial();
        After(1.1f);
        _network.Interstitial.ShowInterstitial();
        _network.RewardedVideo.ShowRewardedVideo();
        // The filled interstitial breaks at its show with 520, while the video is turned down with
        // 509, the code for having nothing to show. The slice leaves out whatever else the frame
        // reports.
        Assert.Equal(["InterstitialShowFailed(520)", "VideoShowFailed(509)"], After(0.1f)[..2]);

        // A second network and boot with no failures, so the interstitial really plays and the
        // video is refused because of it.
        Start(Sure);
        _network.Interstitial.LoadInterstitial();
        After(1.1f);
        _network.Interstitial.ShowInterstitial();
        After(0.1f);
        _network.RewardedVideo.ShowRewardedVideo();
        Assert.Equal(["Impression(interstitial)", "VideoShowFailed(509)"], After(0.1f));
    }

    [Fact]
    public void ThePausedApplication_StopsTheVideo()
    {
        Start(Sure);
        After(1.1f);
        _network.RewardedVideo.ShowRewardedVideo();
        After(5f);

        _network.OnApplicationPause(true);
        Assert.Empty(After(60f));
        _network.OnApplicationPause(false);

        // 5 s before the pause and 10.1 s after it make 15.1 s, just over the video's 15 s; none
        // of the 60 s paused counted.
        Assert.Contains("VideoRewarded(DefaultRewardedVideo)", After(10.1f));
    }

    [Theory]
    [InlineData("")]
    [InlineData("5f1c9e2")]
    [InlineData("5f1c9e2g")]
    public void AMalformedKey_IsReportedWithoutShowingIt_AndNothingFills(string key)
    {
        Start(Sure, key);
        _network.Interstitial.LoadInterstitial();
        _network.ValidateIntegration();

        // The code is 508, not the 509 of a missing fill, although these options fill every
        // request: the key decides before the fill rate does.
        Assert.Equal(["InterstitialLoadFailed(508)", "VideoUnavailable"], After(1.1f));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Message.Contains("application key"));
        Assert.Contains(_log, l => l.Message.Contains("application key missing or malformed"));
        // Every string contains the empty one, so for an empty key the check below would fail
        // whatever was logged.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(_log, l => l.Message.Contains(key));
        }
    }

    [Fact]
    public void AValidKey_IsNeverLogged()
    {
        Start(Sure);
        _network.ValidateIntegration();

        Assert.Contains(_log, l => l.Message.Contains("application key valid"));
        Assert.DoesNotContain(_log, l => l.Message.Contains(Key));
    }

    /// <summary>
    /// Gathers the three values into one tuple, so a single assertion compares a whole state of the
    /// overlay.
    /// </summary>
    private (AdOverlayKind, int, bool) Overlay()
    {
        var state = _network.State;
        return (state.FullScreen, state.SecondsLeft, state.CloseButtonVisible);
    }
}
