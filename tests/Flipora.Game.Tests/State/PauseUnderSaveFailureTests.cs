using System.Numerics;
using Flipora.Engine.Storage;
using Flipora.Engine.Timing;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.InGame;

namespace Flipora.Game.Tests.State;

/// <summary>
/// A disk that fills while something else already holds the game still (the 3-2-1 count, the card game): the message keeps
/// play still, and once saving comes right play runs again only when nothing else holds it, never frozen with no popup open.
/// </summary>
public sealed class PauseUnderSaveFailureTests : IDisposable
{
    private const string Message = "Your progress could not be saved: disk full";

    private readonly TableRun _run = new();

    public void Dispose() => _run.Dispose();

    private ProfileDatabase Database => _run.Run.Session.Profile.Database;

    private FullDisk Disk => new(Database);

    private Engine.UI.Text CountLabel => _run.Screen.Countdown!.Label!;

    /// <summary>Fills the disk and lets play write: the write is refused and the game says so.</summary>
    private void FillTheDiskUnderPlay()
    {
        Disk.Fill();
        _run.Run.Session.Profile.Preferences.SetDeferred("note", new string('n', 5000));
        Database.Flush();
        _run.Run.Host.Step();
        Assert.Equal("disk full", Database.WriteFailure);
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        Assert.Equal(Message, _run.Run.View<InfoPopupView>(ScreenIds.InfoPopup).Message!.Value);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    private void ResumeFromTheMenu()
    {
        _run.Play();
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ContinueButton");
        _run.Run.Host.StepSeconds(1f);
        Assert.True(CountLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACountEndingUnderTheMessageLeavesPlayStillUntilSavingComesRight()
    {
        ResumeFromTheMenu();
        FillTheDiskUnderPlay();
        var time = GameTime.Time;

        _run.Run.Host.StepSeconds(3f);
        Assert.False(CountLabel.GameObject.ActiveSelf);
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(time, GameTime.Time);

        // The profile's own retry finds room: the game takes the message away and play runs.
        Disk.MakeRoom();
        Assert.True(Database.Retry());
        _run.Run.Host.Step();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
        _run.Run.Host.StepSeconds(0.5f);
        Assert.True(GameTime.Time > time, "the table froze with no popup open");
    }

    [Fact]
    public void SavingThatComesRightBeforeTheCountEndsLeavesTheRestOfTheCountToResume()
    {
        ResumeFromTheMenu();
        FillTheDiskUnderPlay();

        // The player closes the message once there is room: it is saved, and the count still holds the table.
        Disk.MakeRoom();
        _run.Run.Press("InfoPopup/Panel/CloseButton");
        _run.Run.Host.Step();
        Assert.Null(Database.WriteFailure);
        Assert.Empty(_run.OpenPopups);
        Assert.True(CountLabel.GameObject.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);

        Assert.True(_run.Run.Host.StepUntil(() => GameTime.TimeScale == 1f, 3f), "play did not resume after the count");
        Assert.False(CountLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCardGameStillHoldsTheTableWhenSavingComesRightAndCollectingResumesPlay()
    {
        _run.State.CurrentLevel = "Levels/features";
        _run.Play();
        var ball = _run.Engine._activeBallRigidBody!;
        _run.Engine._isBallStarted = true;
        ball.Transform.Position = new Vector3(150, -80, 0);
        ball.Velocity = new Vector2(0, -100);
        Assert.True(_run.Run.Host.StepUntil(() => _run.TopScreen == ScreenIds.DoubleWinCardsPopup, 1.5f), "the card game did not open");
        _run.Run.Host.StepSeconds(0.55f);

        FillTheDiskUnderPlay();
        Disk.MakeRoom();
        Assert.True(Database.Retry());
        _run.Run.Host.Step();
        Assert.Equal([ScreenIds.DoubleWinCardsPopup], _run.OpenPopups);
        Assert.Equal(0f, GameTime.TimeScale);

        _run.Run.Press("DoubleWinCardsPopup/Panel/CollectButton");
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
