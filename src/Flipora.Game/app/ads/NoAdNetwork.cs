/*
 * Answers the whole ad interface with one object whose three service properties return itself. One
 * path does any work: ShowRewardedVideo adds to a counter, and OnFrameStart turns that count into
 * RewardedVideoAdShowFailed events. RewardedVideoIronSource records such an event as a flag, and
 * its next Update passes false to the waiting caller.
 */
namespace Flipora.Game.Ads;

/// <summary>
/// The stand-in for a run that registers no ad network: nothing ever loads, and a rewarded video that is asked for
/// fails on the next frame, so the game's callers hear back as they would from a network without adverts.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork, IBannerAdService, IInterstitialAdService, IRewardedVideoAdService
{
    private static readonly AdError NoFill = new(509, "No ad network in this run");

    private int _pendingShowFailures;

    public IBannerAdService Banner => this;

    public IInterstitialAdService Interstitial => this;

    public IRewardedVideoAdService RewardedVideo => this;

    /// <summary>
    /// Empty accessors discard the handler, so subscribing and unsubscribing are harmless and
    /// nothing is stored or raised. The other events written this way behave the same.
    /// </summary>
    public event Action<AdImpressionData?>? ImpressionDataReady { add { } remove { } }

    public event Action? BannerLoaded { add { } remove { } }

    public event Action<AdError>? BannerLoadFailed { add { } remove { } }

    public event Action? BannerClicked { add { } remove { } }

    public event Action? BannerScreenPresented { add { } remove { } }

    public event Action? BannerScreenDismissed { add { } remove { } }

    public event Action? BannerLeftApplication { add { } remove { } }

    public event Action? InterstitialAdReady { add { } remove { } }

    public event Action<AdError>? InterstitialAdLoadFailed { add { } remove { } }

    public event Action? InterstitialAdOpened { add { } remove { } }

    public event Action? InterstitialAdClicked { add { } remove { } }

    public event Action? InterstitialAdShowSucceeded { add { } remove { } }

    public event Action<AdError>? InterstitialAdShowFailed { add { } remove { } }

    public event Action? InterstitialAdClosed { add { } remove { } }

    public event Action? RewardedVideoAdOpened { add { } remove { } }

    public event Action? RewardedVideoAdClosed { add { } remove { } }

    public event Action? RewardedVideoAdAvailable { add { } remove { } }

    public event Action? RewardedVideoAdUnavailable { add { } remove { } }

    public event Action<AdError>? RewardedVideoAdShowFailed;

    public event Action<AdPlacement>? RewardedVideoAdRewarded { add { } remove { } }

    public event Action? RewardedVideoAdClicked { add { } remove { } }

    public void SetClientSideCallbacks(bool enabled)
    {
    }

    public void SetConsent(bool isConsentProvided)
    {
    }

    public void Init(string appKey)
    {
    }

    public void ValidateIntegration()
    {
    }

    public void OnApplicationPause(bool isPaused)
    {
    }

    public void LoadBanner(AdBannerSize size)
    {
    }

    public void DisplayBanner()
    {
    }

    public void HideBanner()
    {
    }

    /// <summary>
    /// With false here, InterstitialIronSource.Show flags a failure itself and never reaches
    /// ShowInterstitial, so its caller still gets an answer.
    /// </summary>
    public bool IsInterstitialReady() => false;

    // Loading never finishes: a failure here would be answered at once with another load.
    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }

    public bool IsRewardedVideoAvailable() => false;

    /// <summary>
    /// Only counted here, because the network contract forbids raising an event inside the call
    /// that caused it.
    /// </summary>
    public void ShowRewardedVideo() => _pendingShowFailures++;

    public void OnFrameStart()
    {
        // Raises one failure per request: two calls before this point give two events. The count
        // drops after each event, so a handler must not request another video directly, or the
        // loop would keep running within this frame.
        for (; _pendingShowFailures > 0; _pendingShowFailures--)
        {
            RewardedVideoAdShowFailed?.Invoke(NoFill);
        }
    }
}
