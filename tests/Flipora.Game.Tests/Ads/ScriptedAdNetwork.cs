/*
 * Stands in for an advert network in tests, with both directions under the test's control.
 * Requests from the game are written to one call log, while methods such as VideoOpens and
 * BannerLoads raise the matching events on the caller's thread. One object plays the network and
 * its banner, interstitial and video services, so the log keeps the order of requests across them.
 * Showing an advert raises no event by itself: a test has to follow it with opened, rewarded,
 * closed or failed, in whatever order it wants to try.
 */
using Flipora.Game.Ads;

namespace Flipora.Game.Tests.Ads;

/// <summary>
/// An ad network a test drives by hand: it records what the facade asks for and raises the events the test tells it
/// to, at once, as a network's callback thread would hand them over.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork, IBannerAdService, IInterstitialAdService, IRewardedVideoAdService
{
    /// <summary>Set by a test: a full-screen advert is on screen.</summary>
    public bool IsFullScreenAdvertOnScreen { get; set; }

    /// <summary>
    /// Requests in the order they came, with any argument in brackets, for example
    /// "SetConsent(True)"; questions about readiness are not logged.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Turned on by InterstitialLoads and off by ShowInterstitial; a failed load or a failed show
    /// leaves it as it was.
    /// </summary>
    public bool InterstitialReady { get; set; }

    /// <summary>Set by a test: the full-screen advert offers its close button.</summary>
    public bool CloseOffered { get; set; }

    /// <summary>
    /// Only answers IsRewardedVideoAvailable; ShowRewardedVideo is logged whatever this says.
    /// </summary>
    public bool VideoAvailable { get; set; } = true;

    public IBannerAdService Banner => this;

    public IInterstitialAdService Interstitial => this;

    public IRewardedVideoAdService RewardedVideo => this;

    /// <summary>
    /// The data may be null, so a test can also send an impression that carries none.
    /// </summary>
    public event Action<AdImpressionData?>? ImpressionDataReady;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    public event Action? BannerLeftApplication;

    public event Action? InterstitialAdReady;

    public event Action<AdError>? InterstitialAdLoadFailed;

    public event Action? InterstitialAdOpened;

    public event Action? InterstitialAdClicked;

    public event Action? InterstitialAdShowSucceeded;

    public event Action<AdError>? InterstitialAdShowFailed;

    public event Action? InterstitialAdClosed;

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action? RewardedVideoAdAvailable;

    public event Action? RewardedVideoAdUnavailable;

    public event Action<AdError>? RewardedVideoAdShowFailed;

    public event Action<AdPlacement>? RewardedVideoAdRewarded;

    public event Action? RewardedVideoAdClicked;

    /// <summary>
    /// Matches the whole entry, so a call logged with an argument must be given with it: "Init"
    /// alone does not count "Init(key)".
    /// </summary>
    public int CountOf(string call) => Calls.Count(c => c == call);

    public void SetClientSideCallbacks(bool enabled) => Calls.Add($"SetClientSideCallbacks({enabled})");

    public void SetConsent(bool isConsentProvided) => Calls.Add($"SetConsent({isConsentProvided})");

    public void Init(string appKey) => Calls.Add($"Init({appKey})");

    public void ValidateIntegration() => Calls.Add("ValidateIntegration");

    public void OnApplicationPause(bool isPaused) => Calls.Add($"OnApplicationPause({isPaused})");

    /// <summary>
    /// Succeeds only if an advert is on screen and its close button is offered. The attempt is
    /// logged even when refused. Success clears the on-screen flag but raises no closed event, so a
    /// test that needs one must raise it itself.
    /// </summary>
    public bool CloseFullScreenAdvert()
    {
        Calls.Add("CloseFullScreenAdvert");
        if (!IsFullScreenAdvertOnScreen || !CloseOffered)
        {
            return false;
        }
        IsFullScreenAdvertOnScreen = false;
        return true;
    }

    public void LoadBanner(AdBannerSize size) => Calls.Add($"LoadBanner({size.Description})");

    public void DisplayBanner() => Calls.Add("DisplayBanner");

    public void HideBanner() => Calls.Add("HideBanner");

    public bool IsInterstitialReady() => InterstitialReady;

    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public void ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        // A shown interstitial is used up, so it takes another InterstitialLoads before the
        // network reports one ready again.
        InterstitialReady = false;
    }

    public bool IsRewardedVideoAvailable() => VideoAvailable;

    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");

    public void Impression(AdImpressionData? data) => ImpressionDataReady?.Invoke(data);

    public void BannerLoads() => BannerLoaded?.Invoke();

    public void BannerFailsToLoad() => BannerLoadFailed?.Invoke(new AdError(606, "no fill"));

    public void InterstitialLoads()
    {
        // Set before the event is raised, so a handler that asks at once is told the interstitial
        // is ready.
        InterstitialReady = true;
        InterstitialAdReady?.Invoke();
    }

    public void InterstitialFailsToLoad() => InterstitialAdLoadFailed?.Invoke(new AdError(509, "no fill"));

    /// <summary>The shown interstitial plays: opened, then shown.</summary>
    public void InterstitialOpens()
    {
        InterstitialAdOpened?.Invoke();
        InterstitialAdShowSucceeded?.Invoke();
    }

    public void InterstitialFailsToShow() => InterstitialAdShowFailed?.Invoke(new AdError(520, "show failed"));

    public void InterstitialCloses() => InterstitialAdClosed?.Invoke();

    public void VideoOpens() => RewardedVideoAdOpened?.Invoke();

    /// <summary>
    /// Needs no earlier VideoOpens and may come after VideoCloses, which lets a test try a reward
    /// that arrives late.
    /// </summary>
    public void VideoPays() => RewardedVideoAdRewarded?.Invoke(new AdPlacement("DefaultRewardedVideo", "Virtual Item", 1));

    public void VideoCloses() => RewardedVideoAdClosed?.Invoke();

    public void VideoFailsToShow() => RewardedVideoAdShowFailed?.Invoke(new AdError(509, "no fill"));

    /// <summary>The events a network raises that the facade ignores; raised so a test sees they change nothing.</summary>
    public void Noise()
    {
        BannerClicked?.Invoke();
        BannerScreenPresented?.Invoke();
        BannerScreenDismissed?.Invoke();
        BannerLeftApplication?.Invoke();
        InterstitialAdClicked?.Invoke();
        RewardedVideoAdAvailable?.Invoke();
        RewardedVideoAdUnavailable?.Invoke();
        RewardedVideoAdClicked?.Invoke();
    }
}
