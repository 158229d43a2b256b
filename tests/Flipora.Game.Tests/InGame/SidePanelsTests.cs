/*
 * Plays the real game through a TableRun at chosen window sizes and checks which display carries
 * the table's figures: the panels in the margins or the strip over the table. A test sets the size
 * with Window, opens a shipped table with Play, acts on the engine, then steps the host, because
 * the figures are read as a frame leaves them. The helpers at the end turn world positions into
 * window pixels, so that sprites and flying texts can be compared with the interface.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Utils;

namespace Flipora.Game.Tests.InGame;

/// <summary>A wide window shows the table's figures in panels beside it; a narrow one keeps the strip over the table.</summary>
public sealed class SidePanelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every case starts its own game
    /// here and ends it in Dispose.
    /// </summary>
    private readonly TableRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up through the level screen at each use, so Play has to come first.
    /// </summary>
    private TableSidePanels Panels => _run.Screen.SidePanels!;

    /// <summary>
    /// The strip sits on the same object as the engine's score text and belongs to the table now
    /// running.
    /// </summary>
    private ScoreStrip Strip => _run.Engine._scoreText!.GetComponent<ScoreStrip>()!;

    /// <summary>
    /// The left bar stands for both. Its presence under the scaler is what counts, not whether it
    /// is active.
    /// </summary>
    private static bool SideBars => CanvasScalerCustom.Instance.Transform.Find("~Left") is not null;

    private void Window(int width, int height)
    {
        // The size is set before the frames run, so that the layout has followed it by the time a
        // test reads anything.
        InputState.ScreenSize = new Vector2(width, height);
        _run.Run.Host.Step(2);
    }

    /// <summary>A shipped table: the development table has no strip.</summary>
    private void Play(string table)
    {
        // Replaces the development table chosen by TableRun's constructor; it must be set before
        // the level screen opens.
        _run.State.CurrentLevel = table;
        _run.Play();
        _run.Run.Host.Step();
    }

    [Fact]
    public void AtFullHdThePanelsShowTheTableItsBestScoresAndTheGameInPlay()
    {
        // Recorded out of order and before the table opens, so the sorted list below cannot come
        // from the order of recording.
        foreach (var score in new long[] { 2_000, 9_000, 500, 5_000, 7_500, 3_000 })
        {
            HighScores.Record(Prefabs.Level1, score);
        }
        Window(1920, 1080);
        Play(Prefabs.Level1);

        _run.Engine.AddScore(12_345);
        _run.Run.Host.StepSeconds(1f);

        Assert.True(Panels.Shown);
        Assert.True(Panels.LeftPanel!.GameObject.ActiveInHierarchy && Panels.RightPanel!.GameObject.ActiveInHierarchy);
        Assert.Equal("TABLE 1", Panels.TableName!.Value);
        Assert.Equal("DEEP SEA", Panels.ThemeName!.Value);
        Assert.Equal("12,345", Panels.Score!.Value);
        Assert.Equal("BALL 1/2", Panels.Balls!.Value);
        // The five best of the six, best first; the sixth is left out.
        Assert.Equal(["9,000", "7,500", "5,000", "3,000", "2,000"], Panels.BestScores.Select(t => t.Value));
        Assert.All(Panels.BestScores, t => Assert.True(t.GameObject.ActiveInHierarchy));
        Assert.False(Panels.NoScores!.GameObject.ActiveInHierarchy);
        // Each panel fills its margin: 656.25 window pixels at a factor of 1.125 are 583.33 canvas units, beside the 540 of the table.
        Assert.Equal(583.33f, Panels.LeftPanel.SizeDelta.X, 1);
        // A panel's centre lies half the table plus half the panel from the middle: 270 + 291.67 =
        // 561.67 units, negative on the left.
        Assert.Equal(-(270 + 583.33f / 2), Panels.LeftPanel.AnchoredPosition.X, 1);
        Assert.Equal(270 + 583.33f / 2, Panels.RightPanel!.AnchoredPosition.X, 1);
        // The table's picture behind the left panel, in the world: from past the window's edge to the margin's edge by the table.
        var ground = Ground("LeftPanelGround");
        Assert.True(ground.GameObject.ActiveSelf);
        var (left, right) = OnScreenX(ground);
        Assert.True(left <= 0, $"the ground starts at {left}, inside the window");
        Assert.Equal(656.25f, right, 0);
        Assert.False(Strip.Shown, "the strip over the table should give way to the panels");
        Assert.False(SideBars, "the border bars would cover the panels");
        // A touch on a panel is the table's, as a touch on the borders was: the halves of the window work the flippers.
        Assert.Null(UIEventSystem.Current!.Raycast(new Vector2(300, 540)));
        Assert.Null(UIEventSystem.Current.Raycast(new Vector2(1600, 300)));
    }

    [Fact]
    public void TheRunningComboShowsOnThePanelAsOnTheStrip()
    {
        Window(1920, 1080);
        Play(Prefabs.Level1);

        // 500 + 700 = 1,200 points are still pending after one frame. The strip is not shown at
        // this size, yet its texts are compared too, so both displays must follow the same combo.
        _run.Engine.ReportCombo(500, false);
        _run.Engine.ReportCombo(700, false);
        _run.Run.Host.Step();

        // Two hits pay their points as they stand: no multiplier before the eleventh.
        Assert.Equal("2 HITS", Panels.Combo!.Value);
        Assert.Equal("+1,200", Panels.Pending!.Value);
        Assert.Equal(Strip.ComboShown, Panels.Combo.Value);
        Assert.Equal(Strip.PendingShown, Panels.Pending.Value);
        Assert.Equal(TableSidePanels.NoScoresText, Panels.NoScores!.Value);
        Assert.True(Panels.NoScores.GameObject.ActiveInHierarchy, "a table without scores should say so");
    }

    [Fact]
    public void ANarrowWindowKeepsTheStripAndShowsNoPanels()
    {
        Window(540, 960);
        Play(Prefabs.Level1);

        Assert.False(Panels.Shown);
        Assert.False(Panels.LeftPanel!.GameObject.ActiveInHierarchy);
        Assert.False(Panels.RightPanel!.GameObject.ActiveInHierarchy);
        Assert.True(Strip.Shown);
        // No other target is set for the score here, whereas beside the panels a cashed combo has
        // to reach the panel's score.
        Assert.Null(_run.Engine.ScoreTarget);
    }

    /// <summary>
    /// The table takes 540 units of width at a factor of height / 960. For 940 by 960 the margin is
    /// (940 - 540) / 2 = 200; for 1000 by 1000 the table is 562.5 wide and the margin 218.75; for
    /// 1280 by 720 it is 405 wide and the margin 437.5.
    /// </summary>
    [Theory]
    // width, height, panels shown: a margin of 199 pixels is too narrow, 200 is enough.
    [InlineData(938, 960, false)]
    [InlineData(940, 960, true)]
    [InlineData(1000, 1000, true)]
    [InlineData(1280, 720, true)]
    [InlineData(700, 960, false)]
    public void ResizingTheWindowAcrossTheThresholdSwitchesLive(int width, int height, bool shown)
    {
        // The table opens in a narrow window first, so the panels have to appear by the resize
        // alone; going back to this size afterwards checks the other direction.
        Window(540, 960);
        Play(Prefabs.Level1);

        Window(width, height);

        Assert.Equal(shown, Panels.Shown);
        Assert.Equal(shown, Panels.RightPanel!.GameObject.ActiveInHierarchy);
        Assert.Equal(!shown, Strip.Shown);
        Assert.Equal(!shown, SideBars);

        Window(540, 960);

        Assert.False(Panels.Shown);
        Assert.True(Strip.Shown);
    }

    [Fact]
    public void LeavingTheTableGivesTheMarginsBackToTheBars()
    {
        Window(1920, 1080);
        Play(Prefabs.Level1);
        Assert.False(SideBars);

        _run.Holder.ShowScreen(ScreenIds.LevelSelectorScreen);
        _run.Run.Host.Step(2);

        Assert.False(Panels.Shown);
        Assert.True(SideBars, "the selector's margins should be covered again");
        // The grounds are roots of the scene, not children of the panels, so hiding the panels
        // does not hide them and they are checked on their own.
        Assert.False(Ground("LeftPanelGround").GameObject.ActiveSelf);
        Assert.False(Ground("RightPanelGround").GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCashedComboFliesOverTheInterfaceToThePanelsScore()
    {
        Window(1920, 1080);
        Play(Prefabs.Level1);
        _run.Engine.ReportCombo(1_000, false);
        _run.Engine.ReportCombo(2_000, false);
        var host = _run.Run.Host;
        // The combo is cashed only after some time without a further hit being reported; the text
        // in flight is the sign of it.
        Assert.True(host.StepUntil(() => Flying() is not null, 2f), "the combo was not cashed");
        var text = Flying()!;
        Assert.Equal(DrawList.OverInterfaceLayer, text.GetComponent<Canvas>()!.SortingLayer);

        // The position is taken before each step, so when the score changes and ends the loop, it
        // holds the place from the frame before the points arrived. That is why the distance below
        // allows 60 pixels.
        var last = Vector2.Zero;
        while (_run.Engine._score == 0)
        {
            last = OnScreen(text.Transform.Position);
            host.Step();
        }

        // The panel's score on the screen: the interface's own point, through the overlay.
        var panelScore = Canvas.OverlayToScreen(new Vector2(Panels.Score!.Transform.Position.X, Panels.Score.Transform.Position.Y));
        var strip = OnScreen(_run.Engine._scoreText!.Transform.Position);
        Assert.True(Vector2.Distance(last, panelScore) < 60, $"the text ended its flight at {last}, not at the panel's score at {panelScore}");
        Assert.True(Vector2.Distance(last, strip) > 400, "the text flew to the strip");
        Assert.Equal(3_000, _run.Engine._score);
    }

    [Fact]
    public void TheFinishedGameJoinsTheBestScoresBesideTheGameOver()
    {
        Window(1920, 1080);
        Play(Prefabs.Level1);
        // Sets the score without playing for it; the finished game must then record exactly this
        // figure.
        _run.Engine._scoreInstant = 4_321;

        _run.Engine.ForceGameOver();
        // The initials popup may lie over the end of the game, and the offered initials have to be
        // accepted before the game over popup can be on top.
        _run.KeepInitials();
        _run.Run.Host.StepSeconds(1f);

        Assert.Equal(ScreenIds.GameOverPopup, _run.TopScreen);
        Assert.True(Panels.Shown);
        Assert.Equal("4,321", Panels.BestScores[0].Value);
        Assert.Equal("AAA", Panels.BestInitials[0].Value);
        Assert.True(Panels.BestScores[0].GameObject.ActiveInHierarchy);
        Assert.False(Panels.BestScores[1].GameObject.ActiveInHierarchy);
    }

    private GameObject? Flying()
    {
        foreach (var text in _run.Engine.GameObject.GetComponentsInChildren<FloatTextScoreGlobal>())
        {
            if (text.GameObject.ActiveInHierarchy)
            {
                return text.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Single also checks the scene: it throws when no root, or more than one, has the name.
    /// </summary>
    private static SpriteRenderer Ground(string name) => Runtime.SceneRoots.Single(r => r.Name == name).GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Takes two opposite corners of the sprite from local space through the world to the screen,
    /// then orders them, since a mirrored transform would swap left and right.
    /// </summary>
    private static (float Left, float Right) OnScreenX(SpriteRenderer ground)
    {
        var bounds = ground.Sprite!.LocalBounds;
        var toWorld = ground.Transform.LocalToWorld;
        var min = OnScreen(new Vector3(Vector2.Transform(bounds.Min, toWorld), 0));
        var max = OnScreen(new Vector3(Vector2.Transform(bounds.Max, toWorld), 0));
        return (MathF.Min(min.X, max.X), MathF.Max(min.X, max.X));
    }

    private static Vector2 OnScreen(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), Camera.Main!.WorldToScreenMatrix);
}
