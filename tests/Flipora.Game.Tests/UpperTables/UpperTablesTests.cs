/*
 * Checks tables 2 and 3 on real scenes without a window, each test building its own UpperTable,
 * which opens the table with a wallet and the goods the profile owns and records the log. The
 * Elements dictionary describes what each table should hold, and the structure and all-upgrades
 * tests walk it instead of repeating names. Other tests compare the variants shown, the panel's
 * title and price, and the double-up hole and trident with the levels owned. The last ones step
 * the host frame by frame, with a lone ball or a bot, and use OnTable and the recorded log to find
 * a ball that escapes or gets stuck.
 */
using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Features;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Morvik;

namespace Flipora.Game.Tests.UpperTables;

/// <summary>Tables 2 and 3: their elements and variants, what a profile sees of its upgrades, the upgrade panel over them, and play.</summary>
public sealed class UpperTablesTests
{
    private const string Table2 = "Levels/table2";
    private const string Table3 = "Levels/table3";

    /// <summary>Per table, the element buttons in their order: button, state-object prefix (none: set by parameters), levels, whether a not-upgraded object exists.</summary>
    private static readonly Dictionary<string, (string Button, string? Prefix, int Levels, bool HasNotUpgraded)[]> Elements = new()
    {
        [Table2] =
        [
            ("GulickaHore1Button", "GulickaHore1", 5, true),
            ("GulickaHore2Button", "GulickaHore2", 5, true),
            ("GulickaHore3Button", "GulickaHore3", 5, true),
            ("GulickaNaMoste1Button", "GulickaNaMoste1", 5, true),
            ("GulickaNaMoste2Button", "GulickaNaMoste2", 5, true),
            ("GulickaNaMoste3Button", "GulickaNaMoste3", 5, true),
            ("ZvonecButton", "Zvonec", 4, false),
            ("CervikButton", "Cervik", 5, true),
            ("FiveSipkaButton", "FiveSipka", 4, false),
            ("Trampolina1Button", "Trampolina1", 5, true),
            ("Trampolina2Button", "Trampolina2", 5, true),
            ("Trampolina3Button", "Trampolina3", 5, true),
            ("Trampolina4Button", "Trampolina4", 5, true),
            ("TrojuholnikLeftButton", "TrojuholnikLeft", 5, false),
            ("TrojuholnikRightButton", "TrojuholnikRight", 5, false),
            ("ZatvarackaButton", "Zatvaracka", 4, false),
        ],
        [Table3] =
        [
            ("GulickaHore1Button", "GulickaHore1", 5, true),
            ("GulickaNaMoste1Button", "GulickaNaMoste1", 5, true),
            ("GulickaNaMoste2Button", "GulickaNaMoste2", 5, true),
            ("GulickaNaMoste3Button", "GulickaNaMoste3", 5, true),
            ("GulickaNaMoste4Button", "GulickaNaMoste4", 5, true),
            ("GulickaNaMoste5Button", "GulickaNaMoste5", 5, true),
            ("ZvonecButton", "Zvonec", 5, false),
            ("TrojzubecButton", "Trojzubec", 4, false),
            ("FiveSipkaButton", "FiveSipka", 4, false),
            ("Trampolina1Button", "Trampolina1", 5, true),
            ("Trampolina2Button", "Trampolina2", 5, true),
            ("Trampolina3Button", "Trampolina3", 5, true),
            ("Trampolina4Button", "Trampolina4", 5, true),
            ("Trampolina5Button", "Trampolina5", 5, true),
            ("Trampolina6Button", "Trampolina6", 5, true),
            ("Trampolina7Button", "Trampolina7", 5, true),
            ("Trampolina8Button", "Trampolina8", 5, true),
            ("Trampolina9Button", "Trampolina9", 5, true),
            ("TrojuholnikLeftButton", "TrojuholnikLeft", 5, false),
            ("DoubleUpButton", null, 5, false),
        ],
    };

    /// <summary>
    /// The bounds are exclusive, and a position that is not a number fails the comparisons and so
    /// counts as off the table. The tunnel exit on table 2, at (-40, 385), lies inside with 35
    /// units to spare at the top.
    /// </summary>
    private static bool OnTable(Vector2 p) => p.X is > -236 and < 236 && p.Y is > -445 and < 420;

