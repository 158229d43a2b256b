using Flipora.Engine.Timing;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.InGame;

public sealed class IngameMenuTests : IDisposable
{
    private readonly TableRun _run = new();

    public IngameMenuTests() => _run.Play();

    public void Dispose() => _run.Dispose();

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
        _run.Run.Host.StepSeconds(1);
        Assert.Equal(before, ball.Position);

        _run.Run.Press("IngameMenuPopup/Panel/ContinueButton");
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(CashLayerShown);
        Assert.Same(ball, _run.Engine._activeBallRigidBody);
    }

    [Fact]
    public void TheBackKeyOnTheMenuContinuesTheGame()
    {
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Back();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void ExitWithBallsLeftEndsTheGameAtOnceWithoutASecondChance()
    {
        var played = _run.State.GamePlayedCout;
        var ball = _run.Engine._activeBall!;
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");

        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(ball.IsDestroyed);
        Assert.False(_run.Engine._canPlay);
        Assert.Equal(played + 1, _run.State.GamePlayedCout);
        Assert.True(CashLayerShown);
    }

    [Fact]
    public void ExitWhenNoTableCouldBeLoadedLeavesForTheSelector()
    {
        _run.State.CurrentLevel = "Levels/none";
        _run.Play();
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");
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

    private ToggleButton StartToggle() => _run.Run.View<StartScreenView>(ScreenIds.StartScreen).SoundButton!.GetComponent<ToggleButton>()!;
}
