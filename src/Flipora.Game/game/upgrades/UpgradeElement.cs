namespace Flipora.Game.Upgrades;

/// <summary>One upgradeable element of one table and the coin price of each of its levels, level 1 first.</summary>
public sealed class UpgradeElement
{
    public UpgradeElement(int table, string element, IReadOnlyList<int> prices)
    {
        Table = table;
        Element = element;
        Prices = prices;
    }

    public int Table { get; }

    /// <summary>The element's part of the item id, for example "GulickaHore1".</summary>
    public string Element { get; }

    public IReadOnlyList<int> Prices { get; }

    public int LevelCount => Prices.Count;

    /// <summary>The good id of a level, 1-based: "Table1ZvonecStav3_ID".</summary>
    public string ItemId(int level) => ItemIds.Upgrade(Table, Element, level);

    public int Price(int level) => Prices[level - 1];
}
