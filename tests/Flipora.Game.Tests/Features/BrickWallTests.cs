/*
 * Tests a wall of bricks that drops in column by column, is broken by the ball and is replaced by
 * a wall of the next level. Build places the holder and steps one frame so that the bricks exist,
 * still in the air. The tests then let time pass until bricks land, which Solid reads from their
 * colliders, and strike them with Hit. Score, combo, spare balls and the holder's BrickList show
 * the outcome.
 */
using System.Numerics;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Game.Features;
using Flipora.Game.Table;
using Flipora.Game.Tests.Elements;

namespace Flipora.Game.Tests.Features;

public sealed class BrickWallTests
{
    /// <summary>A wall whose holder stands at (0, 100): its bricks fill x -205..150 and y 36..264 of the table.</summary>
    private const string Wall = """
        { "name": "Wall", "position": [0, 100], "components": [ { "type": "BrickHolderScript" } ] }
        """;

    private static bool Solid(BrickScript brick) => brick.GetComponent<BoxCollider2D>()!.Enabled;

    /// <summary>
    /// The ball is held from the start so that it cannot fall into the scene or meet the wall.
    /// Tests that strike a brick free it through Hit.
    /// </summary>
    private static BrickHolderScript Build(ElementStage stage)
    {
        var holder = stage.Add(Wall).GetComponent<BrickHolderScript>()!;
        stage.Ball.IsKinematic = true;
        stage.Step();
        return holder;
    }

