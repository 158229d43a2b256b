namespace Flipora.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, fitted to the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the world like a sprite and drawn by the camera, in the sorting of the sprites.</summary>
    WorldSpace,
}
