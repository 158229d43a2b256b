/*
 * Checks what becomes of the table when the level screen is shown, shown over itself, replaced by
 * another screen or given a table that cannot be loaded, and what the player can see and touch
 * meanwhile. xUnit makes a new instance of the class for each test case, so `_run` is a game of
 * its own each time, and no table is up until the test calls Play. The tests then work the game
 * with keys, touches and frame steps on the host, and read the outcome from the engine's fields,
 * the open popups and the static LevelEngine.Instance.
 */
using Flipora.Engine.UI;
using Flipora.Engine.Physics;
using Flipora.Engine.Input;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Engine.Timing;
using Flipora.Game.Controls;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Tests;

namespace Flipora.Game.Tests.InGame;

public sealed class LevelScreenTests : IDisposable
{
    private readonly TableRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void ShowingTheScreenBuildsTheChosenTableInTheWorldAndStartsItInPlayMode()
    {
        _run.Play();

        var table = Assert.Single(TableRun.Tables());
        Assert.Same(table, _run.Screen._currentLevel);
        Assert.Null(table.Transform.Parent);
        Assert.Equal(Vector3.Zero, table.Transform.Position);
        Assert.Equal(Vector3.One, table.Transform.LocalScale);
        var engine = table.GetComponent<LevelEngine>()!;
        Assert.Same(engine, LevelEngine.Instance);
        Assert.False(engine._isUpgradeMode);
        Assert.True(engine._canPlay);
        Assert.NotNull(engine._activeBall);
        Assert.Equal(1, engine._livesCount);
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        // Showing the screen also points the flying cash at this screen's own balances, so what is
        // won on the table flies to panels in view.
        Assert.Same(_run.Screen.SoftCurrencyButton!.GameObject, FloatCashScript.Instance.CurrencyPanel);
        Assert.Same(_run.Screen.HardCurrencyButton!.GameObject, FloatCashScript.Instance.HardCurrencyPanel);
    }

