/*
 * Builds the store's catalogue once, in static fields, from a table of upgrade rows and a few
 * fixed goods. Each row expands into upgrade elements, and each element into one good per level,
 * so ids, names and prices all follow from the rows. Upgrades are priced in the soft currency,
 * second chances and table skips in the hard one. Instances hold no state of their own and return
 * the shared read-only lists; the static lookup by table serves code such as the upgrade panel
 * without an instance.
 */
using System.Collections.ObjectModel;
using Flipora.Game.Economy;

namespace Flipora.Game.Upgrades;

/// <summary>The catalogue handed to the goods store: both currencies and every good with its price.</summary>
public sealed class PaymentAssets : IGoodsCatalogue
{
    public const int Version = 14;
    public const string SoftCurrencyId = "soft_currency";
    public const string HardCurrencyId = "hard_currency";
    public const string NoAdsId = "no_ads";

    private const string UpperBumper = "GulickaHore";
    private const string FirstUpperBumper = "GulickaHore1";

    // Immutable and identical for every instance, so built once and shared.
    private static readonly ReadOnlyCollection<StoreCurrency> Currencies = BuildCurrencies();
    /// <summary>
    /// Static fields initialise from top to bottom, and both Goods and ElementsByTable are built
    /// from this one. Moved below them, it would still be null when they read it and the class
    /// would fail to initialise.
    /// </summary>
    private static readonly ReadOnlyCollection<UpgradeElement> UpgradeElements = BuildUpgradeElements();
    private static readonly ReadOnlyCollection<StoreGood> Goods = BuildGoods();
    private static readonly ReadOnlyCollection<UpgradeElement>[] ElementsByTable = BuildElementsByTable();
    private static readonly ReadOnlyCollection<UpgradeElement> NoElements = new([]);

    public int GetVersion() => Version;

    /// <summary>Coins first, then gems.</summary>
    public IReadOnlyList<StoreCurrency> GetCurrencies() => Currencies;

    public IReadOnlyList<StoreGood> GetGoods() => Goods;

    /// <summary>
    /// There are no packs or categories; callers get an empty list, not null.
    /// </summary>
    public IReadOnlyList<CurrencyPack> GetCurrencyPacks() => [];

    public IReadOnlyList<GoodsCategory> GetCategories() => [];

    /// <summary>Every upgradeable element of tables 1 to 4, in catalogue order, magazines included.</summary>
    public IReadOnlyList<UpgradeElement> GetUpgradeElements() => UpgradeElements;

    /// <summary>The upgradeable elements of one table in catalogue order; none for a table without upgrades.</summary>
    public static IReadOnlyList<UpgradeElement> UpgradeElementsOf(int table) =>
        table >= 1 && table <= ElementsByTable.Length ? ElementsByTable[table - 1] : NoElements;

    private static ReadOnlyCollection<UpgradeElement>[] BuildElementsByTable()
    {
        // This length is also the upper bound in UpgradeElementsOf. A row for table 5 would still
        // produce goods, but its elements would not be found by table until the array grows.
        var tables = new ReadOnlyCollection<UpgradeElement>[4];
        for (var t = 1; t <= tables.Length; t++)
        {
            var table = t;
            // Table 2 lands at index 1. Where keeps the catalogue order, and ToList runs the
            // filter at once, so the stored lists are fixed.
            tables[t - 1] = UpgradeElements.Where(e => e.Table == table).ToList().AsReadOnly();
        }
        return tables;
    }

    private static ReadOnlyCollection<StoreCurrency> BuildCurrencies() => new(
    [
        new StoreCurrency(SoftCurrencyId, "SOFT_CURRENCY", ""),
        new StoreCurrency(HardCurrencyId, "HARD_CURRENCY", ""),
    ]);

