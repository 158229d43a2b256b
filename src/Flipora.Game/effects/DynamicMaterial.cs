using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// The effects kit's own material for a sprite or image: a brightness added to the picture and a multiplier of it, and a sheen that
/// an extension can switch on and tune.
/// </summary>
public sealed class DynamicMaterial : Behaviour
{
    public const string BRIGHTNESS = "_Brightness";
    public const string BRIGHTNESS_M = "_BrightnessM";
    public const string SHINY_ON = "_ShinyOn";

    /// <summary>Added to every colour channel (0 keeps the picture).</summary>
    public float _Brightness;

    /// <summary>Multiplies every colour channel (1 keeps the picture).</summary>
    public float _BrightnessM = 1f;

    /// <summary>Take the per-vertex variant of the shader.</summary>
    public bool _PerVertex;

    private EffectTarget _target;
    private Material? _material;

    public Material? CurrentMaterial => _material;

    public bool IsInitialized => _material is not null;

    public bool ShinyEnabled => _material?.GetInt(SHINY_ON) != 0;

    /// <summary>Makes the material and puts it on the picture; later calls only put it back if something else took its place.</summary>
    public void Init()
    {
        if (_material is null)
        {
            _target = EffectTarget.Of(GameObject);
            var store = SharedMST.Instance;
            _material = new Material(_PerVertex ? store.SHADER_DYNAMIC_VERTEX : store.SHADER_DYNAMIC, "dynamic");
            _material.SetInt(SHINY_ON, 0);
            _material.SetVector(ColorOverride.TEXCOORD_ATLAS, _target.AtlasRect);
            ApplyBrightness();
        }
        if (!ReferenceEquals(_target.Material, _material))
        {
            _target.Material = _material;
        }
    }

    public void SetShiny(bool on)
    {
        Init();
        _material!.SetInt(SHINY_ON, on ? 1 : 0);
        if (on)
        {
            _material.SetVector(ColorOverride.TEXCOORD_ATLAS, _target.AtlasRect);
        }
    }

    /// <summary>Writes the brightness values into the material.</summary>
    public void ApplyBrightness()
    {
        _material?.SetFloat(BRIGHTNESS, _Brightness);
        _material?.SetFloat(BRIGHTNESS_M, _BrightnessM);
    }

    protected override void Start() => Init();
}
