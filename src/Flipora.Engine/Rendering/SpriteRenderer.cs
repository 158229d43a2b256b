using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform in the world, ordered by sorting layer, then sorting order, then hierarchy order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; its alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>None draws with the default sprite shader.</summary>
    public Material? Material { get; set; }

    public bool Enabled { get; set; } = true;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Lower layers draw first.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Within a layer, lower orders draw first; equal orders draw in hierarchy order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Shorthand for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
