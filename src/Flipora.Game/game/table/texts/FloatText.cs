using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Table;

/// <summary>The small score text that drifts 40 units away from a hit element, then goes back to the pool.</summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class FloatText : Behaviour
{
    public float _timer = 0.8f;

    public void Animate()
    {
        var r = Runtime.Random.Value;
        var angle = 2 * MathF.PI * r;
        var target = Transform.LocalPosition + new Vector3(40 * MathF.Sin(angle), -40 * MathF.Cos(angle), 0);
        Transform.LocalMoveTo(target, _timer).SetEase(Ease.OutQuad).OnComplete(() => GetComponent<PoolableItem>()!._destroy());
    }
}
