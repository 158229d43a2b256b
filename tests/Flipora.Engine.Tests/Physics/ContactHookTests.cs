/*
 * Drops balls onto floors, through trigger zones and across ignored layers, then checks which
 * contact hooks reached which object, in what order and how often. A test builds a PhysicsScene
 * first, because its constructor resets the runtime and installs the world, then adds pieces and
 * puts a ContactLog on the objects whose hooks matter. Running frames drives the simulation, and
 * the assertions read the logs afterwards. Disposing the scene resets the shared runtime again, so
 * objects must not be carried from one test to another.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Tests.Physics;

public class ContactHookTests
{
    [Fact]
    public void Ball_landing_on_a_floor_gets_enter_then_stays_then_one_exit()
    {
        using var scene = new PhysicsScene();
        var floor = PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 100));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        // Waiting for the landing instead of a fixed frame count makes the 30 frames that follow
        // pure resting time, half a second of stays.
        scene.FramesUntil(() => ballLog.Count("enter") > 0);
        scene.Frames(30);
        Assert.True(ball.Position.Y is > 14f and < 16f, $"ball rests on the floor, y = {ball.Position.Y}");
        // Moving the ball by its transform breaks the contact without a bounce. Two frames from y
        // = 300 are far too few to fall back, so a second enter cannot creep in.
        ball.Transform.Position = new Vector3(0, 300, 0);
        scene.Frames(2);

        foreach (var log in new[] { ballLog, floorLog })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            // 100 stays in about 30 frames can only come from several physics steps per frame, so
            // stay is counted per step and not per frame.
            Assert.True(log.Count("stay") >= 100, $"stays each step while resting: {log.Count("stay")}");
            Assert.Equal("enter", log.Kinds.First());
            Assert.Equal("exit", log.Kinds.Last());
            // No kind may repeat within a step; the grouping below is stricter and also forbids
            // two different kinds in one step, such as an enter together with a stay.
            Assert.Equal(log.Steps.Count, log.Steps.Distinct().Count());
            var perStep = log.Steps.GroupBy(s => s.Step).Max(g => g.Count());
            Assert.Equal(1, perStep);
        }
        // Only the start is compared because the log entry ends with the step number.
        Assert.StartsWith("enter Floor", ballLog.Events[0]);
        Assert.StartsWith("enter Ball", floorLog.Events[0]);
    }

    [Fact]
    public void Collision_reports_the_other_object_the_normal_towards_the_receiver_and_the_impact_velocity()
    {
        using var scene = new PhysicsScene();
        var floor = PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 200));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        scene.FramesUntil(() => ballLog.Count("enter") > 0);

        // The normal points towards the receiver: up (+1) for the ball above the floor, down (-1)
        // for the floor. The velocity is likewise the receiver's own minus the other's, hence the
        // opposite signs below.
        Assert.Equal(0f, ballLog.EnterNormal.X, 3);
        Assert.Equal(1f, ballLog.EnterNormal.Y, 3);
        Assert.Equal(-1f, floorLog.EnterNormal.Y, 3);
        Assert.InRange(ballLog.EnterPoint.Y, -1f, 1f);
        // About sqrt(2 g h) = 600 units/s downwards at the floor.
        Assert.InRange(ballLog.EnterRelativeVelocity.Y, -650f, -550f);
        Assert.Equal(-ballLog.EnterRelativeVelocity, floorLog.EnterRelativeVelocity);
    }

    [Fact]
    public void Ball_falling_through_a_trigger_enters_and_leaves_it_once_and_is_not_stopped()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("Zone", new(0, 0), new(200, 40), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 100));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        // At y = -100 the top of the ball is at -85, well below the zone's lower side at -20, so
        // the exit has been due for some time.
        scene.FramesUntil(() => ball.Position.Y < -100);

        Assert.Equal(["trigger-enter", "trigger-exit"], zoneLog.Kinds);
        Assert.Equal(["trigger-enter", "trigger-exit"], ballLog.Kinds);
        Assert.StartsWith("trigger-enter Ball", zoneLog.Events[0]);
        Assert.StartsWith("trigger-enter Zone", ballLog.Events[0]);
    }

    [Fact]
    public void Switching_a_body_between_kinematic_and_dynamic_keeps_its_contacts_and_mass()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        // The zone spans y from -35 to 65 and so encloses the ball resting near 15, which gives
        // the ball a solid contact and a trigger contact at once.
        var zone = PhysicsScene.Box("Zone", new(0, 15), new(100, 100), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 16), mass: 2.5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        scene.Frames(20);
        var inertia = ball.Inertia;
        // Sorting makes the check independent of which of the two contacts is reported first.
        Assert.Equal(["enter", "trigger-enter"], ballLog.Kinds.Where(k => k != "stay").Order());

        ball.IsKinematic = true;
        ball.Velocity = Vector2.Zero;
        scene.Frames(10);
        ball.IsKinematic = false;
        scene.Frames(10);
        ball.BodyType = RigidbodyType2D.Static;
        scene.Frames(5);
        ball.BodyType = RigidbodyType2D.Dynamic;
        scene.Frames(10);

        // The same two entries as before the switches: a change of body type must neither end a
        // contact nor begin it again.
        Assert.Equal(["enter", "trigger-enter"], ballLog.Kinds.Where(k => k != "stay").Order());
        Assert.Equal(["trigger-enter"], zoneLog.Kinds);
        Assert.Equal(2.5f, ball.Mass);
        Assert.Equal(inertia, ball.Inertia, 4);
        // Without gravity and far from the floor, nothing but the impulse can change the velocity.
        scene.World.Gravity = Vector2.Zero;
        ball.Transform.Position = new Vector3(0, 500, 0);
        scene.Frames(1);
        ball.Velocity = Vector2.Zero;
        ball.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        // No frame runs after AddForce, so an impulse has to act on the velocity at once: 100 /
        // 2.5 = 40. A mass lost in the switches would show here as another speed.
        Assert.Equal(40f, ball.Velocity.X, 3);
    }

    /// <summary>
    /// Runs the same sequence for three ways of taking the ball out: disabling its collider,
    /// stopping its simulation and deactivating its object. Gravity is zero, so the ball stays
    /// inside the zone and the switch alone can cause the exit and the second enter.
    /// </summary>
    [Theory]
    [InlineData("collider")]
    [InlineData("simulated")]
    [InlineData("active")]
    public void Taking_a_collider_out_ends_its_contacts_and_bringing_it_back_begins_them(string how)
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var zone = PhysicsScene.Box("Zone", new(0, 0), new(100, 100), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 0));
        scene.Frames(2);

        Switch(false);
        scene.Frames(2);
        // While switched off, the ball must also be missing from queries, although its position
        // still lies at the queried point.
        var found = new List<Collider2D>();
        Physics2D.OverlapPointAll(Vector2.Zero, found);
        Assert.Equal([zone], found);
        Switch(true);
        scene.Frames(2);

        Assert.Equal(["trigger-enter", "trigger-exit", "trigger-enter"], zoneLog.Kinds);

        void Switch(bool on)
        {
            switch (how)
            {
                case "collider":
                    ball.GetComponent<CircleCollider2D>()!.Enabled = on;
                    break;
                case "simulated":
                    ball.Simulated = on;
                    break;
                default:
                    ball.GameObject.SetActive(on);
                    break;
            }
        }
    }

    [Fact]
    public void Hooks_of_a_child_collider_reach_its_own_object_and_the_body_object()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 100, 0);
        body.AddComponent<Rigidbody2D>();
        var bodyLog = body.AddComponent<ContactLog>();
        var foot = new GameObject("Foot");
        foot.Transform.SetParent(body.Transform, false);
        // With the body at (0, 100) the foot's centre is at (50, 80). The body's own origin is
        // about 54 units away, outside the radius of 10, so the two queries below tell the offset
        // shape from one wrongly placed at the body.
        foot.Transform.LocalPosition = new Vector3(50, -20, 0);
        foot.AddComponent<CircleCollider2D>().Radius = 10;
        var footLog = foot.AddComponent<ContactLog>();

        scene.Frames(1);
        Assert.NotNull(Physics2D.OverlapPoint(new(50, 80)));
        Assert.Null(Physics2D.OverlapPoint(new(0, 100)));
        scene.FramesUntil(() => footLog.Count("enter") > 0);

        Assert.Equal(1, bodyLog.Count("enter"));
        Assert.StartsWith("enter Floor", bodyLog.Events[0]);
    }

    [Fact]
    public void Destroying_or_deactivating_objects_inside_hooks_is_safe()
    {
        using var scene = new PhysicsScene();
        var floor = PhysicsScene.Edge("Floor", new(-300, 0), new(300, 0));
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var first = PhysicsScene.Ball(new(-100, 60), name: "Destroyed");
        // OtherCollider is the receiver's own collider here, so the ball removes itself and not
        // the floor, as the assertions on both balls show.
        first.GameObject.AddComponent<ContactLog>().OnEnter = c => EngineObject.Destroy(c.OtherCollider.GameObject);
        var second = PhysicsScene.Ball(new(100, 60), name: "Deactivated");
        second.GameObject.AddComponent<ContactLog>().OnEnter = c => c.OtherCollider.GameObject.SetActive(false);

        scene.Frames(60);

        Assert.True(first.IsDestroyed);
        Assert.False(second.GameObject.ActiveInHierarchy);
        // The floor gets a matching exit for both balls, though one is destroyed and the other
        // inactive by then, and no touching pair is left behind.
        Assert.Equal(2, floorLog.Count("enter"));
        Assert.Equal(2, floorLog.Count("exit"));
        Assert.Equal(0, scene.World.TouchingPairCount);

        // The ball was deactivated where it landed, so once active it touches the floor again
        // within a few frames and gives the third enter.
        second.GameObject.SetActive(true);
        scene.Frames(10);
        Assert.Equal(3, floorLog.Count("enter"));
    }

    /// <summary>
    /// The expected height tells which floor caught the ball: 15 is the radius above the upper edge
    /// at 0, and -100 is the radius above the lower edge at -115. The last case ignores a layer
    /// against itself.
    /// </summary>
    [Theory]
    [InlineData(8, 9, true, -100f)]
    [InlineData(8, 9, false, 15f)]
    [InlineData(8, 8, true, -100f)]
    public void Ignored_layers_pass_through_each_other(int ballLayer, int floorLayer, bool ignore, float restingAbove)
    {
        using var scene = new PhysicsScene();
        var upper = PhysicsScene.Edge("Upper", new(-300, 0), new(300, 0));
        upper.GameObject.Layer = floorLayer;
        PhysicsScene.Edge("Lower", new(-300, -115), new(300, -115));
        var ball = PhysicsScene.Ball(new(0, 100));
        ball.GameObject.Layer = ballLayer;
        Physics2D.IgnoreLayerCollision(ballLayer, floorLayer, ignore);

        scene.Frames(90);

        // Read with the layers swapped, since the setting must hold for the pair in either order.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(floorLayer, ballLayer));
        // Edges carry the engine's skin of 1 unit, so a resting ball sits a little above radius.
        Assert.InRange(ball.Position.Y, restingAbove - 1f, restingAbove + 1.5f);
    }

    [Fact]
    public void Changing_an_object_layer_at_run_time_changes_what_it_collides_with()
    {
        using var scene = new PhysicsScene();
        Physics2D.IgnoreLayerCollision(8, 9);
        var bridge = PhysicsScene.Edge("Bridge", new(-300, 0), new(300, 0));
        bridge.GameObject.Layer = 9;
        var ball = PhysicsScene.Ball(new(0, 100));
        ball.GameObject.Layer = 8;
        var log = ball.GameObject.AddComponent<ContactLog>();

        // The ball falls only about 14 units in these 10 frames, so its layer changes while it is
        // still well above the bridge.
        scene.Frames(10);
        ball.GameObject.Layer = 0;
        scene.Frames(60);
        Assert.InRange(ball.Position.Y, 14f, 16.5f);

        ball.GameObject.Layer = 8;
        // Half a second of free fall is about 120 units, taking the ball from 15 to a little under
        // -100; fewer frames would miss the limit.
        scene.Frames(30);
        Assert.True(ball.Position.Y < -100);
        // Changing the layer of a resting ball must end the contact with an exit, not just let it
        // fall.
        Assert.Equal(["enter", "exit"], log.Kinds.Where(k => k != "stay"));
    }
}