    /// <summary>Throws the ball up at the brick from just below it, until the brick takes the hit (or breaks).</summary>
    private static void Hit(ElementStage stage, BrickScript brick)
    {
        // A growing combo counter is the sign that the brick was struck. The comparison is with
        // the count before the throw, because earlier hits may still be in it.
        var hits = stage.Engine._comboCouter;
        var at = brick.Transform.Position;
        stage.Ball.IsKinematic = false;
        // Bricks are 28 high, so 30 below the centre the ball, 12 in radius, starts just clear of
        // the lower edge. It would overlap a brick in the row beneath, so that place has to be
        // empty.
        stage.Throw(new Vector2(at.X, at.Y - 30), new Vector2(0, 300));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter > hits, 0.3f), $"the brick at {at} was not hit");
        // Parks the ball left of and below the wall and holds it, so that it cannot strike again
        // while the test goes on.
        stage.Throw(new Vector2(-215, -100), Vector2.Zero);
        stage.Ball.IsKinematic = true;
        stage.Step();
    }

    [Fact]
    public void FortyBricksDropInColumnByColumnAndCanBeHitOnlyOnceLanded()
    {
        using var stage = new ElementStage();
        var holder = Build(stage);
        var bricks = holder.BrickList.ToList();
        Assert.Equal(40, bricks.Count);
        // Taken while the bricks are still in the air; the last assertion compares these places
        // with the landed ones to show that the bricks really moved.
        var places = bricks.Select(b => (b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y)).ToHashSet();
        Assert.All(bricks, b => Assert.Equal(1, b.Level));
        Assert.All(bricks, b => Assert.False(Solid(b)));

        stage.StepSeconds(1.25f);
        var expected = new HashSet<(float, float)>();
        for (var i = 0; i < 8; i++)
        {
            foreach (var y in new[] { -50f, 0f, 50f, 100f, 150f })
            {
                // Eight columns 45 apart, from -185 for i = 0 to 130 for i = 7, with five rows
                // each make the 40 bricks. The sets must match exactly, so bricks have to land on
                // their places without any remainder.
                expected.Add((45 * i - 185, y));
            }
        }
        Assert.Equal(expected, bricks.Select(b => (b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y)).ToHashSet());
        Assert.All(bricks, b => Assert.True(Solid(b)));
        Assert.NotEqual(expected, places);
    }

    [Fact]
    public void TheFirstColumnLandsAfterHalfASecondAndTheLastAfterOnePointTwo()
    {
        using var stage = new ElementStage();
        var holder = Build(stage);
        // Bricks can be found by their final X while still falling, since the drop changes their
        // height alone.
        var first = holder.BrickList.First(b => b.Transform.LocalPosition.X == -185);
        var last = holder.BrickList.Last(b => b.Transform.LocalPosition.X == 130);
        // The checks at 0.45 and 0.55 s bracket the first landing, and those at 1.15 and 1.25 s
        // the last. Seven columns in 0.7 s means each lands 0.1 s after the one before.
        stage.StepSeconds(0.45f);
        Assert.False(Solid(first));
        stage.StepSeconds(0.1f);
        Assert.True(Solid(first));
        Assert.False(Solid(last));
        Assert.True(last.Transform.Position.Y > 300, $"the last column is already at {last.Transform.Position.Y}");
        stage.StepSeconds(0.6f);
        Assert.False(Solid(last));
        stage.StepSeconds(0.1f);
        Assert.True(Solid(last));
    }

    [Fact]
    public void ABrickOfLevelThreePaysItsPointsTimesThreeThenTwoThenOneAndBreaks()
    {
        using var stage = new ElementStage();
        var holder = Build(stage);
        stage.StepSeconds(1.3f);
        // This is a bottom brick of the fifth column (45 * 4 - 185 = -5), so the ball can reach it
        // from below.
        var brick = holder.BrickList.First(b => b.Transform.LocalPosition is { X: -5, Y: -50 });
        brick.SetLevel(3);

        var picture = brick.Image!.GetComponent<SpriteRenderer>()!;
        var scores = new List<long>();
        for (var hit = 0; hit < 3; hit++)
        {
            // Measured per hit, since the combo score adds up: the brick's 100 points count times
            // the hits it had left, giving 300, 200 and 100.
            var before = stage.Engine._comboScoreCouter;
            Hit(stage, brick);
            scores.Add(stage.Engine._comboScoreCouter - before);
            if (hit < 2)
            {
                // A hit flashes the brick in the picture of the hits it has left.
                Assert.Equal($"table5/brick_{2 - hit}_lit", picture.Sprite!.Name);
                stage.StepSeconds(0.12f);
                Assert.Equal($"table5/brick_{2 - hit}_rest", picture.Sprite!.Name);
            }
        }
        Assert.Equal([300L, 200L, 100L], scores);
        // A broken brick leaves the holder's list and goes back to its pool instead of being
        // destroyed.
        Assert.True(brick.GetComponent<PoolableItem>()!.IsIdle);
        Assert.Equal(39, holder.BrickList.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    public void ABrickTakesBetweenOneAndFourHits(int level, int hits)
    {
        using var stage = new ElementStage();
        var holder = Build(stage);
        var brick = holder.BrickList[0];
        // Levels are limited to 1..4: 0 becomes 1 and 9 becomes 4, while 2 and 4 stay as they are.
        brick.SetLevel(level);
        Assert.Equal(hits, brick.Level);
    }

    [Fact]
    public void ClearingTheWallDropsInAWallOfTheNextLevelAndRefillsTheSpareBallsToTwo()
    {
        using var stage = new ElementStage();
        var holder = Build(stage);
        stage.StepSeconds(1.3f);
        // The spare balls are emptied first, so the two found later can only have come from
        // clearing the wall.
        stage.Engine._livesCount = 0;
        stage.Engine.RefreshZasobnik();
        var first = holder.BrickList.ToList();
        // Goes from the bottom row up, because a brick can be struck from below only once the one
        // beneath it is gone. The copy is needed since hits change BrickList, and the Contains
        // check skips a brick that has already broken.
        foreach (var brick in first.OrderBy(b => b.Transform.LocalPosition.Y).ThenBy(b => b.Transform.LocalPosition.X).ToList())
        {
            if (holder.BrickList.Contains(brick))
            {
                Hit(stage, brick);
            }
        }
        Assert.Equal(2, holder.Level);
        Assert.Equal(40, holder.BrickList.Count);
        Assert.All(holder.BrickList, b => Assert.Equal(2, b.Level));
        Assert.All(holder.BrickList, b => Assert.False(Solid(b)));
        Assert.Equal(2, stage.Engine._livesCount);
        Assert.Equal(2, stage.Scene.Table.GetComponentInChildren<BallHolderScript>()!.BallCount);
        // Points may have been cashed or still be in the running combo, so both are added: 40
        // bricks at 100 each.
        Assert.Equal(40 * 100, stage.Engine._scoreInstant + stage.Engine._comboScoreCouter);

        // The old wall's bricks come back in the new one (the last to break reaches the pool only after the new wall was laid),
        // and each still reports its break once.
        Assert.Equal(39, holder.BrickList.Count(first.Contains));
        var again = holder.BrickList[0];
        stage.StepSeconds(1.3f);
        // Bricks of the second wall have level 2, so it takes two hits to break one. A break
        // reported twice would show in the count below.
        Hit(stage, again);
        Hit(stage, again);
        Assert.Equal(39, holder.BrickList.Count);
        Assert.Equal(2, holder.Level);
    }

    [Fact]
    public void ABrickLandingOnTheBallWaitsUntilTheBallHasLeftItsPlace()
    {
        using var stage = new ElementStage();
        var holder = Build(stage);
        // The list runs column by column, bottom to top: the third brick is the middle one of the first column.
        var brick = holder.BrickList[2];
        // The third brick's place is local y 50, which is 150 on the table with the holder at 100.
        // Build left the ball kinematic, so it stays there and blocks the landing.
        stage.Throw(new Vector2(-185, 150), Vector2.Zero);
        stage.StepSeconds(0.6f);
        Assert.False(Solid(brick));
        Assert.True(Solid(holder.BrickList[0]));

        stage.Throw(new Vector2(-215, -100), Vector2.Zero);
        // With the place free again the brick becomes solid within two frames, without waiting for
        // another drop.
        stage.Step(2);
        Assert.True(Solid(brick));
    }
}
