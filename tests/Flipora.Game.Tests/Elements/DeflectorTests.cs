/*
 * Checks a pad that kicks the ball away at a set angle: its series of hits, the strength and
 * direction of the kick, and the repeated kicks under a resting ball. Pad builds the fixture from
 * the four values the tests vary. The ball is thrown from just above the pad, and results are read
 * from the combo counter, the pad's own hit count, velocities recorded at each step, or the lit
 * picture.
 */
using System.Numerics;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Elements;

public sealed class DeflectorTests
{
    /// <summary>A flat pad at the table's centre, 60 wide, its top face at y = 7.</summary>
    private static string Pad(int angle, int min, int max, int score) => $$"""
        {
          "name": "Pad",
          "position": [0, 0],
          "components": [
            { "type": "BoxCollider2D", "Size": [60, 14], "Bounciness": 0.2 },
            { "type": "Odrazadlo", "_uhol": {{angle}}, "_minSpeed": {{min}}, "_maxSpeed": {{max}}, "_addScore": {{score}},
              "ImageSprite": "@Image", "StateNormal": "table1/trampoline_1_rest", "StateActive": "table1/trampoline_1_lit" }
          ],
          "children": [
            { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table1/trampoline_1_rest" } ] }
          ]
        }
        """;

    [Fact]
    public void SixQuickHitsLetTheBallThroughUntilTheSeriesEnds()
    {
        using var stage = new ElementStage();
        // At 180 degrees the kick points straight up, so the ball leaves the pad after each hit
        // and the next throw makes a new contact.
        var pad = stage.Add(Pad(180, 0, 20_000, 0));
        var collider = pad.GetComponent<BoxCollider2D>()!;
        stage.Step();
        for (var hit = 1; hit <= 6; hit++)
        {
            // The collider must last through the sixth hit; only after that may it be off.
            Assert.True(collider.Enabled, $"collider off before hit {hit}");
            stage.Throw(new Vector2(0, 40), new Vector2(0, -200));
            Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == hit, 0.5f), $"hit {hit} missed");
            stage.StepSeconds(0.15f);
        }
        Assert.False(collider.Enabled);
        Assert.Equal(6f, pad.GetComponent<Odrazadlo>()!._odrazadloHits);
        // A deflector that scores 0 counts its hits but shows no text.
        Assert.Equal(0, stage.Engine._comboScoreCouter);
        Assert.Empty(pad.GetComponentsInChildren<FloatText>());

        // Brings the time since the last hit to 1.45 seconds, with the pad still open; 0.1 more
        // passes 1.5, when the collider returns and the count starts from 0.
        stage.StepSeconds(1.5f - 0.15f - 0.05f);
        Assert.False(collider.Enabled);
        stage.StepSeconds(0.1f);
        Assert.True(collider.Enabled);
        Assert.Equal(0f, pad.GetComponent<Odrazadlo>()!._odrazadloHits);
    }

    /// <summary>The kick replaces the ball's velocity by 100 x its speed as a one-off force (2 x the speed for a ball of mass 1), within the bounds.</summary>
    [Theory]
    [InlineData(180, 0, 0, -250f, 0f)]
    [InlineData(180, 3000, 0, -60f, 60f)]
    [InlineData(90, 0, 1000, -250f, 20f)]
    public void TheKickFollowsTheAngleAndTheBounds(int angle, int min, int max, float incoming, float expectedSpeed)
    {
        using var stage = new ElementStage();
        stage.Add(Pad(angle, min, max, 5));
        stage.Step();
        var samples = new List<(int Hits, Vector2 Velocity)>();
        // Records hits and velocity together after each step, because the speed just before the
        // contact is gone once the kick has replaced it.
        stage.AfterEveryStep(_ => samples.Add((stage.Engine._comboCouter, stage.Ball.Velocity)));
        stage.Throw(new Vector2(0, 25), new Vector2(0, incoming));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        stage.Step();

        var kicked = samples.FindIndex(s => s.Hits == 1);
        // The sample before the first one with a hit holds the speed at which the ball arrived,
        // including what it gained while falling.
        var atContact = samples[kicked - 1].Velocity.Length();
        var speed = expectedSpeed > 0 ? expectedSpeed : 2 * atContact;
        var radians = angle * MathF.PI / 180;
        // Angles start from straight down: 0 gives (0, -1), 90 gives (1, 0) and 180 gives (0, 1).
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        // Along the kick, less the pull of one step; across it the pad may take the fall of that step.
        var expected = speed + Vector2.Dot(new Vector2(0, -600 * GameTime.FixedDeltaTime), direction);
        var actual = samples[kicked].Velocity;
        Assert.True(MathF.Abs(Vector2.Dot(actual, direction) - expected) < 1f, $"kicked with {actual}, expected {expected} along {direction} (contact speed {atContact})");
        // The cross product with a unit direction is the sideways part of the velocity, which may
        // be up to 3.
        Assert.True(MathF.Abs(actual.X * direction.Y - actual.Y * direction.X) < 3f, $"kicked with {actual} off {direction}");
    }

    [Fact]
    public void ABallRestingOnItIsKickedOncePerSecondWithoutScoring()
    {
        using var stage = new ElementStage();
        // Angle 0 pushes down into the pad and both bounds of 1 keep the force tiny, so the ball
        // stays in contact instead of flying off.
        var pad = stage.Add(Pad(0, 1, 1, 10));
        var image = pad.Transform.Find("Image")!.GameObject.GetComponent<SpriteRenderer>()!;
        stage.Step();
        stage.Throw(new Vector2(0, 20), Vector2.Zero);

        var kicks = 0;
        var wasLit = false;
        for (var frame = 0; frame < stage.Scene.Host.FramesFor(3.4f); frame++)
        {
            stage.Step();
            var lit = image.Sprite!.Name == "table1/trampoline_1_lit";
            // Only the change from rest to lit counts, so a picture that stays lit over several
            // frames is one kick.
            if (lit && !wasLit)
            {
                kicks++;
            }
            wasLit = lit;
        }
        // The landing is the one hit; each further second of contact adds a kick.
        Assert.Equal(4, kicks);
        // The score is that of the landing alone, already moved out of the combo, whose counter is
        // back at 0; the three later kicks added nothing.
        Assert.Equal(10, stage.Engine._scoreInstant);
        Assert.Equal(0, stage.Engine._comboCouter);
    }
}
