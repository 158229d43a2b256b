using System.Numerics;
using Flipora.Engine.UI;

namespace Flipora.Engine.Rendering;

/// <summary>One thing to draw, in order: where (local units to screen pixels, y down), what, in which colour, clipped to what.</summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Local units to screen pixels (y down).</summary>
    public Matrix3x2 ToScreen;

    /// <summary>The rectangle the sprite or quad covers, in local units (y up).</summary>
    public Rect Local;

    public Sprite? Sprite;

    public Text? Text;

    /// <summary>The final colour: the element's colour with its groups' alpha and its button look; for a text, the multiplier of its glyph colours.</summary>
    public Color Color;

    public Material? Material;

    /// <summary>Draw the sprite in nine slices by its border.</summary>
    public bool Sliced;

    public bool FlipX;

    public bool FlipY;

    /// <summary>When set, the screen rectangle (pixels, y down) outside which nothing is drawn.</summary>
    public bool HasClip;

    public Rect Clip;

    /// <summary>The component the command came from (a renderer or a graphic).</summary>
    public object Source;
}
