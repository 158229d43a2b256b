/*
 * Tests a hole that shoots the ball at one of several arrows, where the arrows take turns being
 * lit. Arrows writes a fixture of one hole and up to three arrows, ElementStage places it beside
 * the ball, and Lit reads from the sprites which arrow is lit. Two tests only let time pass and
 * compare the pictures with _activeIndex. The third drops the ball into the hole and samples it
 * after every physics step, so that the velocity at the moment of release can be picked out
 * afterwards.
 */
using System.Numerics;
using Flipora.Engine.Rendering;
using Flipora.Game.Features;

namespace Flipora.Game.Tests.Elements;

public sealed class FiveArrowsTests
{
    /// <summary>The hole at (-100, 100); arrow 0 lies 100 to its right, arrow 1 100 above it, arrow 2 100 to its left.</summary>
    private static string Arrows(int count, int min = 0, int max = 0)
    {
        (int X, int Y)[] places = [(0, 100), (-100, 200), (-200, 100)];
        var arrows = new List<string>();
        var refs = new List<string>();
        for (var i = 0; i < count; i++)
        {
            arrows.Add($$"""{ "name": "A{{i}}", "position": [{{places[i].X}}, {{places[i].Y}}], "components": [ { "type": "SpriteRenderer", "Sprite": "table1/five_arrows_arrow_1_rest", "SortingOrder": 3 } ] }""");
            refs.Add($"\"@Arrows/A{i}\"");
        }
        return $$"""
            {
              "name": "Fixture",
              "children": [
                {
                  "name": "Hole",
                  "position": [-100, 100],
                  "components": [
                    { "type": "CircleCollider2D", "Radius": 20, "IsTrigger": true },
                    { "type": "FiveSipkaScript", "SipkaNormal": "table1/five_arrows_arrow_1_rest", "SipkaActive": "table1/five_arrows_arrow_1_lit",
                      "Sipky": [ {{string.Join(", ", refs)}} ], "_minSpeed": {{min}}, "_maxSpeed": {{max}} }
                  ]
                },
                { "name": "Arrows", "children": [ {{string.Join(", ", arrows)}} ] }
              ]
            }
            """;
    }

    /// <summary>
    /// Returns the index of the lit arrow, or -1 when none is lit. On the way it asserts that a lit
    /// arrow draws at order 4 and an unlit one at 3, and that no second arrow is lit.
    /// </summary>
    private static int Lit(FiveSipkaScript arrows)
    {
        var lit = -1;
        for (var i = 0; i < arrows.Sipky.Count; i++)
        {
            var sprite = arrows.Sipky[i].GetComponent<SpriteRenderer>()!;
            var isLit = sprite.Sprite!.Name == "table1/five_arrows_arrow_1_lit";
            Assert.Equal(isLit ? 4 : 3, sprite.SortingOrder);
            if (isLit)
            {
                Assert.Equal(-1, lit);
                lit = i;
            }
        }
        return lit;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void OneArrowIsLitAtATimeMovingOnEverySecond(int count)
    {
        using var stage = new ElementStage();
        var arrows = stage.Add(Arrows(count)).Transform.Find("Hole")!.GameObject.GetComponent<FiveSipkaScript>()!;
        stage.Step();
        // The half second puts every later check midway between two changes of the light. With
        // three arrows the loop then expects 1, 2, 0, 1; with one arrow it expects 0 each time.
        stage.StepSeconds(0.5f);
        Assert.Equal(-1, Lit(arrows));
        Assert.Equal(0, arrows._activeIndex);
        for (var second = 1; second <= 4; second++)
        {
            stage.StepSeconds(1f);
            Assert.Equal(second % count, Lit(arrows));
            Assert.Equal(second % count, arrows._activeIndex);
        }
    }

    [Fact]
    public void TheLightGoesOnAfterTheElementWasHiddenAndShownAgain()
    {
        using var stage = new ElementStage();
        var fixture = stage.Add(Arrows(3));
        var arrows = fixture.Transform.Find("Hole")!.GameObject.GetComponent<FiveSipkaScript>()!;
        stage.Step();
        stage.StepSeconds(1.5f);
        Assert.Equal(1, arrows._activeIndex);
        fixture.SetActive(false);
        stage.StepSeconds(1f);
        fixture.SetActive(true);
        // One change is due in these 1.6 s, from 1 to 2, so the second starts afresh when the
        // element is shown. Keeping the old rhythm would give two changes and end at 0; counting
        // the hidden second as well would end at 1.
        stage.StepSeconds(1.6f);
        Assert.Equal(2, arrows._activeIndex);
        Assert.Equal(2, Lit(arrows));
    }

    /// <summary>
    /// The target is the arrow lit when the ball is shot, 0.88 s after it dropped in; the force factor is 200 x the distance
    /// (here 100), raised to the lower limit and then cut to the upper one, and the shot never exceeds the speed limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 1000f, 0f)]
    [InlineData(0.5f, 0, 0, 0f, 1000f)]
    [InlineData(0f, 30000, 10, 20f, 0f)]
    [InlineData(0.5f, 0, 40, 0f, 80f)]
    public void TheBallIsShotAtTheArrowLitAtTheMomentOfTheShot(float delay, int min, int max, float vx, float vy)
    {
        using var stage = new ElementStage();
        stage.Add(Arrows(3, min, max));
        stage.Step();
        // Without a delay the shot comes at about 0.88 s, while index 0 is active; with 0.5 s it
        // comes at about 1.38 s, at index 1. The expected speed is twice the remaining factor:
        // 20000 is raised to 30000, cut to 10 and gives 20. A max of 0 cuts nothing, so the speed
        // limit of 1000 applies.
        stage.StepSeconds(delay);
        var samples = new List<(bool Held, Vector2 Velocity)>();
        stage.AfterEveryStep(_ => samples.Add((stage.Ball.IsKinematic, stage.Ball.Velocity)));
        stage.Throw(new Vector2(-100, 100), Vector2.Zero);
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.2f));
        Assert.True(stage.StepUntil(() => !stage.Ball.IsKinematic, 1f));
        stage.Step();

        // The ball is also free before the hole takes it, so the search finds the first held
        // sample and then the first free one after it.
        var held = samples.FindIndex(s => s.Held);
        var shot = samples.FindIndex(held, s => !s.Held);
        var velocity = samples[shot].Velocity;
        // That sample already contains one step of falling, which takes 600 / 240 = 2.5 off the
        // upward speed.
        var expected = new Vector2(vx, vy - 600 / 240f);
        Assert.True(Vector2.Distance(expected, velocity) < 3f, $"shot at {velocity}, expected {expected}");
        Assert.Equal(0, stage.Engine._comboScoreCouter);
    }
}
