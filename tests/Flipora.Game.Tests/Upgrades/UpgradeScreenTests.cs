/*
 * Drives the real game's upgrade screen for table 1 and checks what a player can see and press
 * there. xUnit builds a new instance for each test, so each begins with its own UpgradeRun, made
 * with one game played and its screen not yet open. Tests that call Start swap that run for one
 * with the wanted number of games and the screen open; the two others give goods first and then
 * open a screen themselves. From there a test presses objects by path and reads the outcome from
 * the scene, the wallet and the engine.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.InGame;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>Table 1's upgrade screen: the table as in play with its upgrade controls, the first-time tutorial, the way back.</summary>
public sealed class UpgradeScreenTests : IDisposable
{
    /// <summary>
    /// The order is part of the check: the mode's button list is compared with this array position
    /// by position, so a reordered list fails just as a missing button does.
    /// </summary>
    private static readonly string[] ElementButtons =
    [
        "GulickaHore1Button", "GulickaHore2Button", "GulickaHore3Button", "GulickaHore4Button",
        "GulickaNaMoste1Button", "GulickaNaMoste2Button", "GulickaNaMoste3Button", "ZvonecButton", "CervikButton",
        "FiveSipkaButton", "Trampolina1Button", "Trampolina2Button", "Trampolina3Button", "Trampolina4Button",
        "TrojuholnikLeftButton", "TrojuholnikRightButton",
    ];

    private UpgradeRun _run = new();

    public void Dispose() => _run.Dispose();

    private void Start(int gamesPlayed)
    {
        // The old run has to go first. Each run remembers the culture it finds and puts it back on
        // disposal, so disposing the old one after building the new one would take the invariant
        // culture away in mid-test, and the new one would later restore the wrong culture.
        _run.Dispose();
        _run = new UpgradeRun(gamesPlayed);
        _run.Open();
    }

    [Fact]
    public void TheTableIsSetUpAsForPlayButNotPlayedWithOneButtonPerElement()
    {
        // Three games played keeps the tutorial away, which would otherwise leave the worm's
        // button as the one that reacts.
        Start(gamesPlayed: 3);
        Assert.Equal(ScreenIds.UpgradeScreen, _run.Run.TopScreen);
        var table = Assert.Single(TableRun.Tables());
        Assert.Same(_run.Screen._currentLevel, table);
        Assert.True(_run.Engine._isUpgradeMode);
        Assert.False(_run.Engine._canPlay);
        Assert.Null(_run.Engine._activeBall);
        Assert.Equal(2, _run.Engine._livesCount);
        Assert.True(_run.IsActive("UpgradeMode"));
        Assert.Equal(ElementButtons, _run.Mode._allButtonsList.Select(b => b.GameObject.Name));
        Assert.Equal(92, _run.Mode._allUpgradesList.Count);
        Assert.All(ElementButtons, b => Assert.True(_run.CanPress(b), b));
        // The free levels: only the bridge's first starfish is complete.
        Assert.Equal(["GulickaNaMoste1Button"], ElementButtons.Where(b => _run.IsActive(b + "/FajkaImage")));
        Assert.True(_run.Run.Driver.Get("TrojuholnikLeftStav2").ActiveSelf);
        // Progress 0 on table 1 offers no upgrade-all yet; one purchase does.
        Assert.False(_run.IsActive("UpgradeAllButton"));
        // SetCoins adds the difference to the present balance, so exactly 100 coins are there
        // whatever the run started with.
        _run.SetCoins(100);
        _run.Press("GulickaHore3Button");
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.True(_run.IsActive("UpgradeAllButton"));
        // One purchase moves the progress from 0 to one step in 61, so the levels a new profile
        // has for free add nothing to it.
        Assert.Equal(1f / 61, _run.Wallet.GetTable1Progress());
    }

    [Fact]
    public void AfterTheFirstGameTheTutorialLeadsToTheWormsFirstLevel()
    {
        Start(gamesPlayed: 1);
        var mode = _run.Mode;
        Assert.True(_run.IsActive("Tutorial/TutorialPanel1"));
        Assert.False(_run.IsActive("Tutorial/TutorialPanel2"));
        Assert.Same(mode.TutorialBgSprite, mode.BackgroundImage!.Sprite);
        Assert.False(_run.IsActive("UpgradeAllButton"));
        Assert.Equal(["CervikButton"], ElementButtons.Where(_run.CanPress));
        Assert.Throws<AutomationException>(() => _run.Press("ZvonecButton"));
        // Panel 1 slides in from the right.
        var panel1 = mode.TutorialPanel1!.Transform;
        // Open has stepped a single frame, so the slide has barely begun; after another 0.55
        // seconds the panel must rest at 0, give or take 0.01.
        Assert.True(panel1.Position.X > 300, $"panel 1 at {panel1.Position}");
        _run.Run.Host.StepSeconds(0.55f);
        Assert.Equal(0, panel1.Position.X, 0.01f);

        // The worm's button: panel 1 goes, the upgrade panel opens; closing it without buying goes back to step 1.
        _run.Press("CervikButton");
        Assert.False(_run.IsActive("Tutorial/TutorialPanel1"));
        Assert.Equal("UPGRADE 1/5", _run.Text("UpgradePanel/UpgradeText"));
        _run.Press("UpgradePanel/CloseUIButton");
        Assert.True(_run.IsActive("Tutorial/TutorialPanel1"));
        Assert.Equal(["CervikButton"], ElementButtons.Where(_run.CanPress));

        // Buying it: the panel closes, panel 2 rises, every button reacts again and the background is the table's own.
        _run.Press("CervikButton");
        // No coins are added in this test: the balance the run starts with has to cover the worm's
        // first level, 60 coins in the first-purchase script.
        _run.Press("UpgradePanel/UpgradeButton");
        Assert.False(_run.IsActive("UpgradePanel"));
        Assert.True(_run.IsActive("Tutorial/TutorialPanel2"));
        Assert.Same(mode.NormalBgSprite, mode.BackgroundImage.Sprite);
        Assert.All(ElementButtons, b => Assert.True(_run.CanPress(b), b));
        Assert.True(_run.IsActive("UpgradeAllButton"));
        Assert.True(_run.Run.Driver.Get("CervikStav1").ActiveSelf);

        _run.Press("UpgradeMode/Tutorial/TutorialPanelButton");
        Assert.False(_run.IsActive("UpgradeMode/Tutorial"));
    }

    [Fact]
    public void TheTutorialCanBeLeftAtItsFirstStep()
    {
        Start(gamesPlayed: 0);
        Assert.True(_run.IsActive("UpgradeMode/Tutorial"));
        // Nothing is bought here, so leaving alone has to unlock the buttons and bring back the
        // table's own background.
        _run.Press("UpgradeMode/Tutorial/TutorialPanelButton");
        Assert.False(_run.IsActive("UpgradeMode/Tutorial"));
        Assert.Same(_run.Mode.NormalBgSprite, _run.Mode.BackgroundImage!.Sprite);
        Assert.All(ElementButtons, b => Assert.True(_run.CanPress(b), b));
    }

    /// <summary>
    /// The limit lies between one and two games played: 0 and 1 offer the tutorial, 2 no longer
    /// does.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void TheTutorialIsOfferedUntilASecondGameHasEnded(int gamesPlayed, bool offered)
    {
        Start(gamesPlayed);
        Assert.Equal(offered, _run.IsActive("UpgradeMode/Tutorial"));
        Assert.Equal(offered, _run.Mode.BackgroundImage!.Sprite == _run.Mode.TutorialBgSprite);
    }

    [Fact]
    public void TheTutorialIsNotOfferedOnceTheWormsFirstLevelIsOwned()
    {
        // This run has one game played, which would offer the tutorial, so the owned level alone
        // makes the difference. It is given before Open because the offer is decided when the
        // screen is set up.
        _run.Own("Table1CervikStav1_ID");
        _run.Open();
        Assert.False(_run.IsActive("UpgradeMode/Tutorial"));
    }

    [Fact]
    public void InPlayTheUpgradeControlsAreHiddenAndTheVariantsStay()
    {
        _run.Own("Table1GulickaHore3Stav2_ID");
        _run.Run.Holder.ShowScreen(ScreenIds.LevelScreen);
        _run.Run.Host.Step();
        Assert.False(_run.Engine.UpgradeMode!.ActiveSelf);
        // ActiveInHierarchy also takes in the parents, so the variant must really be on show and
        // not merely switched on under a hidden group.
        Assert.True(_run.Run.Driver.Get("GulickaHore3Stav2").ActiveInHierarchy);
        Assert.True(_run.Engine._canPlay);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingByTheBackButtonOrTheBackKeyDestroysTheTableBeforeTheSelectorOpens(bool backKey)
    {
        Start(gamesPlayed: 3);
        var table = _run.Screen._currentLevel!;
        GameObject? tableWhenSelectorOpened = null;
        // The handler samples the screen's table at the moment of the change; looked at later, the
        // order of destroying and opening could no longer be told.
        _run.Run.Holder.SIGNAL_SCREEN_CHANGED.AddOnce(_ => tableWhenSelectorOpened = _run.Screen._currentLevel);
        if (backKey)
        {
            _run.Run.Back();
        }
        else
        {
            _run.Press("UpgradeScreen/BackButton");
        }
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.Run.TopScreen);
        Assert.Null(tableWhenSelectorOpened);
        // The screen's reference is checked before this frame, the table object itself after it.
        _run.Run.Host.Step();
        Assert.True(table.IsDestroyed);
        Assert.Empty(TableRun.Tables());
    }

    [Fact]
    public void TheSelectorsUpgradeButtonOpensTheUpgradeScreenOfItsPage()
    {
        Start(gamesPlayed: 3);
        _run.Press("UpgradeScreen/BackButton");
        _run.Press("LevelSelectorScreen/UpgradeButton");
        Assert.Equal(ScreenIds.UpgradeScreen, _run.Run.TopScreen);
        Assert.Equal(Prefabs.Level1, _run.State.CurrentLevel);
        Assert.IsType<Level1UpgradeModeScript>(_run.Engine.UpgradeMode!.GetComponent<UpgradeModeScript>());
    }
}
