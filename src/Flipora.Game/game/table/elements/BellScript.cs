using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Table;

/// <summary>
/// The bell's own look, beside the <see cref="BumpScript"/> that scores it: a hit of the ball swings the bell away from
/// the ball and lets it settle back.
/// </summary>
public sealed class BellScript : Behaviour
{
    /// <summary>The picture that swings (it turns about its own origin, the bell's hanging point).</summary>
    public GameObject? Bell;
    public float SwingAngle = 14f;
    public float SwingTime = 0.09f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (Bell is null || engine?._activeBall is null || collision.GameObject != engine._activeBall)
        {
            return;
        }
        // A ball from the left pushes the bell to the right, which is a clockwise (negative) turn.
        var side = collision.Transform.Position.X < Transform.Position.X ? -1f : 1f;
        var bell = Bell.Transform;
        Runtime.Tweens.Kill(bell);
        Runtime.Tweens.Sequence()
            .Append(bell.RotateTo(side * SwingAngle, SwingTime).SetEase(Ease.OutQuad))
            .Append(bell.RotateTo(-side * SwingAngle * 0.5f, SwingTime * 2).SetEase(Ease.InOutQuad))
            .Append(bell.RotateTo(0, SwingTime * 2).SetEase(Ease.InOutQuad))
            .SetTarget(bell);
    }
}
