/*
 * Checks the components that move, animate or hide objects: sine swings, travel between points,
 * sprite sheets, scrolling strips, pinned labels and twinkling stars. Each test sets a component's
 * public fields, steps the stage and then reads the transform, the material or the component's own
 * state. Where timing matters, the expected values are worked out from 60 frames a second. Some
 * components must be started with Refresh or Show after their fields are set, while others run
 * from the stage's frames alone.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Effects;

namespace Flipora.Game.Tests.Effects;

public sealed class MotionTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_half_wave_stays_on_its_side_and_jumps_back_to_rest_every_half_turn()
    {
        var go = new GameObject("weed");
        var move = go.AddComponent<SinMove>();
        move._MoveType = 1;
        move._Distance = 10;
        move._Angle = 90; // along +x
        move._ShiftY = 3;
        move._StartTime = 0;
        // The component was already enabled with its default values when it was added. Turning it
        // off and on makes it start again with the fields set here.
        move.m_CurrentTime = -1;
        move.Enabled = false;
        move.Enabled = true;
        var xs = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            _stage.Step();
            xs.Add(go.Transform.LocalPosition.X);
            Assert.Equal(3f, go.Transform.LocalPosition.Y, 3);
        }

        Assert.All(xs, x => Assert.True(x >= 0, $"the half wave crossed its line at x = {x}"));
        Assert.Equal(10f, xs.Max(), 1);
        // Phase 3.14 is reached after about 188 frames: the swing comes back to rest and starts again on the same side.
        var rest = xs.FindIndex(150, x => x < 0.3f);
        Assert.True(rest > 0 && rest < 200, "the swing never came back to rest");
        Assert.True(xs[rest + 5] > xs[rest], "after the rest the swing goes out again on the same side");
    }

    [Fact]
    public void A_full_wave_swings_to_both_sides()
    {
        var go = new GameObject("fish");
        var move = go.AddComponent<SinMove>();
        move._Distance = 4;
        var ys = new List<float>();
        // The phase grows by about 1 a second, so a full turn of 6.28 takes about 377 frames. 420
        // frames therefore include both the high and the low peak of 4.
        for (var i = 0; i < 420; i++)
        {
            _stage.Step();
            ys.Add(go.Transform.LocalPosition.Y);
        }
        Assert.True(ys.Min() < -3.9f && ys.Max() > 3.9f);
    }

    [Fact]
    public void Travelling_points_without_a_loop_stops_at_the_last_point_until_refreshed()
    {
        // The points lie at x = 0, 20 and 40, so at a speed of 60 the whole way takes about 0.67
        // seconds. Three seconds are ample to arrive, and the further second shows that the object
        // stays there.
        var points = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            points[i] = new GameObject($"P{i}");
            points[i].Transform.Position = new Vector3(i * 20, 0, 0);
        }
        var mover = new GameObject("bubble");
        var move = mover.AddComponent<PointsMove>();
        move._Positions = points;
        move._Speed = 60;
        move._FistPositionSet = true;
        move.Refresh();
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        _stage.StepSeconds(3);
        Assert.True(move.m_Finished);
        Assert.Equal(40f, mover.Transform.Position.X, 1);
        _stage.StepSeconds(1);
        Assert.Equal(40f, mover.Transform.Position.X, 1);

        // Refresh clears the finished flag and puts the object back on the first point at once,
        // before a frame has run. After a quarter of a second it has gone about 60 * 0.25 = 15.
        move.Refresh();
        Assert.False(move.m_Finished);
        Assert.Equal(0f, mover.Transform.Position.X);
        _stage.StepSeconds(0.25f);
        Assert.InRange(mover.Transform.Position.X, 10f, 20f);
    }

    [Fact]
    public void Travelling_points_in_a_loop_go_back_to_the_first_point()
    {
        var points = new[] { new GameObject("A"), new GameObject("B") };
        points[1].Transform.Position = new Vector3(30, 0, 0);
        var mover = new GameObject("fish");
        var move = mover.AddComponent<PointsMove>();
        move._Positions = points;
        move._Speed = 60;
        move._Loop = true;
        move.Refresh();
        var seenFar = false;
        var backHome = false;
        // One leg of 30 takes half a second, so three seconds leave room for several rounds.
        for (var i = 0; i < 180; i++)
        {
            _stage.Step();
            var x = mover.Transform.Position.X;
            seenFar |= x > 29;
            // The object starts at x = 0, so being near the first point counts only once it has
            // been seen near the second.
            backHome |= seenFar && x < 1;
        }
        Assert.True(seenFar && backHome);
    }

    [Fact]
    public void A_sprite_sheet_loops_every_0_533_s_and_writes_the_window_only_on_a_new_frame()
    {
        var renderer = EffectStage.TextureSprite();
        renderer.Material = new Material(null, "sheet");
        var sheet = renderer.GameObject.AddComponent<SpriteSheetShaderUV>();
        var indices = new List<int>();
        var windows = new List<Vector4>();
        for (var i = 0; i < 120; i++)
        {
            _stage.Step();
            indices.Add(sheet.m_lastIndex);
            windows.Add(renderer.Material.GetVector("_MainTex_ST"));
        }

        // 16 frames at 30 per second: a new frame every second step of 60 Hz, the loop every 32 steps (0.533 s).
        var changes = 0;
        for (var i = 1; i < indices.Count; i++)
        {
            changes += indices[i] != indices[i - 1] ? 1 : 0;
        }
        // The extra write is the first window, which is set before the first index is recorded and
        // so does not appear as a change.
        Assert.Equal(changes + 1, sheet.WindowWrites);
        Assert.InRange(changes, 58, 60);
        var wraps = new List<int>();
        for (var i = 1; i < indices.Count; i++)
        {
            if (indices[i] == 0 && indices[i - 1] != 0)
            {
                wraps.Add(i);
            }
        }
        Assert.True(wraps.Count >= 2, "the loop did not come round twice in two seconds");
        // The loop length is the distance between two wraps, so it does not depend on where the
        // animation started.
        Assert.InRange(wraps[1] - wraps[0], 31, 33);
        // Frame 0 is the top-left cell and frame 5 the second cell of the second row.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0f, 0.75f), windows[indices.IndexOf(0)]);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.25f, 0.5f), windows[indices.IndexOf(5)]);
    }

    [Fact]
    public void A_strip_scrolls_a_step_a_frame_and_comes_back_at_the_other_end()
    {
        var go = new GameObject("clouds");
        go.Transform.LocalPosition = new Vector3(0, 7, 0);
        var move = go.AddComponent<LeftRightMove>();
        move._Speed = 4;
        move._DimesionX = new Vector2(10, -10);
        // Going left from 0 by 4 a frame gives -4, -8 and then -12, which is past -10, so the
        // third frame lands on 10. Going right, 10 + 4 passes 10 and lands on -10. Y keeps its 7.
        _stage.Step(3);
        Assert.Equal(new Vector3(10, 7, 0), go.Transform.LocalPosition);
        move._IsLeft = false;
        _stage.Step();
        Assert.Equal(-10f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_pinned_object_follows_its_target_below_the_top_border_and_hides_helpers()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(12, 300, 0);
        var moving = new GameObject("label");
        var pin = new GameObject("pin").AddComponent<MovingWithObject>();
        pin.SetTarget(target);
        pin.SetMoving(moving);
        pin._Offset = new Vector2(5, 10);
        // Refresh places the label without waiting for a frame. The target's 300 plus the offset
        // of 10 would be 310, but the height is held at 215; the lower target afterwards gives 100
        // + 10 = 110 unchanged.
        pin.Refresh();
        Assert.Equal(new Vector3(17, 215, 0), moving.Transform.Position);
        target.Transform.Position = new Vector3(0, 100, 0);
        _stage.Step();
        Assert.Equal(new Vector3(5, 110, 0), moving.Transform.Position);

        var helper = new GameObject("waypoint");
        // Adding the component is enough to deactivate its object; no frame is stepped.
        helper.AddComponent<VisibleInEditorMode>();
        Assert.False(helper.ActiveSelf);
    }

    [Fact]
    public void Stars_twinkle_one_after_another_with_a_brightness_pulse()
    {
        var row = GameObject.CreateWith<RectTransform>("stars");
        row.Transform.SetParent(_stage.Canvas.Transform);
        var images = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var star = GameObject.CreateWith<RectTransform>($"star{i}");
            star.Transform.SetParent(row.Transform);
            images[i] = star.AddComponent<Image>();
            images[i].Sprite = Resources.Load<Sprite>("Sprites/common/ball");
        }
        var twinkle = row.AddComponent<StarAnimationImage>();
        twinkle.sprites = images;
        twinkle.Show();
        // During the first 30 frames no star has started yet, so the first one is still at its
        // normal size.
        _stage.Step(30);
        Assert.Equal(1f, images[0].Transform.LocalScale.X, 3);

        _stage.Step(15);
        // The first star is half-way through its 30-frame pulse; the second starts 10 frames after it.
        Assert.True(images[0].Transform.LocalScale.X > 1.09f, $"first star at scale {images[0].Transform.LocalScale.X}");
        Assert.True(images[1].Transform.LocalScale.X > 1.03f && images[1].Transform.LocalScale.X < images[0].Transform.LocalScale.X);
        // The third star starts 20 frames after the first, so 15 frames into the first pulse it
        // has not begun.
        Assert.Equal(1f, images[2].Transform.LocalScale.X, 3);
        var animator = images[0].GameObject.GetComponent<BrightnessAnimator>()!;
        Assert.True(animator.IsOn);
        Assert.True(animator.Brightness > 0, "the star brightens as it twinkles");
        Assert.Equal(130, twinkle.Timers[0].delay + twinkle.Timers[0].time);

        // Hide takes effect without a frame: it stops the animator and puts the material's
        // brightness back to zero, so no star stays lit part-way through its pulse.
        twinkle.Hide();
        Assert.False(animator.IsOn);
        Assert.Equal(0f, images[0].GameObject.GetComponent<DynamicMaterial>()!.CurrentMaterial!.GetFloat("_Brightness"));
    }
}
