/*
 * Follows a ball through a black hole: swallowed with a first hit, held at the centre while a
 * flash shows, then fired out with a second hit that brings score and coins. HoleTable builds the
 * fixture as JSON, and the tests use the engine's combo counter as their clock, since 1 means held
 * and 2 means fired. The flash is also driven directly, to check that it can be restarted in the
 * middle of a run.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Game.Effects;
using Flipora.Game.Features;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Elements;

public sealed class BlackHoleTests
{
    /// <summary>
    /// Builds a flash and a hole with its picture as siblings. A negative wormLevel leaves the
    /// WormScript out altogether, and its optional text carries its own leading comma so that the
    /// JSON stays valid either way. The flash colour ends in cc, an alpha of 204 / 255 = 0.8, which
    /// the tests expect to find again after a blink.
    /// </summary>
    private static string HoleTable(int score, int wormLevel, int cash = 0) => $$"""
        {
          "name": "Fixture",
          "children": [
            {
              "name": "Flash",
              "components": [
                { "type": "SpriteRenderer", "Sprite": "common/flash_overlay", "Color": "#ffffffcc", "SortingOrder": 40 },
                { "type": "BlinkerScript" }
              ]
            },
            {
              "name": "Hole",
              "position": [-60, 100],
              "components": [
                { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true },
                { "type": "CiernaDieraScript", "_addScore": {{score}}, "_addCash": {{cash}}, "DieraImage": "@Hole/Image" }
                {{(wormLevel >= 0 ? $$""", { "type": "WormScript", "_level": {{wormLevel}} }""" : "")}}
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/black_hole_rest" } ] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// The rows are a hole with its own score and cash, a hole that gives nothing, and one without
    /// either whose level 3 worm brings 2500 points and 4 coins.
    /// </summary>
    [Theory]
    [InlineData(500, 2, -1, 500, 2)]
    [InlineData(0, 0, -1, 0, 0)]
    [InlineData(0, 0, 3, 2500, 4)]
    public void AVisitSwallowsFlashesHoldsAndFiresTheBallWithTwoHits(int score, int cash, int wormLevel, int bonus, int coins)
    {
        using var stage = new ElementStage();
        var layer = stage.AddCashLayer();
        var fixture = stage.Add(HoleTable(score, wormLevel, cash));
        var hole = fixture.Transform.Find("Hole")!;
        var trigger = hole.GameObject.GetComponent<CircleCollider2D>()!;
        var flash = fixture.Transform.Find("Flash")!.GameObject;
        // The first step lets the flash hide itself, so that seeing it active later proves the
        // swallow switched it on.
        stage.Step();
        Assert.False(flash.ActiveSelf);

        stage.Throw(new Vector2(-60, 125), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        // The swallow counts as a hit but brings no points yet; the bonus is checked only after
        // the second hit.
        Assert.Equal(0, stage.Engine._comboScoreCouter);
        Assert.True(stage.Ball.IsKinematic);
        Assert.False(trigger.Enabled);
        Assert.True(flash.ActiveSelf);
        AssertLightsTheHoleAlone(flash);

        stage.StepSeconds(0.1f);
        Assert.True(Vector2.Distance(stage.Ball.Position, new Vector2(-60, 100)) < 0.5f, $"ball at {stage.Ball.Position}");
        stage.StepSeconds(0.5f);
        Assert.True(flash.ActiveSelf);
        // About 0.6 seconds have passed since the swallow, so the remaining wait for the shot fits
        // well within the half second allowed.
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 2, 0.5f));
        Assert.False(flash.ActiveSelf);
        // The blink must give back the alpha it started from, or the next flash would begin
        // dimmer.
        Assert.Equal(0.8f, flash.GetComponent<SpriteRenderer>()!.Alpha, 3);
        Assert.Equal(bonus, stage.Engine._comboScoreCouter);
        Assert.False(stage.Ball.IsKinematic);
        // Without a bonus no text appears, though the second hit still counts.
        Assert.Equal(bonus > 0 ? 1 : 0, hole.GameObject.GetComponentsInChildren<FloatText>().Count);
        var flights = ElementStage.Flights(layer);
        Assert.Equal(coins > 0 ? [coins] : Array.Empty<int>(), flights.Select(f => f.Value));
        Assert.All(flights, f => Assert.True(Vector2.Distance(f.At, new Vector2(-60, 100)) < 3f, $"coins fly from {f.At}"));
        // The trigger stays off while the ball leaves, since it starts inside the circle and would
        // be swallowed again; it is back within the next 0.12 seconds.
        Assert.False(trigger.Enabled);

        stage.Step();
        Assert.InRange(stage.Ball.Velocity.Length(), 990f, 1000.5f);
        stage.StepSeconds(0.12f);
        Assert.True(trigger.Enabled);
    }

    // The hole's picture is 96 across; its flash is a glow added over it, a little wider, and leaves the rest of the table alone.
    private static void AssertLightsTheHoleAlone(GameObject flash)
    {
        var glow = flash.GetComponent<SpriteRenderer>()!;
        // Sprite width times world scale gives the drawn width; 120 to 180 is 1.25 to 1.875 times
        // the picture's 96.
        var width = glow.Sprite!.Size.X * flash.Transform.LossyScale.X;
        Assert.True(Vector2.Distance(new Vector2(flash.Transform.Position.X, flash.Transform.Position.Y), new Vector2(-60, 100)) < 0.01f,
            $"the flash is at {flash.Transform.Position}, not on the hole");
        Assert.InRange(width, 120f, 180f);
        // A destination factor of One keeps what is already drawn and adds the glow to it, so the
        // flash can only brighten.
        Assert.Equal((int)BlendFactor.One, glow.Material!.GetInt(SharedMST.BlendDestination));
    }

    [Fact]
    public void TheHoldLastsZeroPointEightEightSeconds()
    {
        using var stage = new ElementStage();
        stage.Add(HoleTable(100, -1));
        stage.Step();
        stage.Throw(new Vector2(-60, 125), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        var frames = 0;
        // Counts frames from the first hit to the second; the limit of 120 ends the loop if the
        // ball is never fired.
        while (stage.Engine._comboCouter == 1 && frames < 120)
        {
            stage.Step();
            frames++;
        }
        Assert.InRange(frames * stage.Scene.Host.FrameTime, 0.86f, 0.92f);
    }

    [Fact]
    public void ASecondSwallowDuringAFlashStartsItAfresh()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(HoleTable(0, -1));
        var blinker = fixture.Transform.Find("Flash")!.GameObject.GetComponent<BlinkerScript>()!;
        stage.Step();
        blinker.BlinkBlackHole(fixture.Transform.Find("Hole")!);
        stage.StepSeconds(0.5f);
        // The second blink starts 0.5 seconds into the first. One second in, the flash must still
        // be on, and 0.85 seconds after the restart it must be off, so the time runs from the
        // latest call.
        blinker.BlinkBlackHole(fixture.Transform.Find("Hole")!);
        stage.StepSeconds(0.5f);
        Assert.True(blinker.GameObject.ActiveSelf);
        stage.StepSeconds(0.35f);
        Assert.False(blinker.GameObject.ActiveSelf);
        // A restart that took an alpha from the middle of the blink as its resting value would
        // miss 0.8 here.
        Assert.Equal(0.8f, blinker.GetComponent<SpriteRenderer>()!.Alpha, 3);
    }
}
