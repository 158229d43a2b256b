/*
 * Checks table 1's upgradeable elements against the Elements list, from which the names of state
 * objects and of store items are built. Each test loads its own MorvikTable, may change what the
 * store or wallet holds, and reads through Shown which variants are active. The rule behind most
 * of them is that one variant per element is active, the one for the highest level owned. After
 * goods are taken straight from the store, RecountUpgrades has to run before the variants are
 * read.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Morvik;

/// <summary>Table 1's document and its upgrade mode: every element with its variants, and the variant shown for what is owned.</summary>
public sealed class Level1UpgradeModeTests
{
    /// <summary>The upgradeable elements: state-object prefix, item id part, number of levels, whether a not-upgraded object exists.</summary>
    private static readonly (string Prefix, string IdPart, int Levels, bool HasNotUpgraded)[] Elements =
    [
        ("GulickaHore1", "GulickaHore1", 5, true),
        ("GulickaHore2", "GulickaHore2", 5, true),
        ("GulickaHore3", "GulickaHore3", 5, true),
        ("GulickaHore4", "GulickaHore4", 5, true),
        ("GulickaNaMoste1", "GulickaNaMoste1", 5, true),
        ("GulickaNaMoste2", "GulickaNaMoste2", 5, true),
        ("GulickaNaMoste3", "GulickaNaMoste3", 5, true),
        ("Zvonec", "Zvonec", 5, true),
        ("Cervik", "Cervik", 5, true),
        ("FiceSipka", "FiveSipka", 4, false),
        ("Trampolina1", "Trampolina1", 5, true),
        ("Trampolina2", "Trampolina2", 5, true),
        ("Trampolina3", "Trampolina3", 5, true),
        ("Trampolina4", "Trampolina4", 5, true),
        ("TrojuholnikLeft", "TriangleLeft", 5, false),
        ("TrojuholnikRight", "TriangleRight", 5, false),
    ];

    /// <summary>
    /// Gives the names from weakest to strongest, and the strength test relies on that order.
    /// Zvonec yields ZvonecStavN and then ZvonecStav1 to ZvonecStav5, six names; FiceSipka has no
    /// StavN and yields four.
    /// </summary>
    private static IEnumerable<string> StateNames((string Prefix, string IdPart, int Levels, bool HasNotUpgraded) e)
    {
        if (e.HasNotUpgraded)
        {
            yield return e.Prefix + "StavN";
        }
        for (var k = 1; k <= e.Levels; k++)
        {
            yield return $"{e.Prefix}Stav{k}";
        }
    }

    /// <summary>
    /// Searches from the root of the tree, because the variants do not hang under the mode's own
    /// object. A missing name throws at once and says which one it was.
    /// </summary>
    private static GameObject State(Level1UpgradeModeScript mode, string name) =>
        mode.Transform.Root.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no state object {name}");

    /// <summary>For each element, the names of its state objects that are active.</summary>
    private static Dictionary<string, string[]> Shown(Level1UpgradeModeScript mode) =>
        Elements.ToDictionary(e => e.Prefix, e => StateNames(e).Where(n => State(mode, n).ActiveSelf).ToArray());

    [Fact]
    public void EveryElementHasItsStateObjectsEachAFullVariantAndTheTableItsFixedPieces()
    {
        using var table = new MorvikTable();
        var mode = table.Mode;
        // Thirteen elements with five levels and a StavN give 78, the arrows 4 and the two
        // triangles 10: 92 together. As the entries are distinct and each named state is found
        // among them below, the list holds these objects and nothing else.
        Assert.Equal(92, mode._allUpgradesList.Count);
        Assert.Equal(92, mode._allUpgradesList.Distinct().Count());
        foreach (var e in Elements)
        {
            foreach (var name in StateNames(e))
            {
                var state = State(mode, name);
                Assert.Equal(name, state.Name);
                Assert.Contains(state, mode._allUpgradesList);
                // The upgrade-mode object is hidden in play; the variants must not hang under it.
                Assert.False(state.Transform.IsChildOf(mode.Transform), name);
                Assert.True(state.GetComponent<Collider2D>() is not null, $"{name} has no collider");
            }
        }

        Assert.NotNull(BlinkerScript.Instance);
        Assert.True(BlinkerScript.Instance!.Transform.IsChildOf(table.Table.Transform));
        Assert.NotNull(table.Table.GetComponentInChildren<StuckBallGuard>());
        Assert.NotNull(table.Engine._scoreText);
        Assert.NotNull(table.Engine._ballHolder!.GetComponent<BallHolderScript>());
        Assert.NotNull(table.Table.GetComponentInChildren<MostLevel1Script>());
        var coins = new List<CoinItemScript>();
        table.Table.GetComponentsInChildren(coins);
        Assert.True(coins.Count >= 4, $"{coins.Count} fixed coins");
        // A coin without DropOsitions fails as well, since null >= 2 is false.
        Assert.All(coins, c => Assert.True(c.DropOsitions?.Transform.ChildCount >= 2, $"{c.GameObject.Name} has too few drop positions"));
        // Inactive objects are included because only one variant is active at a time, and the
        // layer has to be right for the hidden ones too.
        var bridgeBumpers = table.Find("Elements/GulickaNaMoste1").GetComponentsInChildren<CircleCollider2D>(includeInactive: true);
        Assert.All(bridgeBumpers, c => Assert.Equal(8, c.GameObject.Layer));
    }

    /// <summary>
    /// Turns each element into a test case of its own, so a failure names the element.
    /// </summary>
    public static TheoryData<string> ElementPrefixes => new(Elements.Select(e => e.Prefix));

    [Theory]
    [MemberData(nameof(ElementPrefixes))]
    public void EachLevelIsAStrongerVariantWithItsOwnLook(string prefix)
    {
        using var table = new MorvikTable();
        var element = Elements.Single(e => e.Prefix == prefix);
        var states = StateNames(element).Select(n => State(table.Mode, n)).ToArray();
        var strengths = states.Select(Strength).ToArray();
        for (var i = 1; i < strengths.Length; i++)
        {
            // The score must rise at every step while the power may stay level: from (10, 1) to
            // (20, 1) passes, from (10, 1) to (10, 2) does not.
            var (now, before) = (strengths[i], strengths[i - 1]);
            Assert.True(now.Score > before.Score && now.Power >= before.Power, $"{states[i].Name} {now} is not stronger than {states[i - 1].Name} {before}");
        }
        // Two levels with the same sprites would give equal strings and lower the distinct count.
        var looks = states.Select(Look).ToArray();
        Assert.Equal(looks.Length, looks.Distinct().Count());
    }

    /// <summary>A variant's score (for the arrows, the top speed of their shot) and its power: bounce, kick, coins or lower speed.</summary>
    private static (float Score, float Power) Strength(GameObject state)
    {
        // The component found on the state decides what is measured, so the numbers compare only
        // within one element.
        if (state.GetComponent<BumpScript>() is { } bump)
        {
            var collider = state.GetComponent<CircleCollider2D>()!;
            return (bump._addScore, collider.Bounciness);
        }
        if (state.GetComponent<Odrazadlo>() is { } deflector)
        {
            return (deflector._addScore, deflector._maxSpeed);
        }
        if (state.GetComponent<WormScript>() is { } worm)
        {
            // The worm's score is kept by the CiernaDieraScript on the same object; its power is
            // the cash for its own level.
            return (state.GetComponent<CiernaDieraScript>()!._addScore, worm.CashAt(worm._level));
        }
        // Whatever is left must be the arrows, so a new kind of element needs its own branch above
        // this one.
        var arrows = state.GetComponent<FiveSipkaScript>()!;
        Assert.Equal(5, arrows.Sipky.Count);
        return (arrows._maxSpeed, arrows._minSpeed);
    }

    /// <summary>
    /// Joins the sprite names in the order of the renderers, hidden ones included; a renderer
    /// without a sprite leaves an empty entry.
    /// </summary>
    private static string Look(GameObject state) =>
        string.Join(",", state.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true).Select(r => r.Sprite?.Name));

    [Fact]
    public void ANewProfileSeesTheVariantsOfItsFreeLevelsOnePerElement()
    {
        using var table = new MorvikTable();
        // An element with no free level shows its StavN; one with free levels shows the highest,
        // as GulickaNaMoste1 does with Stav5.
        var expected = new Dictionary<string, string>
        {
            ["GulickaHore1"] = "GulickaHore1Stav1",
            ["GulickaHore2"] = "GulickaHore2Stav1",
            ["GulickaHore3"] = "GulickaHore3StavN",
            ["GulickaHore4"] = "GulickaHore4StavN",
            ["GulickaNaMoste1"] = "GulickaNaMoste1Stav5",
            ["GulickaNaMoste2"] = "GulickaNaMoste2Stav1",
            ["GulickaNaMoste3"] = "GulickaNaMoste3Stav1",
            ["Zvonec"] = "ZvonecStav1",
            ["Cervik"] = "CervikStavN",
            ["FiceSipka"] = "FiceSipkaStav1",
            ["Trampolina1"] = "Trampolina1Stav1",
            ["Trampolina2"] = "Trampolina2StavN",
            ["Trampolina3"] = "Trampolina3Stav1",
            ["Trampolina4"] = "Trampolina4Stav2",
            ["TrojuholnikLeft"] = "TrojuholnikLeftStav2",
            ["TrojuholnikRight"] = "TrojuholnikRightStav1",
        };
        var shown = Shown(table.Mode);
        foreach (var (element, state) in expected)
        {
            // Compares the whole array, so a second active variant fails just as a wrong one does.
            Assert.Equal([state], shown[element]);
        }
        // In play the upgrade mode's own object is hidden while the variants stay.
        Assert.False(table.Mode.GameObject.ActiveSelf);
        Assert.True(table.Engine._canPlay);
    }

    [Fact]
    public void WithNoLevelOwnedEveryElementShowsItsNotUpgradedVariant()
    {
        using var table = new MorvikTable();
        var store = Runtime.Services.Get<IVirtualGoodsStore>();
        foreach (var e in Elements)
        {
            // Runs to 5 for every element, the arrows with their four levels too; the balance
            // check skips whatever is not owned.
            for (var level = 1; level <= 5; level++)
            {
                // The item id uses IdPart, which can differ from the object's prefix:
                // FiceSipkaStav2 is sold as Table1FiveSipkaStav2_ID.
                var id = $"Table1{e.IdPart}Stav{level}_ID";
                if (store.GetBalance(id) > 0)
                {
                    // Takes the whole balance, as a good counts as owned while any of it is left.
                    store.Take(id, store.GetBalance(id));
                }
            }
        }
        table.Mode.RecountUpgrades();
        var shown = Shown(table.Mode);
        foreach (var e in Elements)
        {
            // The arrows and the triangles have no StavN, so their Stav1 is shown even when
            // nothing is owned.
            Assert.Equal([e.HasNotUpgraded ? e.Prefix + "StavN" : e.Prefix + "Stav1"], shown[e.Prefix]);
        }
    }

    /// <summary>
    /// The highest level owned decides, with no need for those below it: Trampolina2 goes from
    /// StavN straight to Stav4. TrojuholnikRight starts buying at 2 because a new profile already
    /// shows its Stav1.
    /// </summary>
    [Theory]
    [InlineData("GulickaHore3", new[] { 1 }, "GulickaHore3Stav1")]
    [InlineData("GulickaHore1", new[] { 2, 3 }, "GulickaHore1Stav3")]
    [InlineData("Trampolina2", new[] { 4 }, "Trampolina2Stav4")]
    [InlineData("TrojuholnikRight", new[] { 2, 3, 4, 5 }, "TrojuholnikRightStav5")]
    [InlineData("FiceSipka", new[] { 2 }, "FiceSipkaStav2")]
    [InlineData("Cervik", new[] { 1 }, "CervikStav1")]
    public void BuyingALevelShowsItsVariantAtOnceAndAfterEveryRecount(string prefix, int[] levels, string expected)
    {
        using var table = new MorvikTable();
        var idPart = Elements.Single(e => e.Prefix == prefix).IdPart;
        foreach (var level in levels)
        {
            var id = $"Table1{idPart}Stav{level}_ID";
            // Credits the price just before each purchase, so the case does not depend on what the
            // wallet holds at the start.
            table.Wallet.AddSoftCurrency(table.Wallet.GetVirtualGoodPrice(id));
            table.Wallet.BuyItem(id);
            Assert.True(table.Wallet.IsItemOwned(id));
        }
        // Read before the test asks for a recount, so the purchase itself must have switched the
        // variant.
        Assert.Equal([expected], Shown(table.Mode)[prefix]);

        table.Mode.RecountUpgrades();
        Assert.Equal([expected], Shown(table.Mode)[prefix]);
        // Buying for one element must leave the others with exactly one variant each.
        Assert.All(Shown(table.Mode).Values, v => Assert.Single(v));
    }

    [Fact]
    public void EveryRecountGivesTheGameItsTwoBalls()
    {
        using var table = new MorvikTable();
        // One of the two balls is already in play and is not counted, so the count is 1 and only
        // Ball1 remains in the magazine.
        Assert.Equal(1, table.Engine._livesCount);
        Assert.NotNull(table.Engine._activeBall);
        Assert.True(table.Find("Magazine/Ball1").ActiveSelf);
        Assert.False(table.Find("Magazine/Ball2").ActiveSelf);

        // Emptied first, so that the 2 read afterwards must come from the recount; the magazine
        // has to show the second ball again as well.
        table.Engine._livesCount = 0;
        table.Mode.RecountUpgrades();
        Assert.Equal(2, table.Engine._livesCount);
        Assert.True(table.Find("Magazine/Ball2").ActiveSelf);
    }
}
