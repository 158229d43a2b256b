/*
 * Holds one value of each animated type together with a getter and setter for it. The delegates
 * are built once in the constructor, so handing them to a tween allocates nothing, which the
 * allocation test in PoolingTests depends on.
 */
using System.Numerics;

namespace Flipora.Engine.Tests.Tweening;

/// <summary>An animated object for the tests: values with cached accessors, as a component would hold them.</summary>
internal sealed class Probe
{
    public Probe()
    {
        GetX = () => X;
        SetX = v => X = v;
        GetV2 = () => V2;
        SetV2 = v => V2 = v;
        GetV3 = () => V3;
        SetV3 = v => V3 = v;
        GetColor = () => Color;
        SetColor = v => Color = v;
    }

    public float X;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 Color;

    public Func<float> GetX { get; }
    public Action<float> SetX { get; }
    public Func<Vector2> GetV2 { get; }
    public Action<Vector2> SetV2 { get; }
    public Func<Vector3> GetV3 { get; }
    public Action<Vector3> SetV3 { get; }
    public Func<Vector4> GetColor { get; }
    public Action<Vector4> SetColor { get; }
}
