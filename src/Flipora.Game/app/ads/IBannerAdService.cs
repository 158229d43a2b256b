namespace Flipora.Game.Ads;

/// <summary>The banner part of the ad network. The banner sits at the bottom of the screen.</summary>
public interface IBannerAdService
{
    event Action? BannerLoaded;

    event Action<AdError>? BannerLoadFailed;

    event Action? BannerClicked;

    event Action? BannerScreenPresented;

    event Action? BannerScreenDismissed;

    event Action? BannerLeftApplication;

    /// <summary>Loads a banner of the size at the bottom of the screen; a loaded banner is shown unless hidden before.</summary>
    void LoadBanner(AdBannerSize size);

    /// <summary>Shows the loaded banner again after <see cref="HideBanner"/>.</summary>
    void DisplayBanner();

    void HideBanner();
}
