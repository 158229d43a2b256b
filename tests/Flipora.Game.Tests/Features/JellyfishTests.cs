/*
 * Checks the jellyfish, which catches the ball, holds it, drops it and sends out a fish that can
 * be hit for points. The fixture holds the jellyfish, a holder for its fish and the flash overlay.
 * Visit plays one catch and returns the new fish, and HitFish drops the ball on that fish and
 * reads the points shown. Both tell what has happened from the combo counter or the floating
 * texts, and then put the ball away so that it causes no further hits.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.UI;
using Flipora.Game.Features;
using Flipora.Game.Table;
using Flipora.Game.Tests.Elements;

namespace Flipora.Game.Tests.Features;

/// <summary>
/// A fish starts one level above its jellyfish, and its level decides both the points of a hit and
/// how many hits it takes.
/// </summary>
public sealed class JellyfishTests
{
    /// <summary>A jellyfish at (0, 150), its fish holder at the table's origin, and the table's flash overlay.</summary>
    private static string Jellyfish(int level) => $$"""
        {
          "name": "Fixture",
          "children": [
            { "name": "FishHolder" },
            { "name": "Flash", "components": [ { "type": "SpriteRenderer", "Sprite": "common/flash_overlay" }, { "type": "BlinkerScript" } ] },
            {
              "name": "Medusa",
              "position": [0, 150],
              "components": [
                { "type": "CircleCollider2D", "Radius": 22, "IsTrigger": true },
                { "type": "MedusaScript", "FishHolder": "@FishHolder", "Image": "@Medusa/Image", "_medusaLevel": {{level}},
                  "StateNormal": "table4/jellyfish_rest", "StateActive": "table4/jellyfish_lit" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table4/jellyfish_rest" } ] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// Expects the combo counter at 0, because it waits for exactly 1 at the catch and 2 at the
    /// drop. Before a second visit the earlier combo must have been cashed and the jellyfish
    /// reopened. The newest fish is the last one under the holder.
    /// </summary>
    private static FishScript Visit(ElementStage stage, GameObject fixture)
    {
        stage.Throw(new Vector2(0, 180), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 2, 1f));
        // The ball drops out where the fish glides to: put it away, so that the test's own hits are the fish's first.
        stage.Throw(new Vector2(-150, -100), Vector2.Zero);
        return fixture.Transform.Find("FishHolder")!.GameObject.GetComponentsInChildren<FishScript>()[^1];
    }

    /// <summary>Drops the ball onto the fish and waits for the hit to show its points; the ball is then put away.</summary>
    private static string HitFish(ElementStage stage, FishScript fish, GameObject medusa)
    {
        // The points of a fish appear as floating text under the jellyfish that made it, so one
        // more text there than before means a hit.
        var texts = medusa.GetComponentsInChildren<FloatText>().Count;
        // The fish swims, so its place is read right before the throw and the ball starts just 30
        // units above it.
        var at = fish.Transform.Position;
        stage.Throw(new Vector2(at.X, at.Y + 30), new Vector2(0, -200));
        Assert.True(stage.StepUntil(() => medusa.GetComponentsInChildren<FloatText>().Count > texts, 0.5f), "the fish was not hit");
        var shown = medusa.GetComponentsInChildren<FloatText>()[^1].GetComponent<Text>()!.Value;
        stage.Throw(new Vector2(-150, -100), Vector2.Zero);
        stage.StepSeconds(0.15f);
        return shown;
    }

    [Fact]
    public void AVisitFlashesHoldsAndDropsTheBallWithTwoHitsAndSendsOutAFish()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(Jellyfish(1));
        var medusa = fixture.Transform.Find("Medusa")!.GameObject;
        var trigger = medusa.GetComponent<CircleCollider2D>()!;
        var flash = fixture.Transform.Find("Flash")!.GameObject;
        stage.Step();

        stage.Throw(new Vector2(0, 180), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        Assert.True(flash.ActiveSelf);
        Assert.False(trigger.Enabled);
        Assert.True(stage.Ball.IsKinematic);
        var frames = 0;
        // Measures how long the ball is held, from the first hit to the second, which should be
        // about 0.9 s. The limit of 120 frames keeps a missing second hit from looping forever;
        // the range check then fails.
        while (stage.Engine._comboCouter == 1 && frames < 120)
        {
            stage.Step();
            frames++;
        }
        Assert.InRange(frames * stage.Scene.Host.FrameTime, 0.86f, 0.92f);
        // Both hits of a visit count toward the combo but carry no points; those come from the
        // fish.
        Assert.Equal(0, stage.Engine._comboScoreCouter);
        Assert.False(stage.Ball.IsKinematic);
        Assert.Contains("GenerateFish medusa level1", stage.Logged);

        var fish = fixture.Transform.Find("FishHolder")!.GameObject.GetComponentInChildren<FishScript>()!;
        var body = fish.GetComponent<Rigidbody2D>()!;
        Assert.Equal(2, fish._level);
        Assert.Same(medusa, fish.Creator);
        // While the fish glides out it is moved by script with its collider off, so the ball
        // cannot hit it. After about half a second it swims freely and can be hit.
        Assert.True(body.IsKinematic);
        Assert.False(fish.GetComponent<CircleCollider2D>()!.Enabled);
        stage.StepSeconds(0.52f);
        Assert.False(body.IsKinematic);
        Assert.True(fish.GetComponent<CircleCollider2D>()!.Enabled);
        var p = fish.Transform.Position;
        // The glide ends about 100 to 110 units below the jellyfish, within 30 units to either
        // side.
        Assert.InRange(p.X, -30.5f, 29.5f);
        Assert.InRange(p.Y, 40f, 52f);

        // The jellyfish is still shut 0.52 s after the drop and open after 1.02 s, which keeps the
        // dropped ball from being caught again at once.
        Assert.False(trigger.Enabled);
        stage.StepSeconds(0.5f);
        Assert.True(trigger.Enabled);
    }

    /// <summary>
    /// A level 1 jellyfish sends a level 2 fish, worth 2000 and then 1000, 3000 in all. From level
    /// 3 the fish starts at level 4 and pays 10000, 5000, 2000 and 1000, 18000 in all.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "2000", "1000" })]
    [InlineData(3, new[] { "10000", "5000", "2000", "1000" })]
    public void AFishLosesALevelPerHitAndDiesAtTheHitTakenAtLevelOne(int level, string[] shown)
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(Jellyfish(level));
        var medusa = fixture.Transform.Find("Medusa")!.GameObject;
        stage.Step();
        var fish = Visit(stage, fixture);
        stage.StepSeconds(0.6f);
        // The glide is over after the first wait; this one lets the visit's combo be cashed, so
        // that the combo score holds just the fish's hits. The hits then follow closely enough to
        // stay in one combo.
        stage.StepSeconds(1.6f);

        var points = new List<string>();
        for (var hit = 0; hit < shown.Length; hit++)
        {
            // An idle item has gone back to the pool, which is how a fish dies; it must not happen
            // before the last hit.
            Assert.False(fish.GetComponent<PoolableItem>()!.IsIdle, $"the fish died before hit {hit + 1}");
            points.Add(HitFish(stage, fish, medusa));
        }
        Assert.Equal(shown, points);
        Assert.True(fish.GetComponent<PoolableItem>()!.IsIdle, "the fish outlived its last hit");
        // Each hit scores the points it shows.
        Assert.Equal(shown.Sum(int.Parse), stage.Engine._comboScoreCouter);
    }

    [Fact]
    public void FishGoBackToThePoolWithTheirTable()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(Jellyfish(2));
        stage.Step();
        var first = Visit(stage, fixture);
        // Lets the first combo be cashed and the jellyfish reopen, as the second Visit requires.
        // The first fish is still out, so the pool has to hand over a different one.
        stage.StepSeconds(1.6f);
        var second = Visit(stage, fixture);
        Assert.Equal(3, second._level);
        Assert.NotSame(first, second);

        // The fish sit under the holder inside the fixture, so they would be destroyed with it
        // unless they were returned to the pool first.
        EngineObject.Destroy(fixture);
        stage.Step();
        Assert.All(new[] { first, second }, f =>
        {
            Assert.False(f.IsDestroyed);
            Assert.True(f.GetComponent<PoolableItem>()!.IsIdle);
        });
    }
}