    /// <summary>
    /// The counts follow from Elements. Table 2 has 11 elements with five levels and a not-upgraded
    /// object, 66 in all, three with four levels, 12, and two with five, 10, which makes 88. Table
    /// 3 has 15 of the first kind, 90, and 5 + 4 + 4 + 5 for the rest, which makes 108; its
    /// double-up hole has no state objects and adds none. A level added to a table must change both
    /// the dictionary and the number here.
    /// </summary>
    [Theory]
    [InlineData(Table2, 88)]
    [InlineData(Table3, 108)]
    public void EveryElementHasItsButtonInOrderAndItsStateObjectsEachAFullVariant(string path, int stateObjects)
    {
        using var table = new UpperTable(path);
        var mode = table.Mode;
        Assert.Equal(stateObjects, mode._allUpgradesList.Count);
        // Without this, an object listed twice could hide a missing one behind the right count.
        Assert.Equal(stateObjects, mode._allUpgradesList.Distinct().Count());
        Assert.Equal(Elements[path].Select(e => e.Button), mode._allButtonsList.Select(b => b.GameObject.Name));
        foreach (var e in Elements[path].Where(e => e.Prefix is not null))
        {
            var names = Enumerable.Range(1, e.Levels).Select(k => $"{e.Prefix}Stav{k}").ToList();
            if (e.HasNotUpgraded)
            {
                // The not-upgraded object has to be the first child, ahead of level 1, as the
                // names are compared in child order.
                names.Insert(0, e.Prefix + "StavN");
            }
            Assert.Equal(names, table.Find("Elements/" + e.Prefix).Transform.Children.Select(c => c.GameObject.Name));
            foreach (var name in names)
            {
                var state = table.Find($"Elements/{e.Prefix}/{name}");
                // The collider may sit on the state object or on a child. Inactive children are
                // searched too, since the variants not on show are switched off.
                Assert.True(state.GetComponent<Engine.Physics.Collider2D>() is not null || state.GetComponentInChildren<Engine.Physics.Collider2D>(includeInactive: true) is not null,
                    $"{name} has nothing the ball can meet");
            }
        }
        // The listener is added before the scene is built, so a warning or error raised while the
        // table loads fails the test as well.
        Assert.DoesNotContain(table.Logged, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void OnTableTwoALateLeftFlipperShotUpTheRightSideGoesThroughTheTunnelAndFallsOutIntoTheBumpers()
    {
        using var table = new UpperTable(Table2);
        var host = table.Scene.Host;
        var tunnel = table.Find("Tunnel").GetComponent<CiernaDieraTunelScript>()!;
        var ball = table.Scene.Ball!;
        // A ball rolling down the left flipper, hit off its tip.
        table.Engine._isBallStarted = true;
        // The ball is set down at rest above the left flipper instead of being launched, which is
        // why it is marked as started by hand. The start point, the 1.1 seconds of rolling and the
        // moment of the key press together decide the shot, so a change to gravity, friction or
        // the flipper can make it miss.
        ball.Transform.Position = new Vector3(-140, -240, 0);
        ball.Velocity = Vector2.Zero;
        host.StepSeconds(1.1f);
        table.Scene.Hold(Key.Left, 0.5f);

        Assert.True(host.StepUntil(() => tunnel.Visits == 1, 1f), $"the shot missed the tunnel: ball at {ball.Position}");
        Assert.True(host.StepUntil(() => Vector2.Distance(ball.Position, new Vector2(-40, 385)) < 2f, 1.5f), $"the ball did not come out of the exit: at {ball.Position}");
        // Once out of the tunnel the ball must be moved by the physics again, or it would hang at
        // the exit.
        Assert.False(ball.IsKinematic);
        // The counter is read after the exit, so hits made on the way up don't count as the bumper
        // hit.
        var hits = table.Engine._comboCouter;
        Assert.True(host.StepUntil(() => table.Engine._comboCouter > hits, 1f), $"the ball fell past the bumpers to {ball.Position}");
        // StepUntil stops on the frame of the hit, so this is the height where the ball first
        // struck something, and above 250 means it was still near the top.
        Assert.True(ball.Position.Y > 250, $"the first hit after the tunnel was down at {ball.Position}");
    }

    /// <summary>
    /// The rows mix both cases: an element with nothing owned shows its StavN object, as
    /// GulickaHore1 does on table 2, and one with a free level shows Stav1, as GulickaHore2 does.
    /// </summary>
    [Theory]
    [InlineData(Table2, "GulickaHore1", "GulickaHore1StavN")]
    [InlineData(Table2, "GulickaHore2", "GulickaHore2Stav1")]
    [InlineData(Table2, "Zvonec", "ZvonecStav1")]
    [InlineData(Table2, "FiveSipka", "FiveSipkaStav1")]
    [InlineData(Table2, "Zatvaracka", "ZatvarackaStav1")]
    [InlineData(Table2, "Trampolina4", "Trampolina4StavN")]
    [InlineData(Table3, "GulickaHore1", "GulickaHore1Stav1")]
    [InlineData(Table3, "Trojzubec", "TrojzubecStav1")]
    [InlineData(Table3, "Trampolina9", "Trampolina9Stav1")]
    public void ANewProfileSeesTheFreeLevelsAndTheOthersNotUpgraded(string path, string element, string shown)
    {
        using var table = new UpperTable(path);
        // Shown returns the active children, so this also fails when two variants of one element
        // are on show together.
        Assert.Equal([shown], table.Shown(element));
    }

    /// <summary>
    /// The highest level owned decides the picture; the gap below it neither hides it nor pulls the
    /// element back to a lower one.
    /// </summary>
    [Theory]
    [InlineData(Table2, "Table2GulickaHore1Stav4_ID", "GulickaHore1", "GulickaHore1Stav4")]
    [InlineData(Table2, "Table2ZatvarackaStav4_ID", "Zatvaracka", "ZatvarackaStav4")]
    [InlineData(Table3, "Table3Trampolina9Stav4_ID", "Trampolina9", "Trampolina9Stav4")]
    [InlineData(Table3, "Table3TrojzubecStav4_ID", "Trojzubec", "TrojzubecStav4")]
    public void AProfileOwningLevelFourButNotThreeSeesLevelFour(string path, string owned, string element, string shown)
    {
        using var table = new UpperTable(path, owned: owned);
        Assert.Equal([shown], table.Shown(element));
    }

    [Theory]
    [InlineData(Table2)]
    [InlineData(Table3)]
    public void WithEveryUpgradeOwnedEachElementShowsItsTopVariantWithItsTickAndUpgradeAllIsGone(string path)
    {
        using var table = new UpperTable(path);
        // The goods arrive after the table was set up, so the variants, ticks and upgrade-all
        // button have to follow in place, without the table being opened again.
        table.Wallet.GiveAllTableItems(path == Table2 ? 2 : 3);
        foreach (var e in Elements[path])
        {
            // The double-up hole has no variants to compare, so its tick is its whole check.
            if (e.Prefix is not null)
            {
                Assert.Equal([$"{e.Prefix}Stav{e.Levels}"], table.Shown(e.Prefix));
            }
            Assert.True(table.Find("UpgradeMode/Buttons/" + e.Button + "/FajkaImage").ActiveSelf, $"{e.Button} has no tick");
        }
        Assert.False(table.Find("UpgradeMode/UpgradeAllButton").ActiveSelf);
    }

    [Fact]
    public void TableThreesDoubleUpHoleAndTridentPlayAtTheLevelsOwned()
    {
        using var table = new UpperTable(Table3, owned: ["Table3DoubleCardsStav3_ID", "Table3TrojzubecStav2_ID"]);
        var hole = table.Find("DoubleUp").GetComponent<DoubleUpDiera>()!;
        // The hole has no state objects; its owned level shows in its parameters, and level 3
        // gives a top level of 3 and a score of 30,000.
        Assert.Equal((3, 30_000), (hole._maxLevel, hole._addScore));
        // The trident in play is the variant shown: level 2 of the upgrade climbs to its third pictures.
        Assert.Same(table.Find("Elements/Trojzubec/TrojzubecStav2").GetComponent<TrojzubecScript>(), TrojzubecScript.Instance);
        Assert.Equal(3, TrojzubecScript.Instance!.MaxLevel);
    }

    [Theory]
    [InlineData(Table2, "FiveSipka", "UPGRADE 2/4", "800")]
    [InlineData(Table2, "Zatvaracka", "UPGRADE 2/4", "400")]
    [InlineData(Table3, "Zvonec", "UPGRADE 2/5", "3,600")]
    [InlineData(Table3, "DoubleCards", "UPGRADE 2/5", "700")]
    public void TappingAnElementOpensThePanelBesideItWithItsNextLevelAndPrice(string path, string idPart, string title, string price)
    {
        // The price text is formatted with the current culture, so "3,600" could carry another
        // separator on another machine. The finally block puts the culture back even after a
        // failed assert, so later tests on the thread don't inherit it.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var table = new UpperTable(path);
            var mode = table.Mode;
            // The upgrade controls are hidden while the table is in play, so they are switched on
            // before the click.
            mode.GameObject.SetActive(true);
            // The index is looked up by the part of the goods' ids that names the element, which
            // can differ from its button: the hole's button is DoubleUpButton, its id part
            // DoubleCards.
            mode.ElementButtonClick(mode.ElementIndex(idPart));
            var panel = mode.Panel!;
            Assert.True(panel.GameObject.ActiveSelf);
            // The title gives the level on offer, not the one owned: with the free first level of
            // four, the panel reads 2/4.
            Assert.Equal(title, panel.UpgradeText!.Value);
            Assert.Equal(price, table.Find("UpgradeMode/UpgradePanel/UpgradeButton/Price").GetComponent<Text>()!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Here level 4 is given without levels 2 and 3, and the panel must still offer 5 of 5,
    /// counting on from the highest level owned.
    /// </summary>
    [Theory]
    [InlineData(Table3, "Table3ZvonecStav4_ID", "Zvonec", "UPGRADE 5/5", "9,000")]
    [InlineData(Table3, "Table3DoubleCardsStav4_ID", "DoubleCards", "UPGRADE 5/5", "1,300")]
    public void AnElementOneLevelShortOfTheTopOffersItsLastLevel(string path, string owned, string idPart, string title, string price)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var table = new UpperTable(path, owned: owned);
            var mode = table.Mode;
            mode.GameObject.SetActive(true);
            mode.ElementButtonClick(mode.ElementIndex(idPart));
            Assert.Equal(title, mode.Panel!.UpgradeText!.Value);
            Assert.Equal(price, table.Find("UpgradeMode/UpgradePanel/UpgradeButton/Price").GetComponent<Text>()!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(Table2, 0.9f)]
    [InlineData(Table2, 1.3f)]
    [InlineData(Table3, 0.9f)]
    [InlineData(Table3, 1.3f)]
    public void ABallLeftAloneDrainsWithoutBeingCaughtAnywhere(string path, float pull)
    {
        using var table = new UpperTable(path);
        // The ball counts as drained once the engine's active ball is no longer this one.
        var first = table.Engine._activeBall;
        Assert.True(table.Scene.Launch(pull));
        // True means the ball has stayed on the table so far; one frame outside turns it false for
        // good.
        var left = true;
        Assert.True(table.Scene.Host.StepUntil(() =>
        {
            // A ball in table 3's double-up hole opens the card game and waits there, so it is
            // answered in each frame; otherwise the wait could run out with the ball still in the
            // hole.
            table.CollectCardGame();
            // The position is read only while the first ball is active, so the moment of draining
            // and the ball after it don't count as an escape.
            left &= table.Engine._activeBall != first || OnTable(table.Scene.Ball!.Position);
            return table.Engine._activeBall != first;
        }, 180f), $"ball still at {table.Scene.Ball?.Position}");
        Assert.True(left, "the ball left the table");
        // The engine's log tells when it had to push a stuck ball free. A ball that drained with
        // such help was caught somewhere, so even one nudge fails the test.
        Assert.Empty(table.Nudges);
    }

    [Theory]
    [InlineData(Table2, 1, false)]
    [InlineData(Table2, 2, true)]
    [InlineData(Table3, 1, false)]
    [InlineData(Table3, 2, true)]
    public void ABotPlaysAWholeGameOfTwoBalls(string path, int seed, bool allUpgrades)
    {
        using var table = new UpperTable(path, seed);
        if (allUpgrades)
        {
            // The lives are noted before the gift and put back after it, so the game keeps its two
            // balls whatever the goods do to the count. The refresh has to come last to work from
            // the restored number.
            var lives = table.Engine._livesCount;
            table.Wallet.GiveAllTableItems(path == Table2 ? 2 : 3);
            table.Engine._livesCount = lives;
            table.Engine.RefreshZasobnik();
        }
        var bot = new FlipperBot(seed);
        var host = table.Scene.Host;
        var balls = new HashSet<GameObject>();
        var escaped = new List<Vector2>();
        var cardGames = 0;
        // The game normally ends the loop through _canPlay; the cap of 54,000 frames, fifteen
        // minutes at 60 a second, keeps a game that never ends from hanging the test run.
        for (var frame = 0; frame < 60 * 900 && table.Engine._canPlay; frame++)
        {
            // The bot decides before the step, so its choice acts in the frame about to be
            // simulated.
            bot.Decide(table.Engine, host.FrameTime);
            host.Step();
            cardGames += table.CollectCardGame() ? 1 : 0;
            // Between two balls the active one can be missing or already destroyed, and such
            // frames are skipped.
            if (table.Engine._activeBall is { IsDestroyed: false } ball)
            {
                // The set keeps each ball object once, so its size is the number of different
                // balls played, however many frames each lasted.
                balls.Add(ball);
                var p = table.Scene.Ball!.Position;
                if (!OnTable(p))
                {
                    // Positions are collected rather than a flag, so a failed check prints where
                    // the ball got out.
                    escaped.Add(p);
                }
            }
        }
        bot.Release();

        Assert.True(ScreenIds.SecondChancePopup == table.Scene.TopScreen, $"the game did not end: {table.Scene.TopScreen} on top, ball at {table.Scene.Ball?.Position}, {cardGames} card games");
        // At least two, not exactly two, so a game that grants a further ball passes as well.
        Assert.True(balls.Count >= 2, $"{balls.Count} balls played");
        Assert.Empty(escaped);
        Assert.DoesNotContain(table.Logged, l => l.Level != LogLevel.Info);
        Assert.True(table.Engine._scoreInstant > 0);
        // Guards against a hollow pass, in which the balls simply drained with the flippers at
        // rest.
        Assert.True(bot.Flips > 0, "the bot never flipped");
    }
}
