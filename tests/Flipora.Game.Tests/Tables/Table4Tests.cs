/*
 * Loads table 4 in a WalletTable and checks it against the Elements list: buttons, state objects
 * and which variant is shown. Goods are given through the store service, and
 * Level4UpgradeModeScript then switches the state objects and sets MedusaScript and DoubleUpDiera,
 * which the tests read back without stepping the host. The last test lets a bot play whole games,
 * to show that the ball stays on the table with and without the upgrades. Elements fixes both the
 * names and the order, so a change to the table's elements has to be made there too.
 */
using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Tables;

/// <summary>Table 4, the ice cave: its elements and their variants, the jellyfish and the double-up hole set by the levels owned, and play.</summary>
public sealed class Table4Tests
{
    private const string Path = "Levels/table4";

    /// <summary>The elements in the order of their buttons: the state objects' path, whether a not-upgraded variant exists, the levels.</summary>
    private static readonly (string Button, string States, bool NotUpgraded, int Levels)[] Elements =
    [
        ("GulickaHore1Button", "Elements/GulickaHore1/GulickaHore1", true, 5),
        ("GulickaHore2Button", "Elements/GulickaHore2/GulickaHore2", true, 5),
        ("GulickaHore3Button", "Elements/GulickaHore3/GulickaHore3", true, 5),
        ("GulickaHore4Button", "Elements/GulickaHore4/GulickaHore4", true, 5),
        ("GulickaHore5Button", "Elements/GulickaHore5/GulickaHore5", true, 5),
        ("GulickaNaMoste1Button", "Elements/GulickaNaMoste1/GulickaNaMoste1", true, 5),
        ("GulickaNaMoste2Button", "Elements/GulickaNaMoste2/GulickaNaMoste2", true, 5),
        ("GulickaNaMoste3Button", "Elements/GulickaNaMoste3/GulickaNaMoste3", true, 5),
        ("CervikButton", "Elements/Cervik/Cervik", true, 5),
        ("TrojzubecButton", "Elements/Trojzubec/Trojzubec", false, 4),
        ("MedusaButton", "", false, 0),
        ("Trampolina1Button", "Elements/Trampolina1/Trampolina1", true, 5),
        ("TrojuholnikLeftButton", "Elements/TrojuholnikLeft/TrojuholnikLeft", false, 5),
        ("TrojuholnikRightButton", "Elements/TrojuholnikRight/TrojuholnikRight", false, 5),
        ("TrojuholnikRightUpButton", "Elements/TrojuholnikRightUp/TrojuholnikRightUp", false, 5),
        ("DoubleUpButton", "", false, 0),
        ("ZatvarackaButton", "Elements/Zatvaracka/Zatvaracka", false, 4),
    ];

    /// <summary>
    /// Looks among inactive objects as well, so the script is found even when the upgrade mode is
    /// not on show.
    /// </summary>
    private static Level4UpgradeModeScript Mode(WalletTable table) =>
        table.Table.GetComponentInChildren<Level4UpgradeModeScript>(includeInactive: true)!;

    /// <summary>
    /// Gives one of the good, through the same store service that the table listens to.
    /// </summary>
    private static void Give(string id) => Runtime.Services.Get<IVirtualGoodsStore>().Give(id, 1);

    [Fact]
    public void EveryElementHasItsButtonAndAllEightyThreeStateObjects()
    {
        using var table = new WalletTable(Path);
        var mode = Mode(table);
        Assert.Equal(Elements.Select(e => e.Button), mode._allButtonsList.Select(b => b.GameObject.Name));
        // Builds the paths in list order, with N ahead of the numbers: CervikButton gives
        // Elements/Cervik/CervikStavN, then Stav1 to Stav5. The jellyfish and the double-up hole
        // have no state objects and are left out.
        var expected = Elements.Where(e => e.States != "")
            .SelectMany(e => (e.NotUpgraded ? ["N"] : Array.Empty<string>()).Concat(Enumerable.Range(1, e.Levels).Select(k => k.ToString()))
                .Select(level => e.States + "Stav" + level))
            .ToList();
        // Ten elements with N and five levels make 60, the three triangles make 15, and Trojzubec
        // and Zatvaracka add 4 each: 83.
        Assert.Equal(83, expected.Count);
        // Compares the objects in sequence, so a right object in the wrong place fails as well.
        Assert.Equal(expected.Select(path => table.Find(path)), mode._allUpgradesList);
        Assert.Empty(table.Faults);
    }

