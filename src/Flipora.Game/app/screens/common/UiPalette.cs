using Flipora.Engine.Rendering;

namespace Flipora.Game.Screens;

/// <summary>The interface colours, so every view shares one look.</summary>
public static class UiPalette
{
    public static readonly Color Text = new(0.93f, 0.96f, 1f);
    public static readonly Color TextDim = new(0.66f, 0.75f, 0.9f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    /// <summary>
    /// The fourth number is opacity: at 0.85, about 15 percent of what lies beneath still shows.
    /// </summary>
    public static readonly Color Shadow = new(0.02f, 0.03f, 0.1f, 0.85f);
    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.06f, 0.72f);
    public static readonly Color ScreenTint = new(0.03f, 0.05f, 0.14f, 0.55f);
    public static readonly Color ScreenFallback = new(0.05f, 0.08f, 0.2f);

    /// <summary>The margins beside the interface where a window is wider or taller than it.</summary>
    public static readonly Color Margin = new(0.02f, 0.03f, 0.09f);
}
