/*
 * Checks what point, circle and ray queries find among colliders, and how touches reach objects as
 * pointer hooks. Each test first makes a PhysicsScene, which resets the runtime and installs a new
 * world, so objects must be created after it; disposing it resets the runtime again. Gravity is
 * zero, so bodies move only when a test moves them. Plain queries are asked right after the shapes
 * are made, while moved parents and touches need frames to take effect. The pointer tests read the
 * hooks' order from a ContactLog on the touched object.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The L is hit in its foot at (395, 5) and its upright at (395, 95). The point (430, 60) lies
    /// inside its bounding box but in the notch, so testing the box alone would wrongly hit. The
    /// point (600, 0) lies exactly on the wall, but an edge has no inside and is not found.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, "Circle")]
    [InlineData(200f, 5f, "Box")]
    [InlineData(395f, 5f, "Concave")]
    [InlineData(395f, 95f, "Concave")]
    [InlineData(430f, 60f, null)]
    [InlineData(600f, 0f, null)]
    [InlineData(100f, 100f, null)]
    public void Overlap_point_finds_the_shape_under_a_point(float x, float y, string? expected)
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        new GameObject("Circle").AddComponent<CircleCollider2D>().Radius = 30;
        PhysicsScene.Box("Box", new(200, 0), new(60, 40));
        // An L shape: its notch at the upper right is outside.
        var concave = new GameObject("Concave").AddComponent<PolygonCollider2D>();
        concave.Points = [new(380, 0), new(460, 0), new(460, 40), new(410, 40), new(410, 100), new(380, 100)];
        PhysicsScene.Edge("Wall", new(550, -50), new(650, 50));

        var hit = Physics2D.OverlapPoint(new(x, y));

        Assert.Equal(expected, hit?.GameObject.Name);
    }

    [Fact]
    public void A_collider_follows_a_moved_parent_and_the_rigidbody_it_is_put_under_or_taken_from()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var holder = new GameObject("Holder");
        var post = new GameObject("Post");
        post.Transform.SetParent(holder.Transform, false);
        var collider = post.AddComponent<CircleCollider2D>();
        collider.Radius = 10;
        // Lets the collider settle at the origin first, so that the move below tests an update and
        // not the first placement.
        scene.Frames(2);
        holder.Transform.Position = new Vector3(100, 0, 0);
        scene.Frames(1);
        Assert.Same(collider, Physics2D.OverlapPoint(new(100, 0)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(0, 200, 0);
        var body = carrier.AddComponent<Rigidbody2D>();
        scene.Frames(1);
        post.Transform.SetParent(carrier.Transform, false);
        // 60 units per second for 60 frames of 1/60 second is about 60 units, which the range of
        // 55 to 65 below allows for.
        body.Velocity = new Vector2(60, 0);
        scene.Frames(60);
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.Same(collider, Physics2D.OverlapPoint(new(body.Position.X, 200)));
        Assert.InRange(body.Position.X, 55f, 65f);

        // The holder still stands at x = 100, so the collider must return there and lose its body.
        post.Transform.SetParent(holder.Transform, false);
        scene.Frames(1);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Same(collider, Physics2D.OverlapPoint(new(100, 0)));

        post.Transform.SetParent(carrier.Transform, false);
        scene.Frames(1);
        // Only the body is destroyed. The carrier object and the collider under it remain, and the
        // collider must stay where the carrier stopped, now without a body.
        EngineObject.Destroy(body);
        scene.Frames(2);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Same(collider, Physics2D.OverlapPoint(new(carrier.Transform.Position.X, 200)));
    }

    [Fact]
    public void Overlap_point_honours_layer_masks_and_triggers_and_prefers_the_lowest_z()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var back = PhysicsScene.Box("Back", new(0, 0), new(100, 100));
        back.Transform.Position = new Vector3(0, 0, 5);
        var front = PhysicsScene.Box("Front", new(0, 0), new(50, 50), trigger: true);
        front.Transform.Position = new Vector3(0, 0, -1);
        front.GameObject.Layer = 4;

        // Both boxes cover the origin; the front one wins with z -1 against 5, although it is a
        // trigger.
        Assert.Same(front, Physics2D.OverlapPoint(Vector2.Zero));
        // The mask has every bit but 4, the front box's layer, so the query sees the back box.
        Assert.Same(back, Physics2D.OverlapPoint(Vector2.Zero, ~(1 << 4)));
        var all = new List<Collider2D>();
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero, all));
        scene.World.QueriesHitTriggers = false;
        Assert.Same(back, Physics2D.OverlapPoint(Vector2.Zero));
        // A query without a mask leaves this layer out, so both boxes vanish from it. With
        // AllLayers the back box is found, and the front one is still skipped because triggers
        // remain switched off.
        front.GameObject.Layer = Physics2D.IgnoreRaycastLayer;
        back.GameObject.Layer = Physics2D.IgnoreRaycastLayer;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(back, Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
    }

    [Fact]
    public void Overlap_circle_and_raycast_find_the_nearest_shapes()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var near = PhysicsScene.Edge("Near", new(100, -50), new(100, 50));
        PhysicsScene.Edge("Far", new(200, -50), new(200, 50));

        // The near wall is 50 units from the centre, so radius 40 falls short and 60 reaches it;
        // the far wall is 150 away.
        Assert.Null(Physics2D.OverlapCircle(new(50, 0), 40));
        Assert.Same(near, Physics2D.OverlapCircle(new(50, 0), 60));

        // The ray crosses both walls and must report the nearer. The normal points back towards
        // the start, hence -1. A length of 90 stops 10 units short of the wall.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.True(hit);
        Assert.Same(near, hit.Collider);
        Assert.Equal(100f, hit.Point.X, 1);
        Assert.Equal(100f, hit.Distance, 1);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 90f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(-1, 0)));
    }

    [Fact]
    public void Pointer_down_and_up_go_to_the_object_the_touch_began_on()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var button = PhysicsScene.Box("Button", new(100, 100), new(50, 50));
        var log = button.GameObject.AddComponent<ContactLog>();
        var other = PhysicsScene.Box("Other", new(300, 100), new(50, 50)).GameObject.AddComponent<ContactLog>();
        // The camera's mapping: screen pixels with y down onto the world.
        scene.World.ScreenToWorld = p => new Vector2(p.X, 960 - p.Y);

        // Screen y 860 maps to world y 960 - 860 = 100, the centre of the button.
        InputState.SetTouch(0, new Vector2(100, 860));
        scene.Frames(1);
        Assert.Equal(["pointer-down"], log.Kinds);
        // The finger slides onto the other box before lifting. The release must still go to the
        // button, and the other box must hear nothing.
        InputState.SetTouch(0, new Vector2(300, 860));
        scene.Frames(3);
        Assert.Equal(["pointer-down"], log.Kinds);
        InputState.SetTouch(0, null);
        scene.Frames(1);
        Assert.Equal(["pointer-down", "pointer-up"], log.Kinds);
        Assert.Empty(other.Kinds);

        // This touch begins over empty space, so neither its start nor its end may add to the log.
        InputState.SetTouch(1, new Vector2(500, 500));
        scene.Frames(1);
        InputState.SetTouch(1, null);
        scene.Frames(1);
        Assert.Equal(2, log.Kinds.Count());
    }

    [Fact]
    public void Pointer_hooks_work_while_the_game_is_paused()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var log = PhysicsScene.Box("Button", new(0, 0), new(50, 50)).GameObject.AddComponent<ContactLog>();
        // No game time passes at scale 0, so the hooks must be driven by the frame and not by
        // scaled time.
        Timing.GameTime.TimeScale = 0;

        InputState.SetTouch(0, new Vector2(10, 10));
        scene.Frames(1);
        InputState.SetTouch(0, null);
        scene.Frames(1);

        Assert.Equal(["pointer-down", "pointer-up"], log.Kinds);
    }

    [Fact]
    public void Pointer_hooks_skip_layers_outside_the_pointer_mask_and_triggers_when_queries_skip_them()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var hidden = PhysicsScene.Box("Hidden", new(0, 0), new(50, 50));
        hidden.GameObject.Layer = 5;
        var hiddenLog = hidden.GameObject.AddComponent<ContactLog>();
        var trigger = PhysicsScene.Box("Trigger", new(200, 0), new(50, 50));
        trigger.IsTrigger = true;
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        scene.World.PointerLayerMask = ~(1 << 5);
        scene.World.QueriesHitTriggers = false;

        // The touch at 0 falls on the box in the masked layer and the one at 200 on the trigger.
        // Lifting it in between makes each a new touch.
        foreach (var x in new[] { 0f, 200f })
        {
            InputState.SetTouch(0, new Vector2(x, 0));
            scene.Frames(1);
            InputState.SetTouch(0, null);
            scene.Frames(1);
        }

        Assert.Empty(hiddenLog.Kinds);
        Assert.Empty(triggerLog.Kinds);
    }

    [Fact]
    public void A_touch_held_across_a_world_renewal_releases_nothing()
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var log = PhysicsScene.Box("Button", new(0, 0), new(50, 50)).GameObject.AddComponent<ContactLog>();

        InputState.SetTouch(0, new Vector2(0, 0));
        scene.Frames(1);
        // Renewing the world drops the link between the held touch and the button, so lifting it
        // sends no pointer-up, even though the button's object and its log still exist.
        scene.World.Renew();
        InputState.SetTouch(0, null);
        scene.Frames(1);

        Assert.Equal(["pointer-down"], log.Kinds);
    }
}
