/*
 * Turns two hand-written tables of element names into lists of upgrade item ids, one pair of lists
 * per table. The wallet's constructor calls both builders once for each table and keeps the
 * results. When the store becomes ready, or the profile is cleared, the wallet gives the free ids
 * and removes them from its progress list, so progress and remaining price cover only the other
 * levels. That removal compares strings, so both builders have to spell the id of a level alike.
 */
using Flipora.Game.Upgrades;

namespace Flipora.Game.Economy;

/// <summary>Which upgrade goods count for each table's progress, and which levels every player gets free.</summary>
internal static class TableUpgradeLists
{
    /// <summary>
    /// Sizes the wallet's arrays and bounds the table numbers it accepts. Both arrays below need a
    /// row for each table up to this count, or the wallet's constructor fails with an index error.
    /// </summary>
    public const int TableCount = 4;

    // The order of the progress lists is the wallet's own, not the catalogue's: it decides the order of the
    // good events when a table is given all at once. Magazines count for no table.
    private static readonly string[][] ProgressElements =
    [
        [
            "GulickaHore1", "GulickaHore2", "GulickaHore3", "GulickaHore4",
            "GulickaNaMoste1", "GulickaNaMoste2", "GulickaNaMoste3",
            "Zvonec", "Cervik", "FiveSipka",
            "Trampolina1", "Trampolina2", "Trampolina3", "Trampolina4",
            "TriangleLeft", "TriangleRight",
        ],
        [
            "GulickaHore1", "GulickaHore2", "GulickaHore3",
            "GulickaNaMoste1", "GulickaNaMoste2", "GulickaNaMoste3",
            "Zvonec", "Cervik", "FiveSipka",
            "Trampolina1", "Trampolina2", "Trampolina3", "Trampolina4",
            "TriangleLeft", "TriangleRight", "Zatvaracka",
        ],
        [
            "GulickaHore1",
            "GulickaNaMoste1", "GulickaNaMoste2", "GulickaNaMoste3", "GulickaNaMoste4", "GulickaNaMoste5",
            "Zvonec", "Trojzubec", "FiveSipka",
            "Trampolina1", "Trampolina2", "Trampolina3", "Trampolina4", "Trampolina5",
            "Trampolina6", "Trampolina7", "Trampolina8", "Trampolina9",
            "TriangleLeft", "DoubleCards",
        ],
        [
            "GulickaHore1", "GulickaHore2", "GulickaHore3", "GulickaHore4", "GulickaHore5",
            "GulickaNaMoste1", "GulickaNaMoste2", "GulickaNaMoste3",
            "Medusa", "Cervik", "Trojzubec",
            "Trampolina1", "TriangleLeft", "TriangleRight", "TriangleRightUP",
            "Zatvaracka", "DoubleCards",
        ],
    ];

    // Element and the range of its levels given free, in the order they are handed out.
    private static readonly (string Element, int First, int Last)[][] FreeLevels =
    [
        [
            ("GulickaHore1", 1, 1), ("GulickaHore2", 1, 1), ("GulickaNaMoste1", 1, 5), ("GulickaNaMoste2", 1, 1),
            ("GulickaNaMoste3", 1, 1), ("TriangleLeft", 1, 2), ("TriangleRight", 1, 1), ("Zvonec", 1, 1),
            ("FiveSipka", 1, 1), ("Trampolina1", 1, 1), ("Trampolina4", 1, 2), ("Trampolina3", 1, 1),
        ],
        [
            ("Trampolina1", 1, 1), ("Trampolina2", 1, 1), ("Trampolina3", 1, 1), ("Zatvaracka", 1, 1),
            ("GulickaNaMoste3", 1, 1), ("GulickaNaMoste2", 1, 1), ("GulickaHore2", 1, 1), ("Zvonec", 1, 1),
            ("FiveSipka", 1, 1), ("TriangleRight", 1, 1), ("TriangleLeft", 1, 1),
        ],
        [
            ("GulickaHore1", 1, 1), ("GulickaNaMoste1", 1, 1), ("GulickaNaMoste2", 1, 1), ("GulickaNaMoste3", 1, 1),
            ("GulickaNaMoste4", 1, 1), ("GulickaNaMoste5", 1, 1), ("Trojzubec", 1, 1), ("Zvonec", 1, 1),
            ("FiveSipka", 1, 1), ("Trampolina1", 1, 1), ("Trampolina2", 1, 1), ("Trampolina3", 1, 1),
            ("Trampolina4", 1, 1), ("Trampolina5", 1, 1), ("Trampolina6", 1, 1), ("Trampolina7", 1, 1),
            ("Trampolina8", 1, 1), ("Trampolina9", 1, 1), ("TriangleLeft", 1, 1), ("DoubleCards", 1, 1),
            ("Zasobnik", 1, 1),
        ],
        [
            ("Zasobnik", 1, 1), ("GulickaHore4", 1, 1), ("GulickaHore5", 1, 1), ("GulickaNaMoste3", 1, 1),
            ("Medusa", 1, 1), ("Trojzubec", 1, 1), ("Trampolina1", 1, 1), ("TriangleLeft", 1, 1),
            ("TriangleRight", 1, 1), ("TriangleRightUP", 1, 1), ("Zatvaracka", 1, 1), ("DoubleCards", 1, 1),
        ],
    ];

    /// <summary>Every level of every element that counts for the table (1 to 4), element by element, levels ascending.</summary>
    public static List<string> BuildProgressIds(int table)
    {
        // Only the level counts and ids come from the catalogue; which elements count, and their
        // order, come from the row above.
        var elements = new PaymentAssets().GetUpgradeElements();
        var ids = new List<string>();
        // Tables are numbered from 1 and rows from 0, so table 4 reads row 3. The list is built
        // anew on each call, which lets the wallet remove entries from its own copy.
        foreach (var name in ProgressElements[table - 1])
        {
            var element = Find(elements, table, name);
            // Levels start at 1 and the last one is included: a LevelCount of 3 adds levels 1, 2
            // and 3.
            for (var level = 1; level <= element.LevelCount; level++)
            {
                ids.Add(element.ItemId(level));
            }
        }

        return ids;
    }

    /// <summary>The table's free levels in the order they are given.</summary>
    public static List<string> BuildFreeIds(int table)
    {
        var ids = new List<string>();
        foreach (var (name, first, last) in FreeLevels[table - 1])
        {
            // Both ends are included: ("GulickaNaMoste1", 1, 5) yields five ids and a (1, 1) range
            // yields one, so table 1 gets 18 free ids in all.
            for (var level = first; level <= last; level++)
            {
                // Built from the name without a catalogue lookup, so a name need not be in the
                // progress row: "Zasobnik" on tables 3 and 4 is given, and removing it from
                // progress changes nothing.
                ids.Add(ItemIds.Upgrade(table, name, level));
            }
        }

        return ids;
    }

    /// <summary>
    /// Matches table and name together, because a name such as "GulickaHore1" occurs on several
    /// tables with its own entry for each.
    /// </summary>
    private static UpgradeElement Find(IReadOnlyList<UpgradeElement> elements, int table, string name)
    {
        foreach (var element in elements)
        {
            if (element.Table == table && element.Element == name)
            {
                return element;
            }
        }

        // A progress name missing from the catalogue stops the wallet's construction here, rather
        // than silently shrinking the list that progress is measured against.
        throw new InvalidOperationException($"The catalogue has no element {name} on table {table}.");
    }
}
