using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform in the world, ordered by sorting layer, then sorting order, then hierarchy order.</summary>
public sealed class SpriteRenderer : Component
{
    [field: Copied]
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; its alpha fades the sprite.</summary>
    [field: Copied]
    public Color Color { get; set; } = Color.White;

    /// <summary>None draws with the default sprite shader.</summary>
    [field: Copied]
    public Material? Material { get; set; }

    [field: Copied]
    public bool Enabled { get; set; } = true;

    [field: Copied]
    public bool FlipX { get; set; }

    [field: Copied]
    public bool FlipY { get; set; }

    /// <summary>Lower layers draw first.</summary>
    [field: Copied]
    public int SortingLayer { get; set; }

    /// <summary>Within a layer, lower orders draw first; equal orders draw in hierarchy order.</summary>
    [field: Copied]
    public int SortingOrder { get; set; }

    /// <summary>Shorthand for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
