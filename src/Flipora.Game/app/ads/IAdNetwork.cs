using Flipora.Engine.Core;

namespace Flipora.Game.Ads;

/// <summary>
/// The outside ad mediation service. The run's network is registered as a service and as a system of the frame loop
/// after the reset and before the scene is built, so it can raise its events from the frame loop. It raises every event
/// on the main thread, never inside the call that caused it.
/// </summary>
public interface IAdNetwork : IEngineSystem
{
    IBannerAdService Banner { get; }

    IInterstitialAdService Interstitial { get; }

    IRewardedVideoAdService RewardedVideo { get; }

    /// <summary>An advert was shown; the data is absent when the network has none to give.</summary>
    event Action<AdImpressionData?>? ImpressionDataReady;

    /// <summary>Rewards are reported to the game rather than to a server of the publisher.</summary>
    void SetClientSideCallbacks(bool enabled);

    void SetConsent(bool isConsentProvided);

    /// <summary>Starts the network with the publisher's application key, a secret that is never logged or shown.</summary>
    void Init(string appKey);

    /// <summary>Checks the network's set-up and reports the result in the log.</summary>
    void ValidateIntegration();

    void OnApplicationPause(bool isPaused);

    /// <summary>A full-screen advert (interstitial or video) is on screen and has the player's attention, back key included.</summary>
    bool IsFullScreenAdvertOnScreen => false;

    /// <summary>The full-screen advert's close button, pressed from the keyboard; false when there is none or it is not offered yet.</summary>
    bool CloseFullScreenAdvert() => false;

    /// <summary>The name of the button that closes a full-screen advert once it is offered; none where adverts have no button.</summary>
    string? FullScreenCloseButton => null;

    /// <summary>
    /// What decides the adverts from here on, kept with a recorded game; the network's own random source starts again from the
    /// seed. None for a network without adverts.
    /// </summary>
    byte[]? CaptureForReplay(int seed) => null;

    /// <summary>Puts the adverts back as a recorded game kept them, and starts the random source from the same seed.</summary>
    void RestoreForReplay(byte[] state, int seed)
    {
    }
}
