/*
 * Pins down the game's shop catalogue: its order, ids, names, kinds, counts and prices. Upgrade
 * goods carry their table, element and level in their id, and the helper at the end parses these
 * out so that tests can group by them. Single prices are spot-checked, and the sums of the levels
 * that are not free cover the rest of the coin prices apart from the magazine. The catalogue is
 * read and never changed, so the tests need no order or clean-up.
 */
using System.Text.RegularExpressions;
using Flipora.Game.Economy;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Economy;

public sealed partial class PaymentAssetsTests
{
    private readonly PaymentAssets _assets = new();

    [Fact]
    public void Catalogue_HasVersionCurrenciesAndNoPacksOrCategories()
    {
        Assert.Equal(14, _assets.GetVersion());
        // Assert.Collection also demands exactly two currencies in this order, as each check is
        // matched with one element.
        Assert.Collection(
            _assets.GetCurrencies(),
            c => Assert.Equal(("soft_currency", "SOFT_CURRENCY", ""), (c.ItemId, c.Name, c.Description)),
            c => Assert.Equal(("hard_currency", "HARD_CURRENCY", ""), (c.ItemId, c.Name, c.Description)));
        Assert.Empty(_assets.GetCurrencyPacks());
        Assert.Empty(_assets.GetCategories());
    }

