namespace Flipora.Game.Ads;

/// <summary>The interstitial part of the ad network: one full-screen advert is loaded, then shown.</summary>
public interface IInterstitialAdService
{
    event Action? InterstitialAdReady;

    event Action<AdError>? InterstitialAdLoadFailed;

    event Action? InterstitialAdOpened;

    event Action? InterstitialAdClicked;

    event Action? InterstitialAdShowSucceeded;

    event Action<AdError>? InterstitialAdShowFailed;

    event Action? InterstitialAdClosed;

    bool IsInterstitialReady();

    void LoadInterstitial();

    void ShowInterstitial();
}
