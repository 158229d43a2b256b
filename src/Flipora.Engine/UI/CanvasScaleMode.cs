namespace Flipora.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The canvas sets its own scale so the reference size fits the screen, centred, keeping proportions.</summary>
    Fit,

    /// <summary>The canvas object's scale and position, set by a scaler component, map it to screen pixels.</summary>
    Manual,
}
