/*
 * Walks the running game from its start screen through the table selector to a launched ball, once
 * per gem-unlocked table, giving the unlock before the selector opens and reading the engine once
 * the level screen is up.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Screens;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.UpperTables;

/// <summary>Tables 2 and 3 unlocked with gems, played from the selector as table 1 is.</summary>
public sealed class UnlockedTablePlayTests
{
    [Theory]
    [InlineData(1, "TABLE2_SKIP", "Levels/table2")]
    [InlineData(2, "TABLE3_SKIP", "Levels/table3")]
    public void PlayOnTheTablesPageOpensThatTableAndItsBallLaunches(int page, string unlock, string table)
    {
        using var run = new GameRun();
        run.Press("AcceptButton");
        Runtime.Services.Get<IVirtualGoodsStore>().Give(unlock, 1);
        run.Press("StartScreen/PlayButton");
        for (var i = 0; i < page; i++)
        {
            run.Press("LevelSelectorScreen/NextButton");
            // The wait outlasts the page move by 0.05 s so the next press meets a settled page;
            // page 2 needs two rounds.
            run.Host.StepSeconds(SelectorScript.PageMoveDuration + 0.05f);
        }
        Assert.Equal(table, run.State.CurrentLevel);
        run.Press("LevelSelectorScreen/PlayButton");
        Assert.True(run.Host.StepUntil(() => run.TopScreen == ScreenIds.LevelScreen && LevelEngine.Instance is not null, 5f), $"{run.TopScreen} on top");

        var engine = LevelEngine.Instance!;
        // Pages count from 0 but tables from 1, so page 1 must show Table 2.
        Assert.Equal(page + 1, engine.GetComponentInChildren<UpgradeModeScript>(includeInactive: true)!.Table);
        Assert.False(engine.UpgradeMode!.ActiveSelf);
        var ball = engine._activeBallRigidBody!;
        run.Host.HoldKey(Key.Down, 1.3f);
        // Passing left of 185 and above -200 shows the ball has really been launched.
        Assert.True(run.Host.StepUntil(() => ball.Position.X < 185 && ball.Position.Y > -200, 4f), $"ball at {ball.Position}");
    }
}
