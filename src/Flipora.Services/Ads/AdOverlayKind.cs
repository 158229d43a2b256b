namespace Flipora.Services.Ads;

/// <summary>The full-window advert on screen, if any.</summary>
public enum AdOverlayKind
{
    None,
    Interstitial,
    RewardedVideo,
}
