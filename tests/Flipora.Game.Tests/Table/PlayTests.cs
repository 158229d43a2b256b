/*
 * Plays the development table through InputState and checks what the plunger, flippers, ball and
 * popups do as the host steps. The ball's progress decides which control answers: until
 * _isBallStarted is set, touches pull the plunger and the flippers stay down, and afterwards
 * touches work the flippers. Flipper tests therefore launch the ball or set the flag first. Drain
 * is the shared way to lose a ball, and draining two in a row takes a game from its first ball to
 * its closing popup.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Table;

/// <summary>Serving, the plunger lane, the flippers and the drain on the development table, played through keys and touches.</summary>
public sealed class PlayTests
{
    /// <summary>
    /// Points in table coordinates with x = 0 as the middle; TableScene.Screen turns them into
    /// touch positions.
    /// </summary>
    private static readonly Vector2 LeftHalf = new(-150, 0);
    private static readonly Vector2 RightHalf = new(150, 0);

    /// <summary>
    /// The joint angle is about 0 at rest. Raised, the left flipper reads about 55 degrees and the
    /// right one about -55, as they turn in opposite directions.
    /// </summary>
    private static HingeJoint2D Hinge(TableScene scene, string flipper) =>
        scene.Table.Transform.Find($"{flipper}/Body")!.GameObject.GetComponent<HingeJoint2D>()!;

    private static StarterScript Plunger(TableScene scene) => scene.Table.GetComponentInChildren<StarterScript>()!;

    [Fact]
    public void ANewGameServesOneBallAtTheSpawnPointWithOneLeftInTheMagazine()
    {
        using var scene = new TableScene();
        var spawn = scene.Table.Transform.Find("Lane/BallSpawn")!.Position;
        var ball = scene.Engine._activeBall!.Transform.Position;
        Assert.True(Vector3.Distance(spawn, ball) < 1f, $"ball at {ball}, spawn at {spawn}");
        // A game has two balls: one is in the lane and the other is counted by _livesCount and
        // shown in the magazine, so Ball1 is lit and Ball2 is not.
        Assert.Equal(1, scene.Engine._livesCount);
        Assert.Equal(1, scene.Table.GetComponentInChildren<BallHolderScript>()!.BallCount);
        Assert.True(scene.Table.Transform.Find("Magazine/Ball1")!.GameObject.ActiveSelf);
        Assert.False(scene.Table.Transform.Find("Magazine/Ball2")!.GameObject.ActiveSelf);
        Assert.True(scene.Engine._canPlay);
        Assert.Equal("0", scene.Engine._scoreText!.Value);
    }

    [Theory]
    [InlineData(-150f)]
    [InlineData(150f)]
    public void InTheLaneATouchOnEitherHalfPullsThePlungerAndMovesNoFlipper(float x)
    {
        using var scene = new TableScene();
        var plunger = Plunger(scene);
        InputState.SetTouch(0, TableScene.Screen(new Vector2(x, 0)));
        // More than the full pull needs: the plunger travels 50 units at about 40 a second, which
        // takes 1.25 seconds.
        scene.Host.StepSeconds(2f);

        Assert.Equal(plunger.EndPosition, plunger.CurrentPosition);
        Assert.Equal(plunger.StartPosition.Y - 50f, plunger.EndPosition.Y);
        Assert.InRange(Hinge(scene, "FlipperLeft").JointAngle, -1f, 1f);
        Assert.InRange(Hinge(scene, "FlipperRight").JointAngle, -1f, 1f);

        InputState.SetTouch(0, null);
        // One frame after the release the plunger is back at its start, but the ball still needs
        // time to clear the lane, hence the wait for _isBallStarted.
        scene.Host.Step();
        Assert.Equal(plunger.StartPosition, plunger.CurrentPosition);
        Assert.True(scene.Host.StepUntil(() => scene.Engine._isBallStarted, 3f));
    }

    [Fact]
    public void AfterTheLaunchTouchesWorkTheFlipperOfTheirHalfAndNeverThePlunger()
    {
        using var scene = new TableScene();
        Assert.True(scene.Launch());
        var plunger = Plunger(scene);

        InputState.SetTouch(0, TableScene.Screen(LeftHalf));
        scene.Host.StepSeconds(0.1f);
        Assert.InRange(Hinge(scene, "FlipperLeft").JointAngle, 54f, 56f);
        Assert.InRange(Hinge(scene, "FlipperRight").JointAngle, -1f, 1f);
        Assert.Equal(plunger.StartPosition, plunger.CurrentPosition);

        // The first touch is still held, so two fingers work both flippers at the same time.
        InputState.SetTouch(1, TableScene.Screen(RightHalf));
        scene.Host.StepSeconds(0.1f);
        Assert.InRange(Hinge(scene, "FlipperRight").JointAngle, -56f, -54f);
        Assert.True(scene.Table.GetComponentInChildren<FlipperScriptLeft>()!.LeftDown);
        Assert.True(scene.Table.GetComponentInChildren<FlipperScriptRight>()!.RightDown);

        // Both touches are lifted before the flippers are checked for falling back to rest.
        InputState.SetTouch(0, null);
        InputState.SetTouch(1, null);
        scene.Host.StepSeconds(0.2f);
        Assert.InRange(Hinge(scene, "FlipperLeft").JointAngle, -1f, 1f);
        Assert.InRange(Hinge(scene, "FlipperRight").JointAngle, -1f, 1f);
    }

    [Theory]
    [InlineData(Key.Left, "FlipperLeft", 55f)]
    [InlineData(Key.LeftShift, "FlipperLeft", 55f)]
    [InlineData(Key.Right, "FlipperRight", -55f)]
    [InlineData(Key.RightShift, "FlipperRight", -55f)]
    public void KeysRaiseTheirFlipper(Key key, string flipper, float up)
    {
        using var scene = new TableScene();
        Assert.True(scene.Launch());
        InputState.SetKey(key, true);
        scene.Host.StepSeconds(0.1f);
        // The sign of up follows the flipper's side, and the margin of 1.5 degrees allows for the
        // joint giving a little at its limit.
        Assert.InRange(Hinge(scene, flipper).JointAngle, up - 1.5f, up + 1.5f);
        InputState.SetKey(key, false);
    }

    [Theory]
    [InlineData(Key.Left, "FlipperLeft", 1f)]
    [InlineData(Key.Right, "FlipperRight", -1f)]
    public void AFlipperStartsTurningInTheFirstPhysicsStepAfterTheFrameThatReadItsKey(Key key, string flipper, float up)
    {
        using var scene = new TableScene();
        Assert.True(scene.Launch());
        // Lets the flipper settle, so that the rest angle and the turn rates below come from the
        // key alone.
        scene.Host.StepSeconds(0.2f);
        var body = scene.Table.Transform.Find($"{flipper}/Body")!.GameObject.GetComponent<Rigidbody2D>()!;
        var rest = Hinge(scene, flipper).JointAngle;
        var turnRates = new List<float>();
        // Records the turn rate after each physics step. Multiplying by up makes a rising flipper
        // positive on both sides, so the right one, which turns negative, passes the same checks.
        PhysicsWorld.Current!.AfterStep += _ => turnRates.Add(body.AngularVelocity * up);

        InputState.SetKey(key, true);
        // Exactly one frame with the key down. The first recorded rate shows that the key was read
        // before that frame's physics ran; read afterwards, the flipper would still be at rest in
        // the first step.
        scene.Host.Step();
        InputState.SetKey(key, false);

        Assert.True(turnRates.Count > 0, "the frame ran no physics step");
        Assert.True(turnRates[0] > 100f, $"after the first step the flipper turns up at {turnRates[0]:0} deg/s");
        Assert.True((Hinge(scene, flipper).JointAngle - rest) * up > 1f, "the frame drawn after the press shows the flipper at rest");
    }

    [Fact]
    public void KeysBoundInTheSettingsFileWorkThePlungerAndFlippersInsteadOfTheDefaults()
    {
        using var scene = new TableScene(settings: """{ "keys": { "leftFlipper": ["Up"], "rightFlipper": ["Enter"], "plunger": ["Space"] } }""");
        // Long enough for a full pull of 1.25 seconds, so a ball still in the lane means that the
        // key is unbound and not that the pull was short.
        scene.Hold(Key.Down, 1.3f);
        scene.Host.StepSeconds(1f);
        Assert.False(scene.Engine._isBallStarted, "a key no longer bound to the plunger launched the ball");
        scene.Hold(Key.Space, 1.3f);
        Assert.True(scene.Host.StepUntil(() => scene.Engine._isBallStarted, 3f), "the plunger's bound key did not launch the ball");

        // The old default keys must leave both flippers at 0, while the keys from the settings
        // raise one flipper and leave the other down.
        foreach (var (key, left, right) in new[] { (Key.Left, 0f, 0f), (Key.Right, 0f, 0f), (Key.Up, 55f, 0f), (Key.Enter, 0f, -55f) })
        {
            InputState.SetKey(key, true);
            scene.Host.StepSeconds(0.1f);
            Assert.True(MathF.Abs(Hinge(scene, "FlipperLeft").JointAngle - left) < 1.5f && MathF.Abs(Hinge(scene, "FlipperRight").JointAngle - right) < 1.5f,
                $"{key} left the flippers at {Hinge(scene, "FlipperLeft").JointAngle:F0} and {Hinge(scene, "FlipperRight").JointAngle:F0} degrees");
            InputState.SetKey(key, false);
            // Gives the raised flipper time to fall, or the next key would be judged on the angle
            // left by this one.
            scene.Host.StepSeconds(0.2f);
        }
    }

    [Fact]
    public void FlippersStayDownWhileTheBallIsInTheLane()
    {
        using var scene = new TableScene();
        InputState.SetKey(Key.Left, true);
        scene.Host.StepSeconds(0.2f);
        Assert.InRange(Hinge(scene, "FlipperLeft").JointAngle, -1f, 1f);
    }

    [Fact]
    public void HoldingThePlungerPastItsTravelKeepsItFullyPulledAndPauseFreezesIt()
    {
        using var scene = new TableScene();
        var plunger = Plunger(scene);
        InputState.SetKey(Key.Down, true);
        scene.Host.StepSeconds(0.5f);
        var halfway = plunger.CurrentPosition.Y;
        // Half a second at about 40 units a second gives 20 of the 50 units, within one unit.
        Assert.Equal(plunger.StartPosition.Y - 20f, halfway, 1f);

        scene.Engine.SetPause(true);
        scene.Host.StepSeconds(1f);
        Assert.Equal(halfway, plunger.CurrentPosition.Y);
        Assert.Equal(0, GameTime.TimeScale);

        scene.Engine.SetPause(false);
        // The key was held throughout, so the pull goes on from where it froze. The remaining 30
        // units take about 0.75 seconds, and the rest of the time shows that the plunger stops at
        // its end.
        scene.Host.StepSeconds(2f);
        Assert.Equal(plunger.EndPosition, plunger.CurrentPosition);
        InputState.SetKey(Key.Down, false);
    }

    [Fact]
    public void DrainingTheLastBallOpensTheSecondChanceOrOnTheFirstGameTheGameOver()
    {
        // With one game already played the second chance is offered; with none the game is over
        // straight away. The scene is disposed at the end of each turn, so the two cases do not
        // share state.
        foreach (var (played, expected) in new[] { (1, ScreenIds.SecondChancePopup), (0, ScreenIds.GameOverPopup) })
        {
            using var scene = new TableScene(gamesPlayed: played);
            // The first drain uses up the ball in the magazine: a new one is served, _livesCount
            // falls from 1 to 0 and no popup opens.
            Drain(scene);
            Assert.NotNull(scene.Ball);
            Assert.Equal(0, scene.Engine._livesCount);
            Assert.Null(scene.TopScreen);

            Drain(scene);
            Assert.Null(scene.Engine._activeBall);
            Assert.False(scene.Engine._canPlay);
            Assert.Equal(expected, scene.TopScreen);
        }
    }

    [Fact]
    public void ThreeSecondChancesThenTheGameIsOver()
    {
        using var scene = new TableScene();
        var popups = new List<string?>();
        // Each round loses two balls, because a second chance serves one and puts one back in the
        // magazine. The fourth round comes after three chances and must end in the game over, so
        // no further chance is taken.
        for (var game = 0; game < 4; game++)
        {
            Drain(scene);
            Drain(scene);
            popups.Add(scene.TopScreen);
            // Closes the popup first, so that the next TopScreen read belongs to the next round.
            scene.Holder.CloseAllPopups();
            if (game < 3)
            {
                scene.Engine.SecondChance();
                Assert.Equal(1, scene.Engine._livesCount);
            }
        }
        Assert.Equal([ScreenIds.SecondChancePopup, ScreenIds.SecondChancePopup, ScreenIds.SecondChancePopup, ScreenIds.GameOverPopup], popups);
    }

    [Fact]
    public void ForceGameOverRemovesTheBallAndOpensTheGameOverEvenWithChancesLeft()
    {
        using var scene = new TableScene();
        var ball = scene.Engine._activeBall!;
        scene.Engine.ForceGameOver();
        // The ball is gone and the popup is open after this one frame.
        scene.Host.Step();
        Assert.True(ball.IsNullOrDestroyed());
        Assert.Equal(ScreenIds.GameOverPopup, scene.TopScreen);
    }

    [Fact]
    public void ACoinFallingIntoTheDrainGoesBackToThePoolAndCostsNoBall()
    {
        using var scene = new TableScene();
        // A minimal coin with a body and a collider, so that it falls and touches the drain as a
        // ball does, but is a PoolableItem.
        Resources.Register("Prefabs/TestCoin", () =>
        {
            var go = new GameObject("TestCoin");
            go.AddComponent<PoolableItem>();
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().Radius = 8;
            return go;
        });
        var coin = ObjectFactory._getNewObject("Prefabs/TestCoin")!;
        // The same spot above the drain that Drain uses for the ball.
        coin.Transform.Position = new Vector3(-17, -380, 0);
        scene.Host.StepSeconds(0.5f);
        // Being a child of the pool again shows that the coin was given back and not destroyed.
        Assert.Same(ObjectPool.Instance.Transform, coin.Transform.Parent);
        Assert.Equal(1, scene.Engine._livesCount);
    }

    [Fact]
    public void AHeldFlipperCradlesTheBall()
    {
        using var scene = new TableScene();
        scene.Engine._isBallStarted = true;
        InputState.SetKey(Key.Left, true);
        // The flipper has to be up before the ball is dropped on it, otherwise its swing would
        // knock the ball away.
        scene.Host.StepSeconds(0.2f);
        scene.Engine._activeBall!.Transform.Position = new Vector3(-60, -230, 0);
        scene.Ball!.Velocity = Vector2.Zero;

        scene.Host.StepSeconds(3f);

        Assert.NotNull(scene.Engine._activeBall);
        // Resting on the raised flipper the ball stays in this band of heights; had it slipped
        // past, it would have drained within the 3 seconds.
        Assert.InRange(scene.Ball!.Position.Y, -300f, -240f);
        Assert.True(scene.Ball.Velocity.Length() < 5f, $"ball still moving at {scene.Ball.Velocity}");
        InputState.SetKey(Key.Left, false);
    }

    /// <summary>Puts the ball in play above the drain and lets it fall in.</summary>
    /// <summary>Loses the ball in play once its ball save has run out, so the drain takes it for good.</summary>
    private static void Drain(TableScene scene)
    {
        // Kept in a local because the engine may serve the next ball into _activeBall as soon as
        // this one is lost, and the wait at the end must watch the old one.
        var ball = scene.Engine._activeBall!;
        // Marks the ball as launched without using the plunger. The step that follows lets the
        // engine act on it before the ball save is waited for.
        scene.Engine._isBallStarted = true;
        scene.Host.Step();
        Assert.True(scene.Host.StepUntil(() => !scene.Engine.IsBallSaveActive, 8f), "the ball save did not run out");
        ball.Transform.Position = new Vector3(-17, -380, 0);
        scene.Ball!.Velocity = new Vector2(0, -300);
        Assert.True(scene.Host.StepUntil(() => ball.IsNullOrDestroyed(), 1f), "the ball did not drain");
    }
}
