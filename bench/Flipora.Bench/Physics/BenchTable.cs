using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Bench.Physics;

/// <summary>The pieces the physics scenarios build: a walled box, a ball and torque-driven flippers tuned like the table's.</summary>
internal static class BenchTable
{
    /// <summary>The table's flipper torque in world units.</summary>
    public const float FlipperTorque = 10_000_000f;

    public const float FlipperMass = 1.5f;

    public const float FlipperUpperLimit = 55f;

    public static void Walls(float halfWidth, float halfHeight)
    {
        var go = new GameObject("Walls");
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Points = [new(-halfWidth, -halfHeight), new(halfWidth, -halfHeight), new(halfWidth, halfHeight), new(-halfWidth, halfHeight)];
        edge.Loop = true;
        edge.Bounciness = 0.6f;
    }

    public static Rigidbody2D Ball(Vector2 position, Vector2 velocity)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.IsBullet = true;
        rb.CanSleep = false;
        go.AddComponent<CircleCollider2D>().Radius = 15f;
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>A 90-unit flipper pivoting at its wide end, pointing along +x (or -x when mirrored) at its lower limit.</summary>
    public static Rigidbody2D Flipper(Vector2 pivot, bool mirrored)
    {
        var go = new GameObject(mirrored ? "FlipperRight" : "FlipperLeft");
        go.Transform.Position = new Vector3(pivot, 0);
        go.Transform.Angle = mirrored ? 180f : 0f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = FlipperMass;
        rb.CanSleep = false;
        rb.AngularDrag = 0f;
        go.AddComponent<PolygonCollider2D>().Points = [new(0, -12), new(90, -6), new(90, 6), new(0, 12)];
        go.AddComponent<CircleCollider2D>().Radius = 12f;
        var hinge = go.AddComponent<HingeJoint2D>();
        hinge.UseLimits = true;
        hinge.Limits = mirrored ? new JointAngleLimits2D(-FlipperUpperLimit, 0) : new JointAngleLimits2D(0, FlipperUpperLimit);
        return rb;
    }
}
