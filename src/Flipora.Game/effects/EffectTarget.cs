using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Game.Effects;

/// <summary>The picture an effect works on: the object's sprite renderer, or else its interface image.</summary>
internal struct EffectTarget
{
    private SpriteRenderer? _renderer;
    private Image? _image;

    public bool Found => _renderer is not null || _image is not null;

    public static EffectTarget Of(GameObject go) => new() { _renderer = go.GetComponent<SpriteRenderer>(), _image = go.GetComponent<Image>() };

    public readonly Sprite? Sprite => _renderer is not null ? _renderer.Sprite : _image?.ActiveSprite;

    public readonly Material? Material
    {
        get => _renderer is not null ? _renderer.Material : _image?.Material;
        set
        {
            if (_renderer is not null)
            {
                _renderer.Material = value;
            }
            else if (_image is not null)
            {
                _image.Material = value;
            }
        }
    }

    /// <summary>The sprite's rectangle in its atlas texture (x, y, width, height in texture coordinates); the whole texture for others.</summary>
    public readonly System.Numerics.Vector4 AtlasRect => Sprite is { IsPacked: true } s ? s.AtlasUv : new(0, 0, 1, 1);
}
