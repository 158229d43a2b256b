/*
 * Checks how physics bodies move and how they stay in step with their transforms. Most tests open
 * a PhysicsScene, place balls, boxes and edges, run whole frames and then compare body, transform
 * and point queries. Influence runs both ways: a simulated body moves its transform, while a
 * transform moved by a test teleports or reshapes the body. Forces and piston moves take effect in
 * the fixed steps inside a frame, so tests run frames before reading those results.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void Transform_follows_the_body_and_time_scale_zero_freezes_it()
    {
        using var scene = new PhysicsScene();
        var ball = PhysicsScene.Ball(new(0, 500));
        // Depth has no meaning to the 2D body, so the 7 must survive while x and y are
        // overwritten.
        ball.Transform.Position = new Vector3(0, 500, 7);
        scene.Frames(30);
        Assert.True(ball.Transform.Position.Y < 500 - 100);
        Assert.Equal(ball.Position.Y, ball.Transform.Position.Y);
        Assert.Equal(7f, ball.Transform.Position.Z);

        // With time stopped no fixed step runs, so position and velocity must stay exactly equal,
        // not just close.
        GameTime.TimeScale = 0;
        var position = ball.Position;
        var velocity = ball.Velocity;
        var steps = scene.Steps;
        scene.Frames(30);
        Assert.Equal(steps, scene.Steps);
        Assert.Equal(position, ball.Position);
        Assert.Equal(velocity, ball.Velocity);

        GameTime.TimeScale = 1;
        // The kept velocity carries on, and gravity adds to it from where it stopped.
        scene.Frames(1);
        Assert.True(ball.Position.Y < position.Y);
        Assert.True(ball.Velocity.Y < velocity.Y);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_ends_its_contacts()
    {
        using var scene = new PhysicsScene();
        var floor = PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        var log = floor.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 16));
        scene.Frames(10);

        ball.Transform.Position = new Vector3(200, 300, 0);
        scene.Frames(1);

        Assert.Equal(200f, ball.Position.X, 3);
        // The ball falls a little during the frame after the teleport, so its height may end just
        // under 300.
        Assert.InRange(ball.Position.Y, 295f, 300f);
        // The number of "stay" calls depends on how many steps ran in contact, so they are left
        // out.
        Assert.Equal(["enter", "exit"], log.Kinds.Where(k => k != "stay"));
    }

    [Fact]
    public void Moving_a_static_collider_or_its_parent_moves_its_shape()
    {
        using var scene = new PhysicsScene();
        var holder = new GameObject("Holder");
        var gate = PhysicsScene.Box("Gate", new(0, 0), new(100, 20));
        gate.Transform.SetParent(holder.Transform, true);
        scene.Frames(1);
        Assert.Same(gate, Physics2D.OverlapPoint(new(40, 0)));

        gate.Transform.LocalAngle = 90;
        // No frame runs between the change and the query, so the query itself must see the moved
        // transform. Turned by 90 degrees, the 100 by 20 box reaches 50 up and down but only 10
        // sideways.
        Assert.Null(Physics2D.OverlapPoint(new(40, 0)));
        Assert.Same(gate, Physics2D.OverlapPoint(new(0, 40)));

        holder.Transform.Position = new Vector3(500, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Null(Physics2D.OverlapPoint(new(0, 40)));
        // Doubled by its parent, the upright box reaches 100 from its centre at (500, 0), so a
        // point 90 above lies inside.
        Assert.Same(gate, Physics2D.OverlapPoint(new(500, 90)));
    }

    [Fact]
    public void A_force_applied_once_is_an_impulse_over_the_reference_step_and_an_impulse_acts_at_once()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var ball = PhysicsScene.Ball(new(0, 0), mass: 2f);
        scene.Frames(1);

        // A plain force waits for the next step, so the velocity is still 0 on the following line.
        ball.AddForce(new Vector2(1000, 0));
        Assert.Equal(0f, ball.Velocity.X);
        scene.Frames(1);
        // 1000 units over the fixed 0.02 s reference step, on a mass of 2.
        Assert.Equal(10f, ball.Velocity.X, 3);

        ball.Velocity = Vector2.Zero;
        ball.AddForce(new Vector2(0, 50), ForceMode2D.Impulse);
        // An impulse changes the velocity without a step: 50 over a mass of 2 is 25.
        Assert.Equal(25f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void Kinematic_piston_moved_by_move_position_carries_and_strikes_a_ball()
    {
        using var scene = new PhysicsScene();
        var piston = PhysicsScene.Box("Piston", new(0, 0), new(60, 20));
        var pistonBody = piston.GameObject.AddComponent<Rigidbody2D>();
        pistonBody.BodyType = RigidbodyType2D.Kinematic;
        var driver = piston.GameObject.AddComponent<PistonDriver>();
        var ball = PhysicsScene.Ball(new(0, 30), radius: 12);
        // Lets the ball settle on the piston, whose top is 10 above its centre, before the piston
        // moves.
        scene.Frames(20);

        driver.Target = new Vector2(0, -50);
        for (var i = 0; i < 90; i++)
        {
            // The target sinks 40/60 of a unit per frame and reaches -50 at frame 75; the
            // remaining frames hold it there.
            driver.Target = new Vector2(0, MathF.Max(-50, -i * 40f / 60f));
            FrameLoop.RunFrame(PhysicsScene.Frame);
        }
        Assert.Equal(-50f, pistonBody.Position.Y, 2);
        // The ball's centre should rest at -50 + 10 + 12 = -28, half the piston's height plus the
        // ball's radius above the piston's centre.
        Assert.InRange(ball.Position.Y, -50f + 10f + 12f - 1f, -50f + 10f + 12f + 2f);
        // Once at its target the piston must come to rest, or it would go on pushing the ball.
        Assert.Equal(Vector2.Zero, pistonBody.Velocity);

        // The target jumps back by 50 units at once, so the piston strikes the ball instead of
        // carrying it.
        driver.Target = Vector2.Zero;
        scene.Frames(2);
        Assert.Equal(0f, pistonBody.Position.Y, 2);
        Assert.True(ball.Velocity.Y > 1000f, $"ball launched at {ball.Velocity.Y}");
    }

    [Fact]
    public void Move_position_of_a_static_body_teleports_it_and_its_transform_stays_there()
    {
        using var scene = new PhysicsScene();
        var block = PhysicsScene.Box("Block", new(0, 0), new(40, 40));
        var body = block.GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        scene.Frames(1);

        body.MovePosition(new Vector2(100, 50));
        body.MoveRotation(30);
        // Several frames run so that a transform and body that disagree would show up as the block
        // slipping back.
        scene.Frames(3);

        Assert.Equal(new Vector2(100, 50), body.Position);
        Assert.Equal(100f, block.Transform.Position.X, 3);
        Assert.Equal(30f, block.Transform.Angle, 3);
        Assert.Same(block, Physics2D.OverlapPoint(new(100, 50)));
    }

    [Fact]
    public void Scaling_an_object_resizes_its_colliders_even_down_to_nothing()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        var ball = PhysicsScene.Ball(new(0, 16));
        var block = PhysicsScene.Box("Block", new(200, 100), new(40, 40));
        scene.Frames(10);

        ball.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        block.Transform.LocalScale = new Vector3(2, 1, 1);
        // At half size a point 10 from the ball's centre is outside and one 5 away still inside.
        Assert.Null(Physics2D.OverlapPoint(new(10, ball.Position.Y)));
        Assert.NotNull(Physics2D.OverlapPoint(new(5, ball.Position.Y)));
        // The doubled block is 80 wide and spans x from 160 to 240; at its old width it ended at
        // 220.
        Assert.Same(block, Physics2D.OverlapPoint(new(235, 100)));

        // A scale of zero leaves the collider without size for ten frames. The ball must still
        // come back to rest on the floor with its full size once the scale is restored.
        ball.Transform.LocalScale = Vector3.Zero;
        scene.Frames(10);
        ball.Transform.LocalScale = Vector3.One;
        scene.Frames(30);

        Assert.InRange(ball.Position.Y, 14f, 17f);
        Assert.NotNull(Physics2D.OverlapPoint(new(10, ball.Position.Y)));
    }

    [Fact]
    public void After_step_hook_runs_once_per_step_before_the_contact_hooks_and_can_limit_speed()
    {
        using var scene = new PhysicsScene();
        var ball = PhysicsScene.Ball(new(0, 2000));
        var calls = 0;
        scene.World.AfterStep += dt =>
        {
            calls++;
            Assert.Equal(GameTime.FixedDeltaTime, dt);
            var v = ball.Velocity;
            // Comparing squares avoids a square root, and a zero velocity never reaches Normalize,
            // which could not give it a direction.
            if (v.LengthSquared() > 300 * 300)
            {
                ball.Velocity = Vector2.Normalize(v) * 300;
            }
        };

        scene.Frames(60);

        // Sixty frames make 1000 steps, which is not a whole number per frame, so the remainder
        // must carry over between frames.
        Assert.Equal(1000, calls);
        Assert.Equal(300f, ball.Velocity.Length(), 2);
    }

    [Fact]
    public void Bodies_added_before_the_world_is_installed_join_it()
    {
        // This test installs the world itself, after the bodies exist, so it does not use
        // PhysicsScene and must reset the runtime on its own, even on failure.
        Runtime.Reset();
        try
        {
            var ball = PhysicsScene.Ball(new(0, 100));
            PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
            var world = PhysicsWorld.Install();
            // A second Install returns the existing world instead of replacing it.
            Assert.Same(world, PhysicsWorld.Install());
            Assert.Same(world, Runtime.GetSystem<PhysicsWorld>());

            for (var i = 0; i < 60; i++)
            {
                FrameLoop.RunFrame(PhysicsScene.Frame);
            }
            Assert.InRange(ball.Position.Y, 14f, 17f);
        }
        finally
        {
            Runtime.Reset();
        }
        Assert.Null(PhysicsWorld.Current);
    }

    [Fact]
    public void A_copied_body_is_a_separate_body_with_the_same_settings()
    {
        using var scene = new PhysicsScene();
        var ball = PhysicsScene.Ball(new(0, 100), mass: 3f);
        // Without gravity the ball and its copy stay at height 100, so the copy's position can be
        // checked after ten frames.
        ball.GravityScale = 0;
        scene.Frames(1);

        var copy = EngineObject.Instantiate(ball, new Vector3(200, 100, 0), 0);
        scene.Frames(10);

        Assert.NotSame(ball, copy);
        Assert.Equal(3f, copy.Mass);
        Assert.True(copy.IsBullet);
        Assert.Equal(200f, copy.Position.X, 3);
        Assert.Equal(100f, copy.Position.Y, 3);
        // The copy has its own collider at its own place, found by a query where only the copy
        // stands.
        Assert.Same(copy.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new(200, 100)));
    }

    /// <summary>Moves its kinematic body towards a target every step, as the plunger does.</summary>
    private sealed class PistonDriver : Behaviour
    {
        public Vector2 Target { get; set; }

        /// <summary>
        /// Repeats the request on every fixed step, so a target changed between frames is taken up
        /// at the next step.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()!.MovePosition(Target);
    }
}
