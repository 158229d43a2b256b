using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Screens;

/// <summary>
/// What the selector knows about its five tables: the table of each page, the item that unlocks it, the progress that opens it,
/// and whether its document loads at all.
/// </summary>
internal static class SelectorTables
{
    /// <summary>The table resource of a page; none outside the five pages.</summary>
    public static string? LevelResource(int page) => page switch
    {
        0 => Prefabs.Level1,
        1 => Prefabs.Level2,
        2 => Prefabs.Level3,
        3 => Prefabs.Level4,
        4 => Prefabs.Level5,
        _ => null,
    };

    /// <summary>The gem-priced good that unlocks a page's table at once; table 1 has none.</summary>
    public static string? UnlockItem(int page) =>
        page is >= 1 and < LevelSelectorScreenView.PageCount ? ItemIds.TableSkip(page + 1) : null;

    /// <summary>The progress shown for a page: the table's own (table 5 has nothing to upgrade and always shows 100 %).</summary>
    public static float ShownProgress(PaymentsScript? wallet, int page) =>
        page == LevelSelectorScreenView.PageCount - 1 ? 1f : wallet?.GetTableProgress(page + 1) ?? 0f;

    /// <summary>The progress of the table before a page's table, which opens it at 1; table 1 is always open.</summary>
    public static float PreviousProgress(PaymentsScript? wallet, int page) =>
        page == 0 ? 1f : wallet?.GetTableProgress(page) ?? 0f;

    public static bool IsUnlockOwned(PaymentsScript? wallet, int page) =>
        UnlockItem(page) is not { } item || (wallet?.IsItemOwned(item) ?? false);

    /// <summary>Whether a page's table can be played at all: unlocked by progress or by its item.</summary>
    public static bool IsLocked(PaymentsScript? wallet, int page) =>
        PreviousProgress(wallet, page) < 1 && !IsUnlockOwned(wallet, page);

    /// <summary>False for a table whose document is damaged: it is shown as such instead of offering a game that cannot start.</summary>
    public static bool CanBeLoaded(string level)
    {
        try
        {
            return Resources.Load(level) is not null;
        }
        catch (Flipora.Engine.Documents.DocumentException)
        {
            return false;
        }
    }
}
