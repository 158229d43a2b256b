/*
 * Checks the trident, which lights a prong per hit and at each third hit bursts into coins and
 * rises a level, up to its top level. The fixture is built from text, with the top level, the
 * score per hit and the number of landing spots as parameters. Hit plays one throw and puts the
 * ball away again. The tests read the result from the sprite names, the coins under the holder and
 * the engine's score, so the timing between hits decides whether flashes, combos and coins in
 * flight are seen.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Game.Features;
using Flipora.Game.Table;
using Flipora.Game.Tests.Elements;

namespace Flipora.Game.Tests.Features;

/// <summary>
/// The tests tell the state of trident and prongs by sprite name: the number in it is the level
/// shown, and the ending tells lit from resting.
/// </summary>
public sealed class TridentTests
{
    /// <summary>A trident at (0, 100) with three prongs and two landing spots for its coins.</summary>
    private static string Trident(int maxLevel, int score, int spots = 2)
    {
        // Spots lie 300 units apart from x = -150, so the two default ones are at (-150, 200) and
        // (150, 200), well away from the trident.
        var landing = string.Join(", ", Enumerable.Range(0, spots).Select(i => $$"""{ "name": "Spot{{i}}", "position": [{{-150 + 300 * i}}, 200] }"""));
        var spotRefs = string.Join(", ", Enumerable.Range(0, spots).Select(i => $"\"@Spots/Spot{i}\""));
        // Pictures for all five levels are supplied even when maxLevel is lower, so a wrong level
        // shows up as a wrong sprite name and not as a missing one.
        var pictures = string.Join(", ", Enumerable.Range(1, 5).Select(i => $"\"NormalState{i}\": \"table3/trident_{i}_rest\", \"ActiveState{i}\": \"table3/trident_{i}_lit\""));
        var prongs = string.Join(", ", Enumerable.Range(1, 3).Select(i => $$"""
            { "name": "Zub{{i}}", "position": [{{-21 + 21 * (i - 1)}}, 60], "components": [
              { "type": "SpriteRenderer", "Sprite": "table3/trident_prong_rest" },
              { "type": "TrojzubecZubScript", "NormalState": "table3/trident_prong_rest", "ActiveState": "table3/trident_prong_lit" } ] }
            """));
        return $$"""
            {
              "name": "Fixture",
              "children": [
                { "name": "Coins" },
                { "name": "Spots", "children": [ {{landing}} ] },
                {
                  "name": "Trident",
                  "position": [0, 100],
                  "components": [
                    { "type": "CircleCollider2D", "Radius": 25, "Bounciness": 0.5 },
                    { "type": "SpriteRenderer", "Sprite": "table3/trident_1_rest" },
                    { "type": "TrojzubecScript", "MaxLevel": {{maxLevel}}, "_addScore": {{score}}, {{pictures}},
                      "Zuby": ["@Trident/Zub1", "@Trident/Zub2", "@Trident/Zub3"], "SpawnPositions": [{{spotRefs}}], "SpawnHolder": "@Coins" }
                  ],
                  "children": [ {{prongs}} ]
                }
              ]
            }
            """;
    }

    /// <summary>
    /// Waits for the combo counter to rise above its value before the throw, so it works within a
    /// running combo as well as after one. One frame has passed since the hit when it returns,
    /// which counts for tests that time what follows.
    /// </summary>
    private static void Hit(ElementStage stage, int hit)
    {
        var before = stage.Engine._comboCouter;
        stage.Throw(new Vector2(0, 150), new Vector2(0, -150));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter > before, 0.5f), $"hit {hit} missed");
        stage.Throw(new Vector2(-150, -100), Vector2.Zero);
        // Held still for the frame in which the trident deals with the hit, then released to fall
        // away from the parking place.
        stage.Ball.IsKinematic = true;
        stage.Step();
        stage.Ball.IsKinematic = false;
    }

    /// <summary>
    /// The tests rely on the order of this list: new coins come after the older ones, and within a
    /// burst they follow the order of the landing spots.
    /// </summary>
    private static List<CoinItemPoolableScript> Coins(GameObject fixture) =>
        fixture.Transform.Find("Coins")!.GameObject.GetComponentsInChildren<CoinItemPoolableScript>();

    private static string Picture(GameObject go) => go.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    [Fact]
    public void EveryThirdHitBurstsCoinsWorthFiveTimesTheLevelUntilTheTopLevel()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(Trident(5, 100));
        var trident = fixture.Transform.Find("Trident")!.GameObject;
        var script = trident.GetComponent<TrojzubecScript>()!;
        stage.Step();
        Assert.Equal("table3/trident_1_rest", Picture(trident));

        var bursts = new List<int>();
        // Eighteen hits make six bursts, with coins worth 5, 10, 15, 20, 25 and again 25. The
        // fifth level is reached at the fourth burst, so the last two show that bursts go on while
        // the value stops rising.
        for (var hit = 1; hit <= 18; hit++)
        {
            var before = Coins(fixture).Count;
            Hit(stage, hit);
            var coins = Coins(fixture);
            if (coins.Count > before)
            {
                // Added before the check, so that the count is this burst's own number: the second
                // burst, at hit 6, expects 10 a coin.
                bursts.Add(hit);
                Assert.All(coins.Skip(before), c => Assert.Equal(5 * Math.Min(bursts.Count, 5), c._addCash));
            }
            // The combo is cashed between hits, so each shows the trident's score alone.
            stage.StepSeconds(1.6f);
        }
        Assert.Equal([3, 6, 9, 12, 15, 18], bursts);
        Assert.Equal(5, script._currentLevel);
        Assert.Equal("table3/trident_5_rest", Picture(trident));
        // Each hit scores 100 whatever the level, 1,800 in all.
        Assert.Equal(18 * 100, stage.Engine._scoreInstant);
    }

    [Fact]
    public void AHitFlashesTheTridentAndLightsTheNextProngUntilAllAreLit()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(Trident(5, 100));
        var trident = fixture.Transform.Find("Trident")!;
        var prongs = Enumerable.Range(1, 3).Select(i => trident.Find($"Zub{i}")!.GameObject).ToArray();
        stage.Step();

        stage.Throw(new Vector2(0, 150), new Vector2(0, -150));
        // Thrown by hand rather than through Hit, which steps a further frame: the lit picture is
        // checked at the very moment of the hit, and 0.12 s later it is gone.
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        Assert.Equal("table3/trident_1_lit", Picture(trident.GameObject));
        Assert.Equal(["table3/trident_prong_lit", "table3/trident_prong_rest", "table3/trident_prong_rest"], prongs.Select(Picture));
        Assert.Single(trident.GameObject.GetComponentsInChildren<FloatText>());
        stage.StepSeconds(0.12f);
        Assert.Equal("table3/trident_1_rest", Picture(trident.GameObject));

        Hit(stage, 2);
        Assert.Equal(["table3/trident_prong_lit", "table3/trident_prong_lit", "table3/trident_prong_rest"], prongs.Select(Picture));
        Hit(stage, 3);
        // The third hit completes the set, so the prongs go dark again and the trident takes the
        // picture of level 2.
        Assert.All(prongs, p => Assert.Equal("table3/trident_prong_rest", Picture(p)));
        Assert.Equal("table3/trident_2_rest", Picture(trident.GameObject));
    }

    [Fact]
    public void BurstCoinsLandOneAfterAnotherAndCanBeTakenOnlyOnceLanded()
    {
        using var stage = new ElementStage();
        var layer = stage.AddCashLayer();
        // Top level 1 and no score, so the three hits serve just to bring on one burst, with a
        // coin for each of the two spots.
        var fixture = stage.Add(Trident(1, 0));
        stage.Step();
        for (var hit = 1; hit <= 3; hit++)
        {
            Hit(stage, hit);
        }
        var coins = Coins(fixture);
        Assert.Equal(2, coins.Count);
        // In flight a coin is drawn at 0.8 of its size and its collider is off, so the ball cannot
        // take it on the way.
        Assert.All(coins, c => Assert.False(c.CoinCollider!.Enabled));
        Assert.All(coins, c => Assert.Equal(0.8f, c.Transform.LocalScale.X, 3));

        // The first lands 0.5 s after the burst, the second 0.08 s after it.
        stage.StepSeconds(0.5f - 2 * stage.Scene.Host.FrameTime);
        // The wait was cut by two frames because the burst's own frame and the one Hit adds have
        // already passed. The second coin needs 0.08 s more, which the next 0.1 s covers.
        Assert.True(coins[0].CoinCollider!.Enabled);
        Assert.False(coins[1].CoinCollider!.Enabled);
        stage.StepSeconds(0.1f);
        Assert.True(coins[1].CoinCollider!.Enabled);
        Assert.True(Vector2.Distance(new Vector2(coins[1].Transform.Position.X, coins[1].Transform.Position.Y), new Vector2(150, 200)) < 0.5f);

        // A trident at its top level from the start keeps its pictures and pays 5 a coin.
        Assert.Equal("table3/trident_1_rest", Picture(fixture.Transform.Find("Trident")!.GameObject));
        Assert.Equal(5, coins[0]._addCash);
        // The ball is put on the first spot, so one coin flies to the cash layer with its value of
        // 5 and the other stays where it landed.
        stage.Throw(new Vector2(-150, 200), Vector2.Zero);
        stage.Step(2);
        Assert.Equal([5], ElementStage.Flights(layer).Select(f => f.Value));
    }

    [Fact]
    public void TheUpgradeViewShowsTheLevelTheUpgradeBuys()
    {
        using var stage = new ElementStage();
        // Set before the fixture is added, because the trident picks its picture when it starts.
        // It then shows the top level, 3, while its playing level remains 1.
        stage.Engine._isUpgradeMode = true;
        var fixture = stage.Add(Trident(3, 100));
        stage.Step();
        var trident = fixture.Transform.Find("Trident")!.GameObject;
        Assert.Equal("table3/trident_3_rest", Picture(trident));
        Assert.Equal(1, trident.GetComponent<TrojzubecScript>()!._currentLevel);
    }
}
