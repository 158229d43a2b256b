using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// A travelling sheen and a pulsing glow on the object's sprite or image. The sheen wins when both are set. Counters run in
/// "speed-scaled" units: each frame adds the speed times the frame time.
/// </summary>
public sealed class ColorOverride : UpdateInEditor
{
    public const string VALUE2 = "_Value2";
    public const string VALUE3 = "_Value3";
    public const string VALUE4 = "_Value4";
    public const string VALUE5 = "_Value5";
    public const string ALPHA = "_Alpha";
    public const string DISTORTION = "_Distortion";
    public const string LIGHT = "_Light";
    public const string MAIN_TEX2 = "_MainTex2";
    public const string TEXCOORD_ATLAS = "_TexcoordAtlas";

    /// <summary>Where a sweep of sin s reaches its top, and a pulse of sin h comes back to 0.</summary>
    private const float SweepEnd = 1.57f;
    private const float PulseEnd = 3.14f;

    public bool ShinyEffect;
    public float LightSize = 0.2f;
    public float Intensity = 1f;
    public float OnlyLight;
    public float LightBump;
    public float Alpha = 1f;
    public float Distortion;
    public bool AutoAnimationShiny;
    public float AutoShinySpeed = 0.03f;
    public Vector2 DistortionV = new(1, 0);
    public float ShinyDelay;
    public float ShinyStartDelay;

    public bool HighlightEffect;
    public float HighLightStrong = 0.65f;
    public float Light;
    public bool AutoAnimationHighlight;
    public float AutoHighLightSpeed = 0.14f;
    public float HighlightDelay;
    public int HighlightRepeatTimes = -1;
    public Vector2 LightV = new(0, 1);

    private EffectTarget _target;
    private bool _picked;
    private Material? _atlasSheen;
    private Material? _singleSheen;
    private Material? _glow;
    private Material? _current;
    private float _startCounter;
    private float _sweep;
    private float _pulse;

    /// <summary>The material the effect writes into, or none before the first frame.</summary>
    public Material? CurrentMaterial => _current;

    protected override void Start() => ApplyMaterial();

    protected override void OnEnable()
    {
        if (_picked)
        {
            ApplyMaterial();
        }
    }

    protected override void OnDisable() => PutBackDefault();

    protected override void OnDestroy() => PutBackDefault();

    /// <summary>Chooses the sheen, the glow or the default material by the switches and puts it on the picture.</summary>
    public void ApplyMaterial()
    {
        if (!_picked)
        {
            _target = EffectTarget.Of(GameObject);
            _picked = true;
        }
        var shared = ColorOverrideShared.Instance;
        if (ShinyEffect)
        {
            if (_target.Sprite is { IsPacked: true })
            {
                _atlasSheen ??= Sheen(shared.ShinyMultiple, shared.Gradient);
                _atlasSheen.SetVector(TEXCOORD_ATLAS, _target.AtlasRect);
                _current = _atlasSheen;
            }
            else
            {
                _singleSheen ??= Sheen(shared.ShinySingle, shared.Gradient);
                _current = _singleSheen;
            }
        }
        else if (HighlightEffect)
        {
            PrepareGlow();
            _current = _glow;
        }
        else
        {
            _current = shared.DefaultMaterial;
        }
        _target.Material = _current;
    }

    /// <summary>Makes the glow material now, so that switching the glow on later in play allocates nothing.</summary>
    public void PrepareGlow()
    {
        if (_glow is null)
        {
            _glow = new Material(ColorOverrideShared.Instance.Highlight, ColorOverrideShared.HighlightShader);
            _glow.SetFloat(LIGHT, 0);
        }
    }

    private static Material Sheen(Shader? shader, Texture2D gradient)
    {
        var material = new Material(shader, shader?.Name ?? "sheen");
        material.SetTexture(MAIN_TEX2, gradient);
        return material;
    }

    private void PutBackDefault()
    {
        if (_picked && _target.Found)
        {
            _target.Material = ColorOverrideShared.Instance.DefaultMaterial;
        }
    }

    protected override void Update2()
    {
        if (_current is null)
        {
            return;
        }
        var dt = GetDeltaTime();
        if (ShinyEffect)
        {
            StepSheen(dt);
        }
        if (HighlightEffect)
        {
            if (AutoAnimationHighlight && HighlightRepeatTimes != 0)
            {
                _pulse += AutoHighLightSpeed * dt;
                PulseAt(_pulse);
            }
            else
            {
                // A glow that is not (or no longer) pulsing holds its level.
                _current.SetFloat(LIGHT, HighLightStrong * Light);
            }
        }
        else if (Light != 0)
        {
            Light = 0;
            _current.SetFloat(LIGHT, 0);
        }
    }

    private void StepSheen(float dt)
    {
        if (AutoAnimationShiny)
        {
            var step = AutoShinySpeed * dt;
            _startCounter += step;
            if (_startCounter > ShinyStartDelay)
            {
                _sweep += step;
            }
            if (_sweep < SweepEnd)
            {
                Distortion = DistortionV.X + Math.Clamp(MathF.Sin(_sweep), 0, 1) * (DistortionV.Y - DistortionV.X);
            }
            if (_sweep >= ShinyDelay + SweepEnd)
            {
                _sweep = 0;
            }
        }
        var m = _current!;
        if (ReferenceEquals(m, _atlasSheen))
        {
            // The backend may pack (or re-pack) the atlas after the material was chosen.
            m.SetVector(TEXCOORD_ATLAS, _target.AtlasRect);
        }
        m.SetFloat(VALUE2, LightSize);
        m.SetFloat(VALUE3, Intensity);
        m.SetFloat(VALUE4, OnlyLight);
        m.SetFloat(VALUE5, LightBump);
        m.SetFloat(ALPHA, Alpha);
        m.SetFloat(DISTORTION, Distortion);
    }

    /// <summary>Sets the glow's phase and writes the level it gives.</summary>
    public void LightIterator(float SineTime)
    {
        _pulse = SineTime;
        PulseAt(_pulse);
    }

    private void PulseAt(float h)
    {
        if (h < PulseEnd)
        {
            Light = LightV.X + Math.Clamp(MathF.Sin(h), 0, 1) * (LightV.Y - LightV.X);
        }
        if (h >= HighlightDelay + PulseEnd)
        {
            _pulse = 0;
            HighlightRepeatTimes -= 1;
        }
        _current?.SetFloat(LIGHT, HighLightStrong * Light);
    }
}
