using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>Turns the picture of the object about its centre inside its own outline, at a steady speed (a swirl, a turning disc).</summary>
public sealed class ShaderRotation : UpdateInEditor
{
    public const string SHADER = "qv/anim/AdvancedRotationScale";
    public const string ROTATION_Z = "_rZ";

    /// <summary>Degrees per second.</summary>
    public float _RotationSpeed;

    private float _angle;
    private EffectTarget _target;
    private Material? _material;

    public float Angle => _angle;

    public Material? Material => _material;

    protected override void OnEnable() => Turn();

    protected override void Update2() => Turn();

    private void Turn()
    {
        if (_material is null)
        {
            _target = EffectTarget.Of(GameObject);
            _material = SharedMST.Of(SHADER);
        }
        _material.SetFloat(ROTATION_Z, _angle);
        _material.SetVector(ColorOverride.TEXCOORD_ATLAS, _target.AtlasRect);
        _angle += _RotationSpeed * GetDeltaTime();
        _target.Material = _material;
    }
}