    [Fact]
    public void ANewProfileSeesTheFreeLevelsAndTheNotUpgradedRest()
    {
        using var table = new WalletTable(Path);
        // Free on a new profile: level 1 of the fourth and fifth upper bumpers, the third bridge bumper and every element after the worm.
        string[] shown =
        [
            "GulickaHore1StavN", "GulickaHore2StavN", "GulickaHore3StavN", "GulickaHore4Stav1", "GulickaHore5Stav1",
            "GulickaNaMoste1StavN", "GulickaNaMoste2StavN", "GulickaNaMoste3Stav1", "CervikStavN", "TrojzubecStav1",
            "Trampolina1Stav1", "TrojuholnikLeftStav1", "TrojuholnikRightStav1", "TrojuholnikRightUpStav1", "ZatvarackaStav1",
        ];
        // One name for each of the 15 elements with state objects; a second active variant of an
        // element would make the list longer and fail the test.
        var active = Mode(table)._allUpgradesList.Where(s => s.ActiveSelf).Select(s => s.Name).ToList();
        Assert.Equal(shown, active);
        Assert.Equal(1, MedusaScript.Instance!._medusaLevel);
        // The hole's score is 10,000 times its level, here 1.
        Assert.Equal((1, 10_000), (DoubleUpDiera.Instance!._maxLevel, DoubleUpDiera.Instance._addScore));
        // The script's MaxLevel is one above the number of its state object: 2 on Stav1 here, and
        // 5 on Stav4 in the next test.
        Assert.Equal(2, table.Find("Elements/Trojzubec/TrojzubecStav1").GetComponent<TrojzubecScript>()!.MaxLevel);
        Assert.True(table.Find("UpgradeMode/UpgradeAllButton").ActiveSelf);
    }

    [Fact]
    public void OwnedLevelsShowTheirVariantsAndSetTheJellyfishAndTheDoubleUpHole()
    {
        using var table = new WalletTable(Path);
        var mode = Mode(table);
        var store = table.Wallet;
        var medusaTick = table.Find("UpgradeMode/Buttons/MedusaButton/FajkaImage");

        // Level 1 is free, so the levels on sale begin at 2. The tick must wait for level 3, the
        // jellyfish's top level.
        Give("Table4MedusaStav2_ID");
        Assert.Equal(2, MedusaScript.Instance!._medusaLevel);
        Assert.False(medusaTick.ActiveSelf);
        Give("Table4MedusaStav3_ID");
        Assert.Equal(3, MedusaScript.Instance._medusaLevel);
        Assert.True(medusaTick.ActiveSelf, "the jellyfish at its top level shows no tick");

        // Levels 2 and 3 are not owned; the highest level owned counts, giving 4 x 10,000. The
        // upgrade mode must report the same pair as the hole.
        Give("Table4DoubleCardsStav4_ID");
        Assert.Equal((4, 40_000), (DoubleUpDiera.Instance!._maxLevel, DoubleUpDiera.Instance._addScore));
        Assert.Equal((4, 40_000), (mode.DoubleUpMaxLevel, mode.DoubleUpAddScore));

        // Level 3 of the second bumper without levels 1 and 2: the third is shown.
        Give("Table4GulickaHore2Stav3_ID");
        Assert.True(table.Find("Elements/GulickaHore2/GulickaHore2Stav3").ActiveSelf);
        Assert.False(table.Find("Elements/GulickaHore2/GulickaHore2StavN").ActiveSelf);

        Give("Table4TrojzubecStav4_ID");
        Assert.True(table.Find("Elements/Trojzubec/TrojzubecStav4").ActiveSelf);
        Assert.Equal(5, table.Find("Elements/Trojzubec/TrojzubecStav4").GetComponent<TrojzubecScript>()!.MaxLevel);

        // Owning everything brings the progress to 1, hides the button that buys all upgrades and
        // ticks all the buttons, including the two without state objects.
        store.GiveAllTable4Items();
        Assert.Equal(1f, store.GetTable4Progress());
        Assert.False(table.Find("UpgradeMode/UpgradeAllButton").ActiveSelf);
        Assert.Equal((5, 50_000), (DoubleUpDiera.Instance._maxLevel, DoubleUpDiera.Instance._addScore));
        Assert.All(mode._allButtonsList, b => Assert.True(b.GetComponent<UpgradeModeButton>()!.FajkaImage!.GameObject.ActiveSelf, $"{b.GameObject.Name} shows no tick"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ABotPlaysAWholeGameOfTwoBallsWithoutTheBallLeavingTheTable(int seed, bool allUpgrades)
    {
        using var table = new WalletTable(Path, seed);
        if (allUpgrades)
        {
            // The ball count is kept across the gift and written back, so the bot plays two balls
            // whatever the goods do to it. RefreshZasobnik comes last, so that the magazine
            // follows the restored count.
            var lives = table.Engine._livesCount;
            table.Wallet.GiveAllTable4Items();
            table.Engine._livesCount = lives;
            table.Engine.RefreshZasobnik();
        }
        var escaped = table.PlayBotGame(seed);

        // The second chance popup opens once the last ball has drained, so it proves that the game
        // was played to its end and did not get stuck.
        Assert.Equal(ScreenIds.SecondChancePopup, table.Scene.TopScreen);
        Assert.Empty(escaped);
        Assert.Empty(table.Faults);
        Assert.True(table.Engine._scoreInstant > 0, "the game scored nothing");
    }
}
