using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>Tests of contacts against the level engine's ball in play.</summary>
internal static class ActiveBall
{
    /// <summary>The body of the ball in play when the collider belongs to it, else null.</summary>
    public static Rigidbody2D? BodyOf(Collider2D collider)
    {
        var engine = LevelEngine.Instance;
        var ball = engine?._activeBall;
        if (ball is null || ball.IsDestroyed)
        {
            return null;
        }
        if (collider.GameObject != ball && collider.AttachedRigidbody?.GameObject != ball)
        {
            return null;
        }
        return collider.AttachedRigidbody ?? ball.GetComponent<Rigidbody2D>();
    }

    /// <summary>Stops the ball and takes it out of the physics, so that an element can carry it.</summary>
    public static void Hold(Rigidbody2D body)
    {
        body.Velocity = System.Numerics.Vector2.Zero;
        body.IsKinematic = true;
    }

    /// <summary>
    /// Holds the ball, pulls it onto the element over the pull time, keeps it there for the hold (a plain wait, so the element's
    /// own scale is left as the table set it), then runs the element's next step. The sequence belongs to the element.
    /// </summary>
    public static void PullAndHold(Rigidbody2D ball, Transform element, float pullTime, float holdTime, Action then)
    {
        Hold(ball);
        var t = ball.Transform;
        Runtime.Tweens.Sequence()
            .Append(t.LocalMoveTo(TableFrame.LocalPositionAt(t, element), pullTime))
            .AppendInterval(holdTime)
            .OnComplete(then)
            .SetTarget(element.GameObject);
    }

    /// <summary>
    /// Holds the ball, pulls it onto the element and shrinks it away (a teleport's start), then runs the element's next step.
    /// The sequence belongs to the element.
    /// </summary>
    public static void PullAndShrink(Rigidbody2D ball, Transform element, float pullTime, float shrinkTime, Action then)
    {
        Hold(ball);
        var t = ball.Transform;
        Runtime.Tweens.Sequence()
            .Append(t.LocalMoveTo(TableFrame.LocalPositionAt(t, element), pullTime))
            .Append(t.ScaleTo(System.Numerics.Vector3.Zero, shrinkTime))
            .OnComplete(then)
            .SetTarget(element.GameObject);
    }
}
