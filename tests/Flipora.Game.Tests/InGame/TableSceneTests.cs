/*
 * Boots a table directly on a GameHost, ends its game and restarts it from the game over popup, to
 * check that one new table replaces the first.
 */
using Flipora.Engine.Core;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.InGame;

/// <summary>A table played on its own (the development start with a table named): it plays as in the game and replays in place.</summary>
public sealed class TableSceneTests : IDisposable
{
    private readonly GameHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AReplayFromTheGameOverRebuildsTheTableInPlaceOfTheFirst()
    {
        _run.BootTable(TableRun.Table);
        var host = _run.Host;
        Assert.True(host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 2f), "the table did not start");
        Assert.Single(TableRun.Tables());
        GameModel.Instance.gameState.GamePlayedCout = 3;
        // Kept now, because LevelEngine.Instance gives the new engine after the restart.
        var first = LevelEngine.Instance!;

        first.ForceGameOver();
        host.Step();
        Assert.Equal(ScreenIds.GameOverPopup, ScreenHolder.Instance.TopItem.ScreenId);
        ScreenHolder.Instance.TopItem.Screen!.GetComponent<GameOverPopupView>()!.OnRestartButtonClick();
        host.StepSeconds(0.5f);

        // Tables leaves destroyed objects out, so a single entry that is not the first table means
        // the old one is gone and the new one stands alone.
        var table = Assert.Single(TableRun.Tables());
        Assert.NotSame(first.GameObject, table);
        Assert.True(LevelEngine.Instance is { _canPlay: true, _livesCount: 1 });
    }
}
