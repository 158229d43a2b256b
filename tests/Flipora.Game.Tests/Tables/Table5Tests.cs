/*
 * Tests table 5 alone and within the whole game. The first two tests load the table through
 * WalletTable, which keeps the log entries other than information, so an empty Faults means
 * nothing went wrong while the table was stepped. The last test drives the game through GameRun,
 * from the accept button over the selector to the game-over popup. Each test owns its harness and
 * disposes it at the end, because the table is reached through statics such as
 * LevelEngine.Instance.
 */
using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Screens;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Tables;

/// <summary>Table 5, deep space: nothing to upgrade, the brick wall at its heart, and its game over without the upgrade button.</summary>
public sealed class Table5Tests
{
    private const string Path = "Levels/table5";

    [Fact]
    public void TableFiveHasNoButtonsNoStateObjectsNoUpgradeAllAndTwoBalls()
    {
        using var table = new WalletTable(Path);
        var mode = table.Table.GetComponentInChildren<Level5UpgradeModeScript>(includeInactive: true)!;
        Assert.Empty(mode._allButtonsList);
        Assert.Empty(mode._allUpgradesList);
        Assert.Null(mode.UpgradeAllButton);
        // Two balls: one served, one in the magazine.
        Assert.NotNull(table.Engine._activeBall);
        Assert.Equal(1, table.Engine._livesCount);
        table.Scene.Host.StepSeconds(1.5f);
        Assert.Equal(40, BrickHolderScript.Instance!.BrickList.Count);
        Assert.Empty(table.Faults);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ABotPlaysAWholeGameOfTwoBallsWithoutTheBallLeavingTheTable(int seed)
    {
        // One seed feeds both the table and the bot, so the test case sets both sources of chance.
        using var table = new WalletTable(Path, seed);
        var escaped = table.PlayBotGame(seed);
        // PlayBotGame also returns when its 900 seconds of game time run out; the second-chance
        // popup on top shows that the game really ended.
        Assert.Equal(ScreenIds.SecondChancePopup, table.Scene.TopScreen);
        Assert.Empty(escaped);
        Assert.Empty(table.Faults);
        Assert.True(table.Engine._scoreInstant > 0, "the game scored nothing");
    }

    /// <summary>A profile that bought table 5 with gems: from the selector's last page to play, past the second chance, to the game over.</summary>
    [Fact]
    public void TableFiveIsPlayedFromTheSelectorAndItsGameOverOffersNoUpgrade()
    {
        using var run = new GameRun();
        run.Press("AcceptButton");
        run.State.GamePlayedCout = 2;
        Runtime.Services.Get<IVirtualGoodsStore>().Give("TABLE5_SKIP", 1);
        run.Press("StartScreen/PlayButton");
        // Four steps lead from table 1's page to table 5's; the check of CurrentLevel below
        // confirms the arrival.
        for (var page = 0; page < 4; page++)
        {
            run.Press("LevelSelectorScreen/NextButton");
        }
        Assert.False(run.Driver.IsActive("LevelSelectorScreen/UpgradeButton"));
        run.Press("LevelSelectorScreen/PlayButton");
        Assert.Equal(ScreenIds.LevelScreen, run.TopScreen);
        Assert.Equal(Path, run.State.CurrentLevel);
        Assert.NotNull(BrickHolderScript.Instance);

        var engine = LevelEngine.Instance!;
        // The field is read anew on each pass, so the loop takes up the next served ball and ends
        // when none is left.
        while (engine._activeBall is { } ball)
        {
            engine._isBallStarted = true;
            // From here the ball drains without the flippers: at 300 units a second it covers the
            // 65 units down to -445 in about 0.22 seconds, well within the limit of one second.
            // That limit turns a stuck ball into a failure instead of an endless wait.
            ball.Transform.Position = new System.Numerics.Vector3(-17, -380, 0);
            engine._activeBallRigidBody!.Velocity = new System.Numerics.Vector2(0, -300);
            Assert.True(run.Host.StepUntil(() => ball.IsNullOrDestroyed(), 1f), "the ball did not drain");
        }
        Assert.Equal([ScreenIds.SecondChancePopup], run.OpenPopups);
        run.Press("SecondChancePopup/Panel/CloseButton");

        Assert.Equal([ScreenIds.GameOverPopup], run.OpenPopups);
        var popup = run.View<GameOverPopupView>(ScreenIds.GameOverPopup);
        Assert.False(popup.UpgradeTableButton!.GameObject.ActiveSelf, "the game over of table 5 offers an upgrade");
        Assert.True(popup.RestartButton!.GameObject.ActiveSelf);
    }
}
