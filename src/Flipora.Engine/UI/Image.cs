using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>Shows a sprite stretched over its rectangle; without a sprite, a plain rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    [field: Copied]
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a button's pressed or disabled picture).</summary>
    [field: Copied]
    public Sprite? OverrideSprite { get; set; }

    /// <summary>Sliced keeps the sprite's border margins at their size and stretches the middle.</summary>
    [field: Copied]
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions.</summary>
    [field: Copied]
    public bool PreserveAspect { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s)
        {
            RectTransform.SizeDelta = s.Size;
        }
    }
}