    [Fact]
    public void ShowingTheScreenOverItselfLeavesOneFreshTable()
    {
        _run.Play();
        var first = _run.Engine;
        // Values a new engine cannot have: the zeros checked below prove that nothing was carried
        // over from the first table.
        first._scoreInstant = 5000;
        first.SecondChanceCount = 2;

        _run.Play();

        var table = Assert.Single(TableRun.Tables());
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, _run.Engine);
        Assert.Same(table.GetComponent<LevelEngine>(), _run.Engine);
        Assert.Equal(0, _run.Engine._scoreInstant);
        Assert.Equal(0, _run.Engine.SecondChanceCount);
        Assert.NotNull(_run.Engine._activeBall);
    }

    [Fact]
    public void AnotherScreenDestroysTheTable()
    {
        _run.Play();
        var engine = _run.Engine;

        _run.Holder.ShowScreen(ScreenIds.LevelSelectorScreen);
        _run.Run.Host.Step();

        Assert.True(engine.IsDestroyed);
        Assert.Empty(TableRun.Tables());
        Assert.Null(_run.Screen._currentLevel);
        Assert.Null(LevelEngine.Instance);
    }

    [Fact]
    public void ATouchOnTheBalanceUnderTheLeftFlipperWorksTheFlipper()
    {
        _run.Play();
        // Holding Down pulls the plunger and letting go launches; the wait ends as soon as the
        // engine reports the launch, or fails after 3 seconds.
        _run.Run.Host.HoldKey(Key.Down, 1f);
        Assert.True(_run.Run.Host.StepUntil(() => _run.Engine._isBallStarted, 3f), "the ball was not launched");
        var hinge = _run.Engine.Transform.Find("FlipperLeft/Body")!.GameObject.GetComponent<HingeJoint2D>()!;
        var rest = hinge.JointAngle;
        var coins = _run.Screen.SoftCurrencyButton!.Transform.Position;

        // The point lies 40 units left of the balance's position, converted because touches are
        // set in screen coordinates while the balance is placed in the overlay's.
        InputState.SetTouch(0, Canvas.OverlayToScreen(new Vector2(coins.X - 40, coins.Y)));
        _run.Run.Host.StepSeconds(0.2f);
        var raised = hinge.JointAngle;
        // Null lifts the finger.
        InputState.SetTouch(0, null);
        _run.Run.Host.Step();

        // Only the size of the turn counts, not its direction: from 10 to -30 degrees is a turn of
        // 40 and passes, while a slight tremble of the hinge does not.
        Assert.True(MathF.Abs(raised - rest) > 20, $"the coin balance swallowed the touch: the left flipper moved {raised - rest} degrees");
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void EscapeOrPOnATableInPlayOpensTheMenuAndPauses(Key key)
    {
        _run.Play();
        var ball = _run.Engine._activeBallRigidBody!;

        _run.Run.Host.HoldKey(key, 0.05f);

        Assert.Equal(ScreenIds.IngameMenuPopup, _run.TopScreen);
        Assert.Equal(0f, GameTime.TimeScale);
        // While the menu is up the flipper and plunger keys move nothing.
        var before = ball.Position;
        // Covers both the pull and the half second after the release, when a launch would show.
        // Exact equality can be asked for because a time scale of 0 leaves the ball where it is.
        _run.Run.Host.HoldKey(Key.Down, 0.5f);
        _run.Run.Host.StepSeconds(0.5f);
        Assert.Equal(before, ball.Position);
        // P again does not stack a second menu.
        _run.Run.Host.HoldKey(Key.P, 0.05f);
        Assert.Equal([ScreenIds.IngameMenuPopup], _run.OpenPopups);
    }

    /// <summary>
    /// Two ways to fail: the first name is not registered by the test, the second is registered
    /// below with a loader that throws.
    /// </summary>
    public static TheoryData<string?> UnloadableTables => new() { "Levels/none", "Levels/broken" };

    [Theory]
    [MemberData(nameof(UnloadableTables))]
    public void ATableThatCannotBeLoadedLeavesNoTableAndTouchesNoOtherEngine(string? level)
    {
        // The expected text stops before the table's own name, so it fits both cases.
        using var expected = LogErrors.Expect("table \"Levels/");
        Resources.Register("Levels/broken", () => throw new DocumentException("broken.json", "children", "not a list"));
        // A table shown elsewhere for upgrading: the failed start must leave its engine alone.
        var other = EngineObject.Instantiate(Resources.Load(TableRun.Table)!).GetComponent<LevelEngine>()!;
        // Upgrade mode is the opposite of what a start sets, so a start that reached this engine
        // would show in the mode, in `_canPlay` or in a served ball.
        other._isUpgradeMode = true;
        _run.State.CurrentLevel = level;
        var errors = new List<string>();
        Log.AddListener((lvl, line) =>
        {
            if (lvl == LogLevel.Error)
            {
                errors.Add(line);
            }
        });

        _run.Play();

        Assert.Null(_run.Screen._currentLevel);
        Assert.Same(other, LevelEngine.Instance);
        Assert.True(other._isUpgradeMode);
        Assert.False(other._canPlay);
        Assert.Null(other._activeBall);
        // The failure must be reported three ways: an error line in the log, an exception event in
        // the analytics and a popup for the player.
        Assert.Contains(errors, e => e.StartsWith("VMLog e: ", StringComparison.Ordinal));
        Assert.Contains(_run.Run.Analytics.Events, e => e.Name == "exception");
        Assert.Equal([ScreenIds.InfoPopup], _run.OpenPopups);
        Assert.Equal("This table could not be loaded, so it cannot be played now. Your coins, gems and upgrades are kept.",
            _run.Run.View<Flipora.Game.Screens.InfoPopupView>(ScreenIds.InfoPopup).Message!.Value);

        // Closing the message has to lead back to the selector, as the level screen beneath has no
        // table to play.
        _run.Run.Press("InfoPopup/Panel/CloseButton");
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
    }

    [Fact]
    public void ANewPlayerSeesTheLaunchHintUntilTheFirstLaunchOfTheFirstGame()
    {
        // `_run` belongs to a player past the first game, so the hint needs a run of its own with
        // no games played.
        using var first = new TableRun(gamesPlayed: 0);
        first.Play();
        var hint = first.Screen.FirstBallHint!;
        first.Run.Host.Step();
        Assert.True(hint.GameObject.ActiveSelf, "no hint for a new player");
        Assert.Equal("Hold Down or Space to launch, Left/Right flip", hint.Value);
        // Setting the flag stands in for a real launch; the hint follows it on the next step.
        first.Engine._isBallStarted = true;
        first.Run.Host.Step();
        Assert.False(hint.GameObject.ActiveSelf, "the hint stayed after the launch");
    }

    [Fact]
    public void TheLaunchHintNamesTheKeysAsBound()
    {
        using var first = new TableRun(gamesPlayed: 0);
        // The keys are changed before Play, so the screen finds the new bindings when it is shown.
        var keys = Runtime.Services.Get<ActionMap>();
        keys.Plunger = [Key.S];
        // Two keys on one flipper: the hint names the first only, "A" and not "A/Left".
        keys.LeftFlipper = [Key.A, Key.Left];
        keys.RightFlipper = [Key.D];
        first.Play();
        first.Run.Host.Step();
        Assert.Equal("Hold S to launch, A/D flip", first.Screen.FirstBallHint!.Value);
    }

    [Fact]
    public void APlayerPastTheFirstGameSeesNoLaunchHint()
    {
        _run.Play();
        _run.Run.Host.Step();
        Assert.False(_run.Screen.FirstBallHint!.GameObject.ActiveSelf, "a player past the first game sees the hint");
    }
}
