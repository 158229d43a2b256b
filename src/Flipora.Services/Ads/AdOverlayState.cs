using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>What the ad network shows this frame.</summary>
public readonly record struct AdOverlayState(
    bool BannerVisible,
    AdBannerSize BannerSize,
    AdOverlayKind FullScreen,
    int SecondsLeft,
    bool CloseButtonVisible);
