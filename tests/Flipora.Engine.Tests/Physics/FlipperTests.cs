/*
 * Checks the timing, limits and throwing power of a torque-driven flipper, and separately a hinge
 * turned by its own motor. The flipper tests attach a FlipperDriver, whose FixedUpdate applies
 * torque while frames run; a test flips Held and then samples the hinge angle or the ball's speed.
 * Angles are in degrees, with rest at 0 and the upper limit at 55 unless a test passes another.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;
using Xunit.Abstractions;

namespace Flipora.Engine.Tests.Physics;

public class FlipperTests(ITestOutputHelper output)
{
    /// <summary>The table's flipper torque: 10 000 000 world units, up while held, down otherwise, every step.</summary>
    public const float Torque = 10_000_000f;

    /// <summary>The mass that gives the 90-unit flipper a real flipper's snap under that torque.</summary>
    public const float FlipperMass = 1.5f;

    [Fact]
    public void Upswing_from_rest_to_the_upper_limit_takes_20_to_30_ms_without_overshoot()
    {
        using var scene = new PhysicsScene();
        var flipper = PhysicsScene.Flipper(new(0, 0), FlipperMass);
        var driver = flipper.GameObject.AddComponent<FlipperDriver>();
        var hinge = flipper.GetComponent<HingeJoint2D>()!;
        // With Held still false the driver presses the flipper down, so the swing starts from rest
        // on the lower limit.
        scene.Frames(30);
        Assert.InRange(hinge.JointAngle, -0.5f, 0.5f);

        driver.Held = true;
        var start = scene.Steps;
        var maxAngle = float.MinValue;
        long reached = -1;
        for (var step = 0; step < 240; step++)
        {
            // Advancing by one fixed step at a time resolves the upswing to a single step; whole
            // 1/60 s frames of about 17 ms would be too coarse for a 20 to 30 ms window.
            FrameLoop.RunFrame(GameTimeStep);
            maxAngle = MathF.Max(maxAngle, hinge.JointAngle);
            // Keeps the first arrival within half a degree of the limit. The loop goes on
            // afterwards so that maxAngle can catch an overshoot or a bounce. If the limit is
            // never reached, -1 gives a negative time and the range check fails.
            if (reached < 0 && hinge.JointAngle >= 55f - 0.5f)
            {
                reached = scene.Steps - start;
            }
        }
        var upswingMs = reached * GameTimeStep * 1000f;
        output.WriteLine($"upswing {upswingMs:F1} ms ({reached} steps), peak {maxAngle:F2} deg, inertia {flipper.Inertia:F0}");

        Assert.InRange(upswingMs, 20f, 30f);
        Assert.InRange(maxAngle, 54.5f, 55.5f);
        Assert.InRange(hinge.JointAngle, 54.5f, 55.5f);
    }

    [Fact]
    public void Released_flipper_falls_back_onto_its_lower_limit_without_overshoot()
    {
        using var scene = new PhysicsScene();
        var flipper = PhysicsScene.Flipper(new(0, 0), FlipperMass);
        var driver = flipper.GameObject.AddComponent<FlipperDriver>();
        var hinge = flipper.GetComponent<HingeJoint2D>()!;
        driver.Held = true;
        // A third of a second, many times the upswing, so the flipper is held firmly against its
        // upper limit before release.
        scene.Frames(20);
        Assert.InRange(hinge.JointAngle, 54.5f, 55.5f);

        driver.Held = false;
        var minAngle = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            FrameLoop.RunFrame(PhysicsScene.Frame);
            // The lowest angle seen would reveal a swing through the lower limit that the final
            // angle no longer shows.
            minAngle = MathF.Min(minAngle, hinge.JointAngle);
        }

        Assert.InRange(minAngle, -0.5f, 0.5f);
        Assert.InRange(hinge.JointAngle, -0.5f, 0.5f);
    }

    [Fact]
    public void Raised_flipper_throws_a_resting_ball_upwards()
    {
        using var scene = new PhysicsScene();
        var flipper = PhysicsScene.Flipper(new(0, 0), FlipperMass, upper: 40f);
        var driver = flipper.GameObject.AddComponent<FlipperDriver>();
        // At x = 70 the tapered top is about 7 units high, so a ball of radius 15 settles near y =
        // 22, inside the range checked below.
        var ball = PhysicsScene.Ball(new(70, 30));
        scene.Frames(30);
        Assert.InRange(ball.Position.Y, 15f, 30f);

        driver.Held = true;
        var fastest = 0f;
        for (var i = 0; i < 6; i++)
        {
            FrameLoop.RunFrame(PhysicsScene.Frame);
            // The peak is kept because gravity slows the ball once it has left the flipper.
            fastest = MathF.Max(fastest, ball.Velocity.Y);
        }

        output.WriteLine($"ball thrown at {fastest:F0} units/s");
        Assert.True(fastest > 1000f, $"ball speed {fastest}");
    }

    [Fact]
    public void Hinge_motor_turns_the_body_at_its_speed_about_the_anchor()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var wheel = PhysicsScene.Ball(new(100, 0), radius: 20f);
        var hinge = wheel.GameObject.AddComponent<HingeJoint2D>();
        // The anchor is local to the wheel: its centre at (100, 0) plus (-100, 0) puts the pivot
        // at the world origin. Position.Length() below is therefore the distance to the pivot and
        // must stay 100.
        hinge.Anchor = new Vector2(-100, 0);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(90f, 1e9f);

        scene.Frames(60);

        Assert.Equal(90f, hinge.JointSpeed, 0);
        Assert.Equal(100f, wheel.Position.Length(), 0);
        // 60 frames are one second, so 90 degrees per second should give about 90 degrees; the
        // range leaves room for spinning up.
        Assert.InRange(hinge.JointAngle, 85f, 92f);
    }

    private const float GameTimeStep = global::Flipora.Engine.Timing.GameTime.DefaultFixedDeltaTime;

    /// <summary>Drives a flipper the way the table does: a torque up while held, down when not, every step.</summary>
    private sealed class FlipperDriver : Behaviour
    {
        public bool Held { get; set; }

        /// <summary>
        /// Torque is added again on each fixed step, and the negative value actively drives the
        /// flipper down instead of leaving it to gravity.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddTorque(Held ? Torque : -Torque);
    }
}
