/*
 * Plays a table through the in-game menu by pressing buttons by path, then checks the open popups,
 * the time scale, the ball and the saved settings. The constructor starts a game, so a test begins
 * with a ball on the table. Most tests open the menu with the level screen's back button, then
 * leave it by Continue, the back key or Exit with its Yes/No confirmation. Pausing shows as a
 * GameTime.TimeScale of 0, and waits are made by stepping the host rather than by real time.
 */
using Flipora.Engine.Timing;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Tests;

namespace Flipora.Game.Tests.InGame;

public sealed class IngameMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a run is not shared between
    /// tests.
    /// </summary>
    private readonly TableRun _run = new();

    public IngameMenuTests() => _run.Play();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up on each read, so a test that restarts the game does not go on using a view it took
    /// earlier.
    /// </summary>
    private IngameMenuPopupView Menu => _run.Run.View<IngameMenuPopupView>(ScreenIds.IngameMenuPopup);

    private bool CashLayerShown => FloatCashScript.Instance.GameObject.ActiveSelf;

    [Fact]
    public void TheBackButtonPausesUnderTheMenuAndContinueResumes()
    {
        _run.Run.Press("LevelScreen/BackButton");
        Assert.Equal(ScreenIds.IngameMenuPopup, _run.TopScreen);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(CashLayerShown);
        var ball = _run.Engine._activeBallRigidBody!;
        var before = ball.Position;
        // A second of frames goes by with the scale at 0; a ball that ignored the pause would fail
        // the exact position check below.
        _run.Run.Host.StepSeconds(1);
        Assert.Equal(before, ball.Position);

        _run.Run.Press("IngameMenuPopup/Panel/ContinueButton");
        Assert.Empty(_run.OpenPopups);
        Assert.True(CashLayerShown);
        // Play resumes after a count of three, two, one over the still table.
        var count = new List<string>();
        // The condition also records the count: a label is added only when it differs from the
        // last one, so a "3" seen over many frames is listed once.
        Assert.True(_run.Run.Host.StepUntil(() =>
        {
            var label = _run.Run.View<LevelScreenView>(ScreenIds.LevelScreen).Countdown!.Label!;
            if (label.GameObject.ActiveSelf && (count.Count == 0 || count[^1] != label.Value))
            {
                count.Add(label.Value);
            }
            // Time may run only once the label is hidden, so both changes must be in place by the
            // same poll.
            Assert.True(GameTime.TimeScale == 0 || !label.GameObject.ActiveSelf, "the ball moved during the count");
            return GameTime.TimeScale == 1f;
        }, 4f), "play did not resume");
        Assert.Equal(["3", "2", "1"], count);
        // This can be exact because the wait ends at the first poll that sees a scale of 1, before
        // further frames move the ball.
        Assert.Equal(before, ball.Position);
        Assert.Same(ball, _run.Engine._activeBallRigidBody);
    }

    [Fact]
    public void PausingAgainDuringTheCountStopsItUntilTheNextContinue()
    {
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ContinueButton");
        _run.Run.Host.StepSeconds(1);
        _run.Run.Press("LevelScreen/BackButton");
        // Four seconds is as long as the other tests allow a count to finish, so one still running
        // behind the menu would have set the scale back to 1.
        _run.Run.Host.StepSeconds(4);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(ScreenIds.IngameMenuPopup, _run.TopScreen);
    }

    [Fact]
    public void TheBackKeyOnTheMenuContinuesTheGame()
    {
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Back();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        Assert.True(_run.Run.Host.StepUntil(() => GameTime.TimeScale == 1f, 4f), "play did not resume after the count");
    }

    [Fact]
    public void ExitWithBallsLeftEndsTheGameAtOnceWithoutASecondChance()
    {
        var played = _run.State.GamePlayedCout;
        // Taken before the exit, so that the same ball can be checked after the game has ended.
        var ball = _run.Engine._activeBall!;
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");
        Assert.Equal([ScreenIds.IngameMenuPopup, ScreenIds.ExitTablePopup], _run.OpenPopups);
        var message = _run.Run.View<ExitTablePopupView>(ScreenIds.ExitTablePopup).Transform.Find("Panel/Message")!.GetComponent<Flipora.Engine.UI.Text>()!;
        Assert.Contains("counts as played", message.Value);
        // Opening the confirmation ends nothing yet: the ball goes only after Yes.
        Assert.False(ball.IsDestroyed);
        Assert.Equal(0f, GameTime.TimeScale);
        _run.Run.Press("ExitTablePopup/Panel/YesButton");

        // The whole list is compared, so the menu and the confirmation must both have closed and
        // no other popup may stand beside the game over.
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        // Unlike Continue, leaving restores the time scale at once, with no count.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(ball.IsDestroyed);
        Assert.False(_run.Engine._canPlay);
        Assert.Equal(played + 1, _run.State.GamePlayedCout);
        Assert.True(CashLayerShown);
    }

    [Fact]
    public void AGameLeftThroughTheMenuStillCountsItsBallsOnTheStripAndTheNextStartsAtTheFirst()
    {
        _run.State.CurrentLevel = "Levels/morvik";
        // The constructor has already started a game on another table; the new level is taken up
        // by playing again.
        _run.Play();
        string Balls() => _run.Engine._scoreText!.Transform.Find("Balls")!.GetComponent<Flipora.Engine.UI.Text>()!.Value;
        Assert.Equal("BALL 1/2", Balls());

        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");
        _run.Run.Press("ExitTablePopup/Panel/YesButton");
        // One frame lets the strip redraw, so a ball count changed by the exit would show here.
        _run.Run.Host.Step();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal("BALL 1/2", Balls());

        _run.Run.Host.StepSeconds(3);
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        _run.Run.Host.Step();
        Assert.Equal("BALL 1/2", Balls());
    }

    [Fact]
    public void StayingInTheExitConfirmationGoesBackToTheMenuWithTheGameIntact()
    {
        var ball = _run.Engine._activeBall!;
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");
        _run.Run.Press("ExitTablePopup/Panel/NoButton");
        // No closes just the confirmation; the menu beneath stays open and keeps the time scale at
        // 0.
        Assert.Equal([ScreenIds.IngameMenuPopup], _run.OpenPopups);
        Assert.False(ball.IsDestroyed);
        Assert.True(_run.Engine._canPlay);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void ExitWhenNoTableCouldBeLoadedLeavesForTheSelector()
    {
        // Set up before Play, which is where the missing table gets logged.
        using var expected = LogErrors.Expect("table \"Levels/none\" is missing");
        _run.State.CurrentLevel = "Levels/none";
        _run.Play();
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");
        _run.Run.Press("ExitTablePopup/Panel/YesButton");
        // With no table loaded there is no game to end, so Yes leads to the selector without a
        // game over.
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        Assert.Empty(_run.OpenPopups);
    }

    [Fact]
    public void SoundSwitchedOffInTheMenuStaysOffOnTheStartScreenAndAfterARestart()
    {
        _run.Run.Press("LevelScreen/BackButton");
        var toggle = Menu.SoundButton!.GetComponent<ToggleButton>()!;
        Assert.True(toggle.IsFirstStateActive);

        _run.Run.Press("IngameMenuPopup/Panel/SoundButton");
        // One press must reach the button, the sound model and the saved data; the saved value is
        // what the restart below depends on.
        Assert.False(toggle.IsFirstStateActive);
        Assert.False(SoundModel.Instance.GetIsSoundEnabled());
        Assert.False(_run.Run.Saved.IsSoundEnabled);

        _run.Run.Press("IngameMenuPopup/Panel/ContinueButton");
        _run.Holder.ShowScreen(ScreenIds.StartScreen);
        Assert.False(StartToggle().IsFirstStateActive);

        _run.Run.Restart();
        Assert.False(SoundModel.Instance.GetIsSoundEnabled());
        Assert.False(StartToggle().IsFirstStateActive);

        // And the menu draws its toggle from the setting each time it opens.
        _run.State.CurrentLevel = TableRun.Table;
        _run.Play();
        _run.Run.Press("LevelScreen/BackButton");
        Assert.False(Menu.SoundButton!.GetComponent<ToggleButton>()!.IsFirstStateActive);
    }

    /// <summary>
    /// Finds the toggle anew on each call, as the test reads it both before and after a restart.
    /// </summary>
    private ToggleButton StartToggle() => _run.Run.View<StartScreenView>(ScreenIds.StartScreen).SoundButton!.GetComponent<ToggleButton>()!;
}
