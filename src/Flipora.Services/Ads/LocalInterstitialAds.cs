using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// The local network's interstitial: one loads after the load time (or fails to fill); shown, it covers the window and
/// offers its close button after the interstitial time; it closes only when the player presses that button. It is paced by
/// games: of the requests (one comes as a game ends) only every few are shown; the others are refused as capped.
/// </summary>
internal sealed class LocalInterstitialAds(LocalAdNetwork network) : LocalFullScreenAds(network), IInterstitialAdService
{
    private static readonly AdImpressionData ImpressionData = new(0.008, LocalAdNetwork.NetworkName, "interstitial", "Full-screen advert");

    public event Action? InterstitialAdReady;

    public event Action<AdError>? InterstitialAdLoadFailed;

    public event Action? InterstitialAdOpened;

    public event Action? InterstitialAdClicked;

    public event Action? InterstitialAdShowSucceeded;

    public event Action<AdError>? InterstitialAdShowFailed;

    public event Action? InterstitialAdClosed;

    public bool CloseButtonVisible => IsShowing && Network.Clock.Now >= At;

    protected override double ShowSeconds => Network.Options.InterstitialSeconds;

    protected override AdImpressionData Impression => ImpressionData;

    protected override bool CanClose => CloseButtonVisible;

    public bool IsInterstitialReady() => Ready;

    public void LoadInterstitial() => Load();

    public void ShowInterstitial()
    {
        if (Network.CountInterstitialRequest())
        {
            Show();
        }
        else
        {
            Refuse(LocalAdNetwork.Capped);
        }
    }

    protected override void Loaded() => InterstitialAdReady?.Invoke();

    protected override void LoadFailed(AdError error) => InterstitialAdLoadFailed?.Invoke(error);

    protected override void ShowFailed(AdError error) => InterstitialAdShowFailed?.Invoke(error);

    protected override void Opened()
    {
        Network.InterstitialShown();
        InterstitialAdOpened?.Invoke();
        InterstitialAdShowSucceeded?.Invoke();
    }

    protected override void Clicked() => InterstitialAdClicked?.Invoke();

    protected override void Closed() => InterstitialAdClosed?.Invoke();
}
