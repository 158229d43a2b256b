using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// Makes an element glow while it shows its lit picture (a sprite named "..._lit"), pulsing, and drawn plain at rest. Elements
/// switch pictures on their own; this only watches which one is shown.
/// </summary>
public sealed class LitGlow : Behaviour
{
    public const string LitSuffix = "_lit";

    /// <summary>Pulses a second, in the glow's phase units (3.14 a pulse).</summary>
    public float Speed = 4f;

    public float Strength = 0.7f;

    /// <summary>The glow's lowest level between peaks.</summary>
    public float Floor = 0.25f;

    private SpriteRenderer? _renderer;
    private ColorOverride? _effect;
    private Sprite? _shown;

    public bool Glowing => _effect?.HighlightEffect ?? false;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _effect = GetComponent<ColorOverride>() ?? GameObject.AddComponent<ColorOverride>();
        _effect.AutoAnimationHighlight = true;
        _effect.AutoHighLightSpeed = Speed;
        _effect.HighLightStrong = Strength;
        _effect.LightV = new System.Numerics.Vector2(Floor, 1);
        _effect.PrepareGlow();
        Watch();
    }

    protected override void Update() => Watch();

    private void Watch()
    {
        var sprite = _renderer?.Sprite;
        if (ReferenceEquals(sprite, _shown) || _effect is null)
        {
            return;
        }
        _shown = sprite;
        var lit = sprite is not null && sprite.Name.EndsWith(LitSuffix, StringComparison.Ordinal);
        if (lit != _effect.HighlightEffect)
        {
            _effect.HighlightEffect = lit;
            _effect.ApplyMaterial();
        }
    }
}
