using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Game.Effects;

/// <summary>Scrolls a target sideways in an endless strip: past one end it comes back at the other. Moves a fixed step per frame.</summary>
public sealed class LeftRightMove : UpdateInEditor
{
    public Transform? _Target;
    public bool _IsLeft = true;

    /// <summary>Units per frame.</summary>
    public float _Speed = 1f;

    /// <summary>x = right end, y = left end (local x).</summary>
    public Vector2 _DimesionX;

    protected override void Update2()
    {
        var target = _Target ?? Transform;
        var p = target.LocalPosition;
        if (_IsLeft)
        {
            p.X -= _Speed;
            if (p.X < _DimesionX.Y)
            {
                p.X = _DimesionX.X;
            }
        }
        else
        {
            p.X += _Speed;
            if (p.X > _DimesionX.X)
            {
                p.X = _DimesionX.Y;
            }
        }
        target.LocalPosition = p;
    }
}
