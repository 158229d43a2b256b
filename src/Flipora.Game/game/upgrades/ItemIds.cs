namespace Flipora.Game.Upgrades;

/// <summary>The shapes of the item ids the store, the wallet and the upgrade views share; written here and nowhere else.</summary>
public static class ItemIds
{
    /// <summary>The good of one level of one element of a table: "Table1ZvonecStav3_ID".</summary>
    public static string Upgrade(int table, string element, int level) => $"Table{table}{element}Stav{level}_ID";

    /// <summary>The gem-priced good that unlocks a table (2 to 5) at once: "TABLE2_SKIP".</summary>
    public static string TableSkip(int table) => $"TABLE{table}_SKIP";
}
