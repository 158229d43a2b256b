using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Tests.Physics;

/// <summary>A fresh run with a physics world, stepped through the real frame loop, and builders for the usual table pieces.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicsScene(Vector2? gravity = null)
    {
        Runtime.Reset();
        World = PhysicsWorld.Install(gravity ?? PhysicsWorld.DefaultGravity);
    }

    public PhysicsWorld World { get; }

    public long Steps => World.StepCount;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            FrameLoop.RunFrame(Frame);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return;
            }
            FrameLoop.RunFrame(Frame);
        }
        Assert.Fail($"condition not reached in {limit} frames");
    }

    public void Dispose() => Runtime.Reset();

    public static Rigidbody2D Ball(Vector2 position, float radius = 15f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.IsBullet = true;
        rb.CanSleep = false;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static EdgeCollider2D Edge(string name, params Vector2[] points)
    {
        var go = new GameObject(name);
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Points = points;
        return edge;
    }

    public static BoxCollider2D Box(string name, Vector2 center, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// A tapered flipper 90 units long pivoting at its wide end, pointing along +x at rest, free to swing up to <paramref name="upper"/>
    /// degrees; a torque-driven hinge like the table's.
    /// </summary>
    public static Rigidbody2D Flipper(Vector2 pivot, float mass, float upper = 55f, string name = "Flipper")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(pivot, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.CanSleep = false;
        rb.AngularDrag = 0;
        var shape = go.AddComponent<PolygonCollider2D>();
        shape.Points = [new(0, -12), new(90, -6), new(90, 6), new(0, 12)];
        go.AddComponent<CircleCollider2D>().Radius = 12;
        var hinge = go.AddComponent<HingeJoint2D>();
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(0, upper);
        return rb;
    }
}