    [Fact]
    public void Goods_ComeInCatalogueOrderWithUniqueIds()
    {
        var goods = _assets.GetGoods();

        // 8 goods that are not upgrades, then 82 + 80 + 101 + 84 for tables 1 to 4.
        Assert.Equal(355, goods.Count);
        Assert.Equal(goods.Count, goods.Select(g => g.ItemId).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(
            ["no_ads", "second_chance_1", "second_chance_2", "second_chance_3",
             "TABLE2_SKIP", "TABLE3_SKIP", "TABLE4_SKIP", "TABLE5_SKIP", "Table1GulickaHore1Stav1_ID"],
            goods.Take(9).Select(g => g.ItemId));
        // Each index is the number of goods before that table, so tables 2, 3 and 4 start at 90,
        // 170 and 271. A good added to an earlier table shifts the later ones.
        Assert.Equal("Table2GulickaHore1Stav1_ID", goods[8 + 82].ItemId);
        Assert.Equal("Table3GulickaHore1Stav1_ID", goods[8 + 82 + 80].ItemId);
        Assert.Equal("Table4GulickaHore1Stav1_ID", goods[8 + 82 + 80 + 101].ItemId);
        Assert.Equal("Table4DoubleCardsStav5_ID", goods[^1].ItemId);
    }

    [Fact]
    public void NonUpgradeGoods_HaveTheirKindsNamesAndGemPrices()
    {
        // The first eight goods are the ones that are not upgrades; the order test above fixes
        // that.
        var goods = _assets.GetGoods().Take(8).ToDictionary(g => g.ItemId);

        var noAds = goods["no_ads"];
        Assert.Equal(("No Ads", "No More Ads!", GoodKind.Lifetime), (noAds.Name, noAds.Description, noAds.Kind));
        // Without a price the good can't be bought, and the store tests rely on this to have such
        // a good at hand.
        Assert.Null(noAds.Price);

        var chance = goods["second_chance_2"];
        Assert.Equal(("Second chance", "Second chance2", GoodKind.SingleUse), (chance.Name, chance.Description, chance.Kind));
        Assert.Equal(new GoodPrice("hard_currency", 2), chance.Price);

        var skip = goods["TABLE4_SKIP"];
        Assert.Equal(("Table4Skip", "Table4Skip description", GoodKind.Lifetime), (skip.Name, skip.Description, skip.Kind));
        Assert.Equal(new GoodPrice("hard_currency", 25), skip.Price);
        Assert.Equal(new GoodPrice("hard_currency", 30), goods["TABLE5_SKIP"].Price);
    }

    // Goods count the magazine; the progress lists of the wallet leave it out.
    [Theory]
    [InlineData(1, 17, 82, 79)]
    [InlineData(2, 17, 80, 77)]
    [InlineData(3, 21, 101, 98)]
    [InlineData(4, 18, 84, 81)]
    [InlineData(5, 0, 0, 0)]
    public void Tables_HaveTheirElementAndGoodCounts(int table, int elements, int goods, int withoutMagazine)
    {
        var tableGoods = UpgradeGoods().Where(u => u.Table == table).ToList();

        Assert.Equal(elements, _assets.GetUpgradeElements().Count(e => e.Table == table));
        Assert.Equal(goods, tableGoods.Count);
        // The magazine has 3 levels in each of the four tables, for example 82 - 79; table 5 has
        // no goods at all.
        Assert.Equal(withoutMagazine, tableGoods.Count(u => u.Element != "Zasobnik"));
    }

    [Theory]
    [InlineData("Table1GulickaHore4Stav5_ID", 125)]
    [InlineData("Table1ZvonecStav3_ID", 180)]
    [InlineData("Table1FiveSipkaStav1_ID", 1)]
    [InlineData("Table1FiveSipkaStav4_ID", 120)]
    [InlineData("Table1ZasobnikStav3_ID", 60)]
    [InlineData("Table2FiveSipkaStav1_ID", 15)]
    [InlineData("Table2ZvonecStav4_ID", 1_000)]
    [InlineData("Table2ZatvarackaStav2_ID", 400)]
    [InlineData("Table3GulickaNaMoste5Stav2_ID", 1_000)]
    [InlineData("Table3Trampolina9Stav5_ID", 1_500)]
    [InlineData("Table3DoubleCardsStav5_ID", 1_300)]
    [InlineData("Table4MedusaStav3_ID", 7_200)]
    [InlineData("Table4TriangleRightUPStav1_ID", 300)]
    [InlineData("Table4ZatvarackaStav4_ID", 1_500)]
    [InlineData("Table4ZasobnikStav1_ID", 1_000)]
    public void UpgradeGoods_HaveTheirCoinPrices(string itemId, int coins)
    {
        // Assert.Single fails on a missing id as well as on a duplicate, so a wrong id is not
        // mistaken for a wrong price.
        var good = Assert.Single(_assets.GetGoods(), g => g.ItemId == itemId);

        Assert.Equal(GoodKind.Lifetime, good.Kind);
        Assert.Equal(new GoodPrice("soft_currency", coins), good.Price);
    }

    /// <summary>
    /// The cases lie just outside the catalogue: level 0, one level past an element's last, an
    /// element its table doesn't have, and a table without upgrades.
    /// </summary>
    [Theory]
    [InlineData("Table1ZvonecStav0_ID")]
    [InlineData("Table1FiveSipkaStav5_ID")]
    [InlineData("Table2ZvonecStav5_ID")]
    [InlineData("Table4MedusaStav4_ID")]
    [InlineData("Table1GulickaHore5Stav1_ID")]
    [InlineData("Table3CervikStav1_ID")]
    [InlineData("Table5ZasobnikStav1_ID")]
    public void LevelsOutsideTheTablesDoNotExist(string itemId) =>
        Assert.DoesNotContain(_assets.GetGoods(), g => g.ItemId == itemId);

    [Fact]
    public void UpgradeGoods_AreLifetimeCoinGoodsNamedAfterTheirIds()
    {
        foreach (var (good, _, _, _) in UpgradeGoods())
        {
            Assert.Equal(GoodKind.Lifetime, good.Kind);
            Assert.Equal("soft_currency", good.Price?.CurrencyItemId);
            // The description is built from the name, not the id, so it follows the name's
            // exceptions checked below.
            Assert.Equal(good.Name + " description", good.Description);
        }

        var names = _assets.GetGoods().ToDictionary(g => g.ItemId, g => g.Name);
        // The name drops the 1 of GulickaHore1, while GulickaHore2 and GulickaNaMoste1 keep their
        // number. Names therefore can't be derived by just cutting _ID off the id.
        Assert.Equal("Table1GulickaHoreStav2", names["Table1GulickaHore1Stav2_ID"]);
        Assert.Equal("Table4GulickaHoreStav5", names["Table4GulickaHore1Stav5_ID"]);
        Assert.Equal("Table1GulickaHore2Stav2", names["Table1GulickaHore2Stav2_ID"]);
        Assert.Equal("Table3GulickaNaMoste1Stav1", names["Table3GulickaNaMoste1Stav1_ID"]);
    }

    [Fact]
    public void IdsNamedByTheGameExist()
    {
        string[] named =
        [
            "Table1CervikStav1_ID", "Table1GulickaHore1Stav1_ID", "Table1GulickaNaMoste1Stav1_ID",
            "Table1GulickaNaMoste1Stav5_ID", "Table1ZvonecStav3_ID",
        ];

        Assert.All(named, id => Assert.Contains(_assets.GetGoods(), g => g.ItemId == id));
    }

    // Cross-checks every coin price: what is left to buy once the free levels are owned is a known figure.
    [Theory]
    [InlineData(1, 6_620, "GulickaHore1:1 GulickaHore2:1 GulickaNaMoste1:5 GulickaNaMoste2:1 GulickaNaMoste3:1 TriangleLeft:2 TriangleRight:1 Zvonec:1 FiveSipka:1 Trampolina1:1 Trampolina4:2 Trampolina3:1")]
    [InlineData(2, 63_150, "Trampolina1:1 Trampolina2:1 Trampolina3:1 Zatvaracka:1 GulickaNaMoste3:1 GulickaNaMoste2:1 GulickaHore2:1 Zvonec:1 FiveSipka:1 TriangleRight:1 TriangleLeft:1")]
    [InlineData(3, 138_400, "GulickaHore1:1 GulickaNaMoste1:1 GulickaNaMoste2:1 GulickaNaMoste3:1 GulickaNaMoste4:1 GulickaNaMoste5:1 Trojzubec:1 Zvonec:1 FiveSipka:1 Trampolina1:1 Trampolina2:1 Trampolina3:1 Trampolina4:1 Trampolina5:1 Trampolina6:1 Trampolina7:1 Trampolina8:1 Trampolina9:1 TriangleLeft:1 DoubleCards:1 Zasobnik:1")]
    [InlineData(4, 125_500, "Zasobnik:1 GulickaHore4:1 GulickaHore5:1 GulickaNaMoste3:1 Medusa:1 Trojzubec:1 Trampolina1:1 TriangleLeft:1 TriangleRight:1 TriangleRightUP:1 Zatvaracka:1 DoubleCards:1")]
    public void PricesOfTheNotFreeLevels_AddUpToTheKnownRemainder(int table, int remainder, string freeLevels)
    {
        // Each entry is an element and its highest free level: "TriangleLeft:2" makes levels 1 and
        // 2 free.
        var free = freeLevels.Split(' ').Select(e => e.Split(':')).ToDictionary(p => p[0], p => int.Parse(p[1]));

        // An element missing from the list has 0 free levels, so all its levels count. With
        // Zvonec:1 in table 1, level 1 is left out and levels 2 and 3 add 120 and 180. The
        // magazine is excluded, so its entries in the lists for tables 3 and 4 don't affect the
        // sum.
        var sum = UpgradeGoods()
            .Where(u => u.Table == table && u.Element != "Zasobnik" && u.Level > free.GetValueOrDefault(u.Element))
            .Sum(u => u.Good.Price!.Value.Amount);

        Assert.Equal(remainder, sum);
    }

    [Fact]
    public void CatalogueObjects_AreSharedByEveryInstance()
    {
        var other = new PaymentAssets();

        // Compares references, not contents: making another PaymentAssets must not build a second
        // catalogue.
        Assert.Same(_assets.GetGoods(), other.GetGoods());
        Assert.Same(_assets.GetCurrencies()[0], other.GetCurrencies()[0]);
    }

    /// <summary>
    /// Goods whose id doesn't match the pattern, such as no_ads or TABLE2_SKIP, are passed over.
    /// The order of the catalogue is kept.
    /// </summary>
    private IEnumerable<(StoreGood Good, int Table, string Element, int Level)> UpgradeGoods()
    {
        foreach (var good in _assets.GetGoods())
        {
            var match = UpgradeId().Match(good.ItemId);
            if (match.Success)
            {
                yield return (good, int.Parse(match.Groups[1].Value), match.Groups[2].Value, int.Parse(match.Groups[3].Value));
            }
        }
    }

    /// <summary>
    /// "Table1GulickaHore1Stav2_ID" gives table 1, element GulickaHore1 and level 2. The element
    /// may hold digits and ends at the "Stav" before the level. Tables and levels have one digit,
    /// so an id with level 10 would drop out of the counts and sums without an error.
    /// </summary>
    [GeneratedRegex(@"^Table(\d)(\w+?)Stav([1-9])_ID$")]
    private static partial Regex UpgradeId();
}
