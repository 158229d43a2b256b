using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>
/// A picture to draw: a region of a sprite sheet (an SVG the backend rasterises into its atlas) or of a texture made in code.
/// Sizes are in world or canvas units; the pivot is the point the transform places, (0, 0) bottom-left to (1, 1) top-right.
/// </summary>
public sealed class Sprite : IAsset
{
    internal Sprite(string name, Vector2 size, Vector2 pivot, SpriteSheet? sheet, int index, string? sourcePath, Texture2D? texture, Rect textureRect)
    {
        Name = name;
        Size = size;
        Pivot = pivot;
        Sheet = sheet;
        Index = index;
        SourcePath = sourcePath;
        Texture = texture;
        TextureRect = textureRect;
    }

    /// <summary>A sprite showing a region of a texture (in the texture's pixels, y down), scaled by pixels per unit.</summary>
    public static Sprite Create(Texture2D texture, Rect textureRect, Vector2 pivot, float pixelsPerUnit = 1f, string? name = null)
    {
        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        }
        return new Sprite(name ?? texture.Name, textureRect.Size / pixelsPerUnit, pivot, null, -1, null, texture, textureRect);
    }

    /// <summary>A sprite showing a whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 1f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; }

    /// <summary>Size in units at scale 1.</summary>
    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    /// <summary>The sheet the sprite belongs to, or none for a texture sprite.</summary>
    public SpriteSheet? Sheet { get; }

    /// <summary>The region id inside the sheet, or -1.</summary>
    public int Index { get; }

    /// <summary>The SVG file of a sheet sprite.</summary>
    public string? SourcePath { get; }

    public Texture2D? Texture { get; }

    /// <summary>The region of <see cref="Texture"/> in pixels, y down.</summary>
    public Rect TextureRect { get; }

    /// <summary>True for a sprite packed into a sheet's atlas with others.</summary>
    public bool IsPacked => Sheet is not null;

    /// <summary>The sprite's region in its atlas texture as (u, v, width, height) in texture coordinates; the backend sets it when it packs.</summary>
    public Vector4 AtlasUv { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Nine-slice margins in units (left, bottom, right, top): the corners keep their size when an image of the sprite is stretched.
    /// Set when the sprite is loaded; zero for none.
    /// </summary>
    public Vector4 Border { get; set; }

    /// <summary>The rectangle the sprite covers in its own units, relative to the pivot.</summary>
    public Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public override string ToString() => $"Sprite({Name})";
}
