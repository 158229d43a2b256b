namespace Flipora.Services.Ads;

/// <summary>Draws the local ad network's adverts over the game; its close button calls <see cref="LocalAdNetwork.CloseFullScreenAdvert"/>.</summary>
public interface IAdOverlay
{
    /// <summary>Called every frame with what is on screen; redraws only what changed.</summary>
    void Present(in AdOverlayState state);
}
