/*
 * Checks visual effects by running real screens, a stage or a table for a number of frames and
 * then reading the material values, scales and positions that the effects leave behind. The screen
 * tests go through GameRun, the glow test through EffectStage and the table test through
 * TableScene. Nothing moves unless a test steps its host, so a value has to be sampled before the
 * stepping it is compared with.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Effects;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Screens;
using Flipora.Game.Tests.Support;
using Flipora.Game.Utils;

namespace Flipora.Game.Tests.Effects;

public sealed class ScreenEffectTests
{
    [Fact]
    public void The_start_screen_sweeps_a_sheen_over_its_play_button_and_twinkles_its_stars()
    {
        using var run = new GameRun();
        var start = run.View<StartScreenView>(ScreenIds.StartScreen);
        var play = start.PlayButton!.GetComponent<Image>()!;
        // A set keeps distinct values only, so its count tells how often the sheen moved: a still
        // one would leave a single entry after 60 frames.
        var distortions = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            run.Host.Step();
            distortions.Add(play.Material!.GetFloat(ColorOverride.DISTORTION));
        }

        Assert.Equal("qv/ShinyReflectMultiple", play.Material!.Shader?.Name);
        Assert.True(distortions.Count > 30, "the sheen on the play button does not move");
        var stars = start.GetComponentInChildren<StarAnimationImage>()!;
        Assert.True(stars.IsShown);
        // Stars may peak at different moments, so the largest scale is gathered over every frame
        // and star instead of being read at the end.
        var largest = 0f;
        for (var i = 0; i < 180; i++)
        {
            run.Host.Step();
            foreach (var star in stars.sprites)
            {
                largest = MathF.Max(largest, star.Transform.LocalScale.X);
            }
        }
        Assert.True(largest > 1.09f, $"no star twinkled in three seconds (largest scale {largest})");
    }

    [Fact]
    public void A_balance_panel_keeps_its_icon_against_the_number_whatever_its_length()
    {
        using var run = new GameRun();
        var panel = run.View<StartScreenView>(ScreenIds.StartScreen).SoftCurrencyButton!.Transform;
        var icon = (RectTransform)panel.Find("Icon")!;
        var balance = (RectTransform)panel.Find("Balance")!;
        var text = balance.GameObject.GetComponent<Text>()!;
        // Positions are taken as centres: the gap runs from the icon's right edge to the left edge
        // of the number's box. An icon 20 wide at 40 ends at 50, and a box 100 wide at 104 starts
        // at 54, which gives 4.
        float Gap() => balance.AnchoredPosition.X - balance.SizeDelta.X / 2 - (icon.AnchoredPosition.X + icon.SizeDelta.X / 2);
        // The middle of icon and visible digits together. The right end is the box's left edge
        // plus PreferredWidth, not the box's own right edge, so it follows the text's length. With
        // an icon 20 wide, a gap of 4 and digits 36 wide, the group is 60 wide and must run from
        // 50 to 110 to be centred on 80.
        float Centre() => (icon.AnchoredPosition.X - icon.SizeDelta.X / 2 + balance.AnchoredPosition.X - balance.SizeDelta.X / 2 + text.PreferredWidth) / 2;

        text.Value = "5";
        run.Host.StepSeconds(0.5f);
        Assert.Equal(4f, Gap(), 2);
        Assert.Equal(80f, Centre(), 1);
        // The longer number must move both icon and box: the gap alone would also hold if the
        // group grew to one side, which is why the centre is checked too.
        text.Value = "123456";
        run.Host.StepSeconds(0.5f);
        Assert.Equal(4f, Gap(), 2);
        Assert.Equal(80f, Centre(), 1);
    }

    [Fact]
    public void A_lit_element_glows_and_at_rest_is_drawn_plain()
    {
        using var stage = new EffectStage();
        var go = new GameObject("bumper");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.Load<Sprite>("Sprites/table1/bumper_1_rest");
        var glow = go.AddComponent<LitGlow>();
        stage.Step(2);
        Assert.False(glow.Glowing);
        // At rest either no material or a material without a shader will do.
        Assert.Null(renderer.Material?.Shader);

        renderer.Sprite = Resources.Load<Sprite>("Sprites/table1/bumper_1_lit");
        stage.Step(20);
        Assert.True(glow.Glowing);
        Assert.Equal("qv/Highlight", renderer.Material?.Shader?.Name);
        Assert.True(renderer.Material!.GetFloat(ColorOverride.LIGHT) > 0);

        // The glow has to go within one frame of the sprite changing back, while lighting up is
        // given 20 frames.
        renderer.Sprite = Resources.Load<Sprite>("Sprites/table1/bumper_1_rest");
        stage.Step();
        Assert.False(glow.Glowing);
        Assert.Null(renderer.Material?.Shader);
    }

    [Fact]
    public void Table_one_turns_its_black_hole_and_its_bubbles_drift()
    {
        using var scene = new TableScene("Levels/morvik");
        var hole = scene.Table.Transform.Find("CiernaDiera/Image")!.GameObject.GetComponent<SpriteRenderer>()!;
        var bubble = scene.Table.Transform.Find("Decorations/Bubble1")!;
        var rising = scene.Table.Transform.Find("Decorations/Rising/Rising1")!;
        // The starting angle and positions are read here because the half second below changes
        // them; both positions are value types, so they keep the old numbers.
        var angle = hole.Material!.GetFloat(ShaderRotation.ROTATION_Z);
        var bubbleAt = bubble.Position;
        var risingAt = rising.Position;
        scene.Host.StepSeconds(0.5f);

        Assert.Equal("qv/anim/AdvancedRotationScale", hole.Material!.Shader?.Name);
        Assert.NotEqual(angle, hole.Material!.GetFloat(ShaderRotation.ROTATION_Z));
        Assert.NotEqual(bubbleAt, bubble.Position);
        // More than 5 units in half a second, while X stays the same to two decimals: the rise is
        // straight up.
        Assert.True(rising.Position.Y > risingAt.Y + 5, "the rising bubbles do not rise");
        Assert.Equal(risingAt.X, rising.Position.X, 2);
    }

    [Fact]
    public void The_exit_popup_shows_its_default_picture_offline_without_an_error()
    {
        using var run = new GameRun();
        run.Holder.ShowScreen(ScreenIds.ExitGamePopup);
        run.Host.StepSeconds(1);
        var picture = run.View<ExitGamePopupView>(ScreenIds.ExitGamePopup).Panel!.Find("MoreGamesPicture")!;
        Assert.NotNull(picture.GameObject.GetComponent<LoadExternalTexture>());
        // A failed download must not surface as an analytics event named exception, so the log is
        // searched after a second of running.
        Assert.DoesNotContain(run.Analytics.Events, e => e.Name == "exception");
        // Compares references, so the popup must show the very sprite object that Resources.Load
        // returns for this name.
        Assert.Same(Resources.Load<Sprite>("Sprites/ui/icon_star"), picture.GameObject.GetComponent<Image>()!.Sprite);
    }
}
