/*
 * Drives a double-up hole, built from an inline table fixture, on a stepped stage, from the ball
 * falling in to its release or return. Place builds the fixture and hands out the hole, its
 * trigger and the return point's trigger; Swallow then drops the ball in and waits for the card
 * game to open. The tests settle the card game by hand: they lift the CardGame pause first and
 * then call Shoot with won or lost, because the hole stands still while the pause lasts. The combo
 * counters, the two triggers and the ball's kinematic flag show which stage the hole has reached.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Game.Features;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Elements;

namespace Flipora.Game.Tests.Features;

public sealed class DoubleUpHoleTests
{
    /// <summary>A hole at (60, 100) with its return point at (-120, 150).</summary>
    private static string Hole(int level) => $$"""
        {
          "name": "Fixture",
          "children": [
            {
              "name": "Hole",
              "position": [60, 100],
              "components": [
                { "type": "CircleCollider2D", "Radius": 18, "IsTrigger": true },
                { "type": "DoubleUpDiera", "_addScore": {{10_000 * level}}, "_maxLevel": {{level}}, "DieraImage": "@Hole/Image", "ReturnObject": "@Return" }
              ],
              "children": [ { "name": "Image", "components": [ { "type": "SpriteRenderer", "Sprite": "table3/double_up_rest" } ] } ]
            },
            {
              "name": "Return",
              "position": [-120, 150],
              "components": [ { "type": "CircleCollider2D", "Radius": 14, "IsTrigger": true } ]
            }
          ]
        }
        """;

    /// <summary>
    /// Takes one step between building the fixture and returning its components, so the hole has
    /// lived through a frame before a ball is thrown at it or Shoot is called. The exit is the
    /// return point's collider, which a won game shuts along with the hole.
    /// </summary>
    private static (DoubleUpDiera Hole, CircleCollider2D Trigger, CircleCollider2D Exit) Place(ElementStage stage, int level = 1)
    {
        var fixture = stage.Add(Hole(level));
        var hole = fixture.Transform.Find("Hole")!.GameObject;
        stage.Step();
        return (hole.GetComponent<DoubleUpDiera>()!, hole.GetComponent<CircleCollider2D>()!,
            fixture.Transform.Find("Return")!.GameObject.GetComponent<CircleCollider2D>()!);
    }

    /// <summary>Drops the ball into the hole and waits for the card game to open over the paused table.</summary>
    private static void Swallow(ElementStage stage)
    {
        // The start is 30 above the hole's centre and the trigger's radius is 18, so the ball's
        // centre starts outside and has to travel in.
        stage.Throw(new Vector2(60, 130), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Scene.TopScreen == ScreenIds.DoubleWinCardsPopup, 1.5f), "the card game did not open");
    }

    /// <summary>
    /// The fixture's _addScore is 10,000 times the level. With the combo of 300 already running,
    /// level 1 stakes 10,300 and level 3 stakes 30,300.
    /// </summary>
    [Theory]
    [InlineData(1, 10_000)]
    [InlineData(3, 30_000)]
    public void TheBonusAndTheCombosBeforeItAreBankedAsTheStakeBeforeTheCardGameOpens(int level, int bonus)
    {
        using var stage = new ElementStage();
        var (hole, trigger, _) = Place(stage, level);
        Assert.Same(hole, DoubleUpDiera.Instance);
        Assert.Equal(level, hole._maxLevel);
        // This hit comes first and is still unbanked, which is why the hole's own hit is awaited
        // below as combo count 2.
        stage.Engine.ReportCombo(300, false);

        stage.Throw(new Vector2(60, 130), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 2, 0.5f));
        Assert.Equal(300 + bonus, stage.Engine._comboScoreCouter);
        Assert.False(trigger.Enabled);
        Assert.True(stage.Ball.IsKinematic);
        Assert.Single(hole.GameObject.GetComponentsInChildren<FloatText>());
        // The points are still only in the combo here; they reach the score by the time the card
        // game opens.
        Assert.Equal(0, stage.Engine._scoreInstant);

        Assert.True(stage.StepUntil(() => stage.Scene.TopScreen == ScreenIds.DoubleWinCardsPopup, 1.2f));
        Assert.Equal(300 + bonus, stage.Engine._scoreInstant);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(Vector2.Distance(stage.Ball.Position, new Vector2(60, 100)) < 0.5f, $"ball at {stage.Ball.Position}");

        // While the card game is open nothing of the hole moves on: the ball stays in it, the hole stays shut.
        stage.StepSeconds(3f);
        Assert.True(stage.Ball.IsKinematic);
        Assert.False(trigger.Enabled);
        Assert.True(Vector2.Distance(stage.Ball.Position, new Vector2(60, 100)) < 0.5f);
    }

    [Fact]
    public void AWonGameBringsTheBallBackAtTheReturnPointAndAddsAHitTwoPointEightEightSecondsLater()
    {
        using var stage = new ElementStage();
        var (hole, trigger, exit) = Place(stage);
        Swallow(stage);
        stage.StepSeconds(2f);
        // Taken as a baseline, so the loop below looks for a change in the count and not for a
        // fixed number.
        var hits = stage.Engine._comboCouter;

        // The pause has to go before the steps that follow, since the table's time scale is 0
        // while the card game is open and the shrinking would not advance.
        stage.Engine.SetPause(false, PauseReason.CardGame);
        hole.Shoot(true);
        Assert.False(trigger.Enabled);
        Assert.False(exit.Enabled);
        stage.StepSeconds(0.5f);
        Assert.True(stage.Ball.IsKinematic, "the ball left the hole before it had shrunk away");
        Assert.True(stage.Ball.Transform.LocalScale.X < 0.6f);
        Assert.True(stage.StepUntil(() => !stage.Ball.IsKinematic, 0.5f));
        // Being let go and being at the return point are checked apart: up to 0.5 s for the
        // release, then 0.1 s to be within 3 units of (-120, 150).
        Assert.True(stage.StepUntil(() => Vector2.Distance(stage.Ball.Position, new Vector2(-120, 150)) < 3f, 0.1f), $"ball came out at {stage.Ball.Position}");
        Assert.InRange(stage.Ball.Velocity.Length(), 0f, 30f);

        stage.StepSeconds(0.25f);
        Assert.Equal(1f, stage.Ball.Transform.LocalScale.X, 3);
        var frames = 0;
        // The cap of 300 frames ends the wait when no hit comes, so a missing hit fails the
        // assertions and does not hang the run.
        while (stage.Engine._comboCouter == hits && frames < 300)
        {
            stage.Step();
            frames++;
        }
        // Adds up the time since Shoot: 0.89 s taken for the ball's way out, 0.25 s for growing
        // back, and the frames counted here. A hit 1.74 s into the loop gives 0.89 + 0.25 + 1.74 =
        // 2.88 s.
        Assert.InRange(0.89f + 0.25f + frames * stage.Scene.Host.FrameTime, 2.8f, 2.95f);
        Assert.True(trigger.Enabled);
        Assert.True(exit.Enabled);
    }

    [Fact]
    public void ALostGameDropsTheBallFromTheHoleWithoutAHitAndReopensTwoSecondsLater()
    {
        using var stage = new ElementStage();
        var (hole, trigger, exit) = Place(stage);
        Swallow(stage);
        var banked = stage.Engine._scoreInstant;
        stage.StepSeconds(2f);

        stage.Engine.SetPause(false, PauseReason.CardGame);
        hole.Shoot(false);
        // One step is enough after a loss, as the ball is released where it lies with no shrinking
        // first, and the return point stays open.
        stage.Step();
        Assert.False(stage.Ball.IsKinematic);
        Assert.True(exit.Enabled);
        stage.StepSeconds(0.3f);
        Assert.True(stage.Ball.Position.Y < 95f && MathF.Abs(stage.Ball.Position.X - 60) < 1f, $"ball at {stage.Ball.Position}");
        // With the 0.3 s before it this makes 1.9 s since the loss, still too early; the 0.2 s
        // that follow pass the two-second mark and the trigger opens.
        stage.StepSeconds(1.6f);
        Assert.False(trigger.Enabled);
        stage.StepSeconds(0.2f);
        Assert.True(trigger.Enabled);
        Assert.Equal(banked, stage.Engine._scoreInstant);
        Assert.Equal(0, stage.Engine._comboCouter);
    }

    [Fact]
    public void ACardGameCollectedWithoutABallInTheHoleLeavesTheBallWhereItIs()
    {
        using var stage = new ElementStage();
        var (hole, trigger, _) = Place(stage);
        // A win is the telling case, because it is the result that would carry a held ball to the
        // return point.
        hole.Shoot(true);
        stage.StepSeconds(1.5f);
        // Still in the plunger lane, resting on the plunger.
        Assert.True(MathF.Abs(stage.Ball.Position.X - 213) < 1f && stage.Ball.Position.Y < -330, $"the ball was taken to {stage.Ball.Position}");
        Assert.False(stage.Ball.IsKinematic);
        Assert.True(trigger.Enabled);
    }

    [Fact]
    public void OnlyTheBallInPlayIsSwallowed()
    {
        using var stage = new ElementStage();
        var (_, trigger, _) = Place(stage);
        // A second ball, made from the same prefab but not the one the engine has in play, is set
        // 40 above the hole's centre. Being swallowed would shut the trigger, add a hit and make
        // the ball kinematic.
        var stray = EngineObject.Instantiate(Resources.Load(Prefabs.Ball)!, stage.Scene.Table.Transform).GetComponent<Rigidbody2D>()!;
        stray.Transform.LocalPosition = new Vector3(60, 140, 0);
        stage.StepSeconds(0.5f);
        Assert.True(trigger.Enabled);
        Assert.Equal(0, stage.Engine._comboCouter);
        Assert.False(stray.IsKinematic);
    }

    [Fact]
    public void ABallHeldWhenThePlayerPausesGetsTheCardGameOnlyAfterTheGameResumes()
    {
        using var stage = new ElementStage();
        Place(stage);
        stage.Throw(new Vector2(60, 130), new Vector2(0, -100));
        Assert.True(stage.StepUntil(() => stage.Engine._comboCouter == 1, 0.5f));
        // This is the player's own pause, without the CardGame reason, and it begins after the
        // hole has taken the ball but before the cards are due.
        stage.Engine.SetPause(true);
        stage.StepSeconds(2f);
        Assert.NotEqual(ScreenIds.DoubleWinCardsPopup, stage.Scene.TopScreen);

        stage.Engine.SetPause(false);
        // Two steps suffice, so the hole's wait ran out during the pause and only the opening was
        // held back.
        stage.Step(2);
        Assert.Equal(ScreenIds.DoubleWinCardsPopup, stage.Scene.TopScreen);
        Assert.Equal(0f, GameTime.TimeScale);
    }
}
