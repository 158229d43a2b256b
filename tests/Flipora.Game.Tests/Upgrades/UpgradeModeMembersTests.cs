/*
 * Builds small upgrade-mode documents for tables 2 to 5 and checks which level, button tick and
 * parameters follow from the goods owned. TableScene supplies the wallet, the goods store and the
 * level engine, and Build adds the mode beside the scene's own table. The tests then give goods
 * through the store or the wallet and read the mode again without recounting, so they also check
 * that it reacts to a purchase by itself. The last test stops earlier, at the loading of a faulty
 * row.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;
using Flipora.Game.Upgrades;
using Flipora.Tests;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>
/// The members of the upgrade-mode family for tables 2 to 5, each on a small document beside the development table: the
/// double-up hole's and the jellyfish's parameters, the upgrade-all rule, and table 5 with nothing to upgrade.
/// </summary>
public sealed class UpgradeModeMembersTests : IDisposable
{
    /// <summary>
    /// Comes first in each test, as Store, Wallet and LevelEngine.Instance are reached through what
    /// this scene sets up.
    /// </summary>
    private readonly TableScene _scene = new(gamesPlayed: 3);

    public void Dispose() => _scene.Dispose();

    private static IVirtualGoodsStore Store => Runtime.Services.Get<IVirtualGoodsStore>();

    private static PaymentsScript Wallet => PaymentsScript.Instance;

    /// <summary>A member with the upgrade-all button and, per element row, a button with its tick and (for "Zvonec") five state objects.</summary>
    private UpgradeModeScript Build(string member, params (string Button, string Id, bool States)[] rows)
    {
        // A row without states gets an empty path, which marks an element set by parameters. Gives
        // must have the right number of lines, or the loader refuses the document.
        var rowJson = string.Join(",", rows.Select(r =>
            $$"""{"Button": "{{r.Button}}", "Id": "{{r.Id}}", "States": "{{(r.States ? $"Elements/{r.Id}/{r.Id}" : "")}}", "PanelOffset": [0, 130], "Arrow": 6, "Gives": [{{Gives(member, r.Id)}}]}"""));
        // The tick starts inactive, so a tick seen later was switched on by the mode.
        var buttons = string.Join(",", rows.Select(r => $$"""
            {"name": "{{r.Button}}", "rect": {"size": [50, 50]}, "components": [{"type": "Image"}, {"type": "Button"}, {"type": "UpgradeModeButton", "FajkaImage": "@./FajkaImage"}],
             "children": [{"name": "FajkaImage", "rect": {"size": [20, 20]}, "active": false, "components": [{"type": "Image"}]}]}
            """));
        // These objects are placed under Elements/Zvonec in the document below, so the States path
        // resolves just for the id "Zvonec"; another element with states would need its own parent
        // there.
        var states = string.Join(",", rows.Where(r => r.States).SelectMany(r => Enumerable.Range(1, 5).Select(k =>
            $$"""{"name": "{{r.Id}}Stav{{k}}", "active": false}""")));
        // With no rows the comma before UpgradeAllButton must go too, or the children list would
        // start with a comma and not parse.
        var json = $$"""
            {
              "name": "Member",
              "children": [
                {"name": "UpgradeMode", "rect": {"size": [470, 840]}, "components": [
                  {"type": "Canvas", "RenderMode": "WorldSpace", "ReferenceSize": [470, 840]},
                  {"type": "{{member}}", "UpgradeAllButton": "@UpgradeMode/UpgradeAllButton", "Upgrades": [{{rowJson}}]}],
                 "children": [{{buttons}}{{(rows.Length > 0 ? "," : "")}} {"name": "UpgradeAllButton", "rect": {"size": [100, 40]}, "components": [{"type": "Image"}, {"type": "Button"}]}]},
                {"name": "Elements", "children": [{"name": "Zvonec", "children": [{{states}}]}]}
              ]
            }
            """;
        // Init comes before the recount, and the tests read the lists, levels and ticks after
        // both.
        var mode = EngineObject.Instantiate(ObjectDocument.Build(json, "member")).GetComponentInChildren<UpgradeModeScript>()!;
        mode.Init();
        mode.RecountUpgrades();
        return mode;
    }

    /// <summary>A line for each level the member's table has of the element.</summary>
    private static string Gives(string member, string id)
    {
        // The counts are those of the real elements: four for table 2's bell, three for the
        // jellyfish and five for the others used here. For the jellyfish the result is "Level 1",
        // "Level 2", "Level 3" in quotes, ready for the JSON list.
        var levels = (member, id) switch
        {
            ("Level2UpgradeModeScript", "Zvonec") => 4,
            (_, "Medusa") => 3,
            _ => 5,
        };
        return string.Join(", ", Enumerable.Range(1, levels).Select(k => $"\"Level {k}\""));
    }

    /// <summary>
    /// Reads the tick's own switch, so the result does not depend on whether its parents are
    /// active.
    /// </summary>
    private static bool Ticked(UpgradeModeScript mode, string button) =>
        mode.Transform.FindDeep(button)!.Find("FajkaImage")!.GameObject.ActiveSelf;

    [Fact]
    public void TableThreeSetsTheDoubleUpHoleByItsHighestLevel()
    {
        // Nothing has been bought, yet the hole starts at level 1 with a score of 10,000, as
        // 10,000 is paid per level.
        var mode = Build("Level3UpgradeModeScript", ("ZvonecButton", "Zvonec", true), ("DoubleUpButton", "DoubleCards", false));
        Assert.Equal((1, 10_000), (mode.DoubleUpMaxLevel, mode.DoubleUpAddScore));
        Assert.Equal(0, mode.JellyfishLevel);
        // The five entries come from the bell's states; a row without states adds none, as the
        // test of table 4 shows with an empty list.
        Assert.Equal(5, mode._allUpgradesList.Count);
        Assert.True(mode.Transform.Root.FindDeep("ZvonecStav1")!.GameObject.ActiveSelf);

        var hole = new GameObject("DoubleUpDiera").AddComponent<DoubleUpDiera>();
        // Level 3 is given without level 2, so the result must come from the highest level owned
        // and not from how many are owned. The hole was created after the mode and must still
        // receive the new values.
        Store.Give("Table3DoubleCardsStav3_ID", 1);
        Assert.Equal((3, 30_000), (mode.DoubleUpMaxLevel, mode.DoubleUpAddScore));
        Assert.Equal((3, 30_000), (hole._maxLevel, hole._addScore));
        Assert.False(Ticked(mode, "DoubleUpButton"));

        Store.Give("Table3DoubleCardsStav5_ID", 1);
        Assert.Equal((5, 50_000), (mode.DoubleUpMaxLevel, mode.DoubleUpAddScore));
        // Five is the last level of this element, so the tick appears now and did not at level 3.
        Assert.True(Ticked(mode, "DoubleUpButton"));
    }

    [Fact]
    public void TableFourSetsTheJellyfishAndTheDoubleUpHole()
    {
        var mode = Build("Level4UpgradeModeScript", ("MedusaButton", "Medusa", false), ("DoubleUpButton", "DoubleCards", false));
        Assert.Equal(1, mode.JellyfishLevel);
        Assert.Equal(1, mode.DoubleUpMaxLevel);
        Assert.Empty(mode._allUpgradesList);
        // Both rows have a button even though neither has states, so the list of buttons is filled
        // while the list of upgrades stays empty.
        Assert.Equal(2, mode._allButtonsList.Count);

        var jellyfish = new GameObject("Medusa").AddComponent<MedusaScript>();
        Store.Give("Table4MedusaStav3_ID", 1);
        Assert.Equal(3, mode.JellyfishLevel);
        Assert.Equal(3, jellyfish._medusaLevel);
        // Three is the jellyfish's last level, so the same number that left table 3's hole without
        // a tick gives one here. The hole's button stays unticked at level 1 of 5.
        Assert.True(Ticked(mode, "MedusaButton"));
        Assert.False(Ticked(mode, "DoubleUpButton"));
    }

    [Fact]
    public void TableTwoOffersTheUpgradeAllUntilItIsFullyUpgraded()
    {
        var mode = Build("Level2UpgradeModeScript", ("ZvonecButton", "Zvonec", true));
        Assert.Equal(0f, Wallet.GetTable2Progress());
        Assert.True(mode.UpgradeAllButton!.GameObject.ActiveSelf);

        // Takes the progress from 0 to 1 in one call; the button must vanish without a further
        // recount.
        Wallet.GiveAllTable2Items();
        Assert.Equal(1f, Wallet.GetTable2Progress());
        Assert.False(mode.UpgradeAllButton.GameObject.ActiveSelf);
        // Table 2's bell has four levels: the fourth is its last, with the tick.
        Assert.True(mode.Transform.Root.FindDeep("ZvonecStav4")!.GameObject.ActiveSelf);
        Assert.True(Ticked(mode, "ZvonecButton"));
    }

    [Fact]
    public void TableFiveHasNothingToUpgradeAndOnlyGivesTheTwoBalls()
    {
        var mode = Build("Level5UpgradeModeScript");
        Assert.Empty(mode._allUpgradesList);
        Assert.Empty(mode._allButtonsList);
        Assert.False(mode.UpgradeAllButton!.GameObject.ActiveSelf);
        // The built document has no LevelEngine, so this is the engine of the scene's own table.
        Assert.Equal(2, LevelEngine.Instance!._livesCount);
    }

    [Fact]
    public void ARowNamingNoElementOfTheTableIsLeftOutAndTheRestStillWork()
    {
        // The left-out row is reported as an error, which this test declares in advance.
        using var expected = LogErrors.Expect("has no goods for");
        var mode = Build("Level2UpgradeModeScript", ("DoubleUpButton", "DoubleCards", false), ("ZvonecButton", "Zvonec", true));
        // Table 2 has no DoubleCards, so its row gets no button in the list, index -1 and level 0,
        // while the bell's row after it is still taken.
        Assert.Equal(["ZvonecButton"], mode._allButtonsList.Select(b => b.GameObject.Name));
        Assert.Equal(-1, mode.ElementIndex("DoubleCards"));
        Assert.Equal(0, mode.DoubleUpMaxLevel);
    }

    /// <summary>Table 2's bell has four levels: its row must give a line for each, every line short enough for the panel.</summary>
    [Theory]
    [InlineData("", "item 0 (\"Zvonec\"): Gives needs one line for each of its 4 levels, not 0")]
    [InlineData(", \"Gives\": [\"a\", \"b\", \"c\", \"d\", \"e\"]", "item 0 (\"Zvonec\"): Gives needs one line for each of its 4 levels, not 5")]
    [InlineData(", \"Gives\": [\"a\", \"b\", \" \", \"d\"]", "item 0 (\"Zvonec\"): Gives[2] must be a line of 1 to 40 characters")]
    [InlineData(", \"Gives\": [\"a\", \"b\", \"c\", \"Scores 132,000 a hit and throws coins worth 10\"]", "Gives[3] must be a line of 1 to 40 characters")]
    [InlineData(", \"Gives\": [\"a\", \"b\", 3, \"d\"]", "item 0: Gives: item 2: expected a text")]
    public void ARowThatDoesNotSayWhatEachLevelGivesIsRefusedNamingTheFileAndTheField(string gives, string fault)
    {
        // The fragment follows the arrow's number directly, so it brings its own comma, and an
        // empty one leaves Gives out. The long line in the data has 46 characters, over the limit
        // of 40; the single space is within the length but is refused as blank.
        var json = $$"""
            {"name": "Member", "components": [{"type": "Level2UpgradeModeScript", "Upgrades": [
              {"Button": "ZvonecButton", "Id": "Zvonec", "States": "", "PanelOffset": [0, 130], "Arrow": 6{{gives}}}]}]}
            """;
        // The fault must show while the document is being built, before any Init or recount.
        var e = Assert.Throws<DocumentException>(() => ObjectDocument.Build(json, "table2.json"));
        Assert.Equal("table2.json", e.File);
        Assert.Equal("components[0].Upgrades", e.Field);
        // Compared in part, as some cases give just the end of the message.
        Assert.Contains(fault, e.Fault);
    }
}