    /// <summary>
    /// The position of a price is its level: [40, 50, 60] means level 1 costs 40 and level 3 costs
    /// 60. A new element name also needs a case in PanelElement.Kind, which throws for a name it
    /// does not know, and a name repeated within a table would make PanelElement's map throw on the
    /// duplicate id.
    /// </summary>
    private static ReadOnlyCollection<UpgradeElement> BuildUpgradeElements()
    {
        // Rows of (table, elements sharing one price list, prices from level 1 up), in catalogue order.
        (int Table, string[] Elements, int[] Prices)[] rows =
        [
            (1, [.. Numbered("GulickaHore", 1, 4), .. Numbered("GulickaNaMoste", 1, 3)], [25, 50, 75, 100, 125]),
            (1, ["Zvonec", "Cervik"], [60, 120, 180, 240, 300]),
            (1, ["FiveSipka"], [1, 80, 100, 120]),
            (1, [.. Numbered("Trampolina", 1, 4), "TriangleLeft", "TriangleRight"], [30, 60, 90, 120, 150]),
            (1, ["Zasobnik"], [40, 50, 60]),

            (2, [.. Numbered("GulickaHore", 1, 3), .. Numbered("GulickaNaMoste", 1, 3)], [250, 500, 750, 1_000, 1_250]),
            (2, ["Zvonec"], [400, 600, 800, 1_000]),
            (2, ["Cervik"], [600, 1_200, 1_800, 2_400, 3_000]),
            (2, ["FiveSipka"], [15, 800, 1_000, 1_200]),
            (2, [.. Numbered("Trampolina", 1, 4), "TriangleLeft", "TriangleRight"], [300, 600, 900, 1_200, 1_500]),
            (2, ["Zasobnik"], [400, 500, 600]),
            (2, ["Zatvaracka"], [300, 400, 500, 600]),

            (3, ["GulickaHore1", .. Numbered("GulickaNaMoste", 1, 5)], [500, 1_000, 1_500, 2_000, 2_500]),
            (3, ["Zvonec"], [1_800, 3_600, 5_400, 7_200, 9_000]),
            (3, ["Trojzubec"], [3_600, 5_400, 7_200, 9_000]),
            (3, ["FiveSipka"], [800, 1_000, 1_200, 1_400]),
            (3, ["DoubleCards"], [500, 700, 900, 1_100, 1_300]),
            (3, [.. Numbered("Trampolina", 1, 9), "TriangleLeft"], [300, 600, 900, 1_200, 1_500]),
            (3, ["Zasobnik"], [1_000, 1_500, 2_000]),

            (4, [.. Numbered("GulickaHore", 1, 5), .. Numbered("GulickaNaMoste", 1, 3)], [500, 1_000, 1_500, 2_000, 2_500]),
            (4, ["Cervik"], [600, 1_200, 1_800, 2_400, 3_000]),
            (4, ["Medusa"], [3_600, 5_400, 7_200]),
            (4, ["Trojzubec"], [3_600, 5_400, 7_200, 9_000]),
            (4, ["Trampolina1", "TriangleLeft", "TriangleRight", "TriangleRightUP"], [300, 600, 900, 1_200, 1_500]),
            (4, ["Zasobnik"], [1_000, 1_500, 2_000]),
            (4, ["Zatvaracka"], [300, 500, 1_000, 1_500]),
            (4, ["DoubleCards"], [500, 700, 900, 1_100, 1_300]),
        ];

        var elements = new List<UpgradeElement>();
        foreach (var (table, names, prices) in rows)
        {
            // One wrapper serves all elements of the row, so they share a single price list.
            var shared = Array.AsReadOnly(prices);
            foreach (var name in names)
            {
                elements.Add(new UpgradeElement(table, name, shared));
            }
        }

        return elements.AsReadOnly();
    }

    private static ReadOnlyCollection<StoreGood> BuildGoods()
    {
        var goods = new List<StoreGood>
        {
            new(NoAdsId, "No Ads", "No More Ads!", GoodKind.Lifetime, null),
        };

        // The number is also the price: second_chance_2 costs 2 gems.
        for (var k = 1; k <= 3; k++)
        {
            goods.Add(new StoreGood(
                $"second_chance_{k}", "Second chance", $"Second chance{k}", GoodKind.SingleUse, new GoodPrice(HardCurrencyId, k)));
        }

        int[] skipGems = [10, 20, 25, 30];
        for (var i = 0; i < skipGems.Length; i++)
        {
            // Skips start at table 2: index 0 gives table 2 for 10 gems, index 3 gives table 5 for
            // 30.
            var table = i + 2;
            goods.Add(new StoreGood(
                ItemIds.TableSkip(table),
                $"Table{table}Skip",
                $"Table{table}Skip description",
                GoodKind.Lifetime,
                new GoodPrice(HardCurrencyId, skipGems[i])));
        }

        foreach (var element in UpgradeElements)
        {
            // The first upper bumper is named without its number; its id keeps it.
            var namePart = element.Element == FirstUpperBumper ? UpperBumper : element.Element;
            // Levels count from 1. Level 1 of FiveSipka and Zatvaracka becomes a good too,
            // although the upgrade panel offers those elements only from level 2.
            for (var level = 1; level <= element.LevelCount; level++)
            {
                // Level 3 of GulickaHore1 on table 1 is named "Table1GulickaHoreStav3", while
                // GulickaHore2 keeps its number: "Table1GulickaHore2Stav3".
                var name = $"Table{element.Table}{namePart}Stav{level}";
                goods.Add(new StoreGood(
                    element.ItemId(level),
                    name,
                    name + " description",
                    GoodKind.Lifetime,
                    new GoodPrice(SoftCurrencyId, element.Price(level))));
            }
        }

        return goods.AsReadOnly();
    }

    /// <summary>
    /// Both ends are included: ("Trampolina", 1, 4) yields Trampolina1 to Trampolina4.
    /// </summary>
    private static IEnumerable<string> Numbered(string element, int first, int last)
    {
        for (var i = first; i <= last; i++)
        {
            yield return element + i;
        }
    }
}
