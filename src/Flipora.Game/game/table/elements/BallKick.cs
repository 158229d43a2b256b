using System.Numerics;
using Flipora.Engine.Physics;

namespace Flipora.Game.Table;

/// <summary>Kicks the ball with a one-off force, as the deflectors, holes and arrows do.</summary>
internal static class BallKick
{
    /// <summary>The unit vector of a kick angle in degrees: 0 straight down, 90 to the right, 180 straight up, -90 to the left.</summary>
    public static Vector2 Direction(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
    }

    /// <summary>
    /// Applies the force once to a ball at rest. The level engine limits the ball's speed only after each physics step, so
    /// a stronger kick would carry the ball one whole step at the unlimited speed; the kick is cut to the limit instead,
    /// which leaves the same direction and the same speed after that step.
    /// </summary>
    public static void Apply(Rigidbody2D body, Vector2 force)
    {
        var mass = body.Mass > 0 ? body.Mass : 1f;
        var speed = force.Length() * PhysicsWorld.ForceReferenceStep / mass;
        if (speed > LevelEngine.SpeedLimit)
        {
            force *= LevelEngine.SpeedLimit / speed;
        }
        body.AddForce(force);
    }
}
