using Flipora.Game.Economy;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>What the selector sells: a game at the page's entry price in coins, and a table's unlock item for gems.</summary>
internal static class SelectorPurchase
{
    /// <summary>Charges the entry price; without the coins it opens the not-enough-coins popup and the game does not start.</summary>
    public static bool PayEntry(int playPrice)
    {
        var state = GameModel.Instance.gameState;
        if (state is not null && state.SoftCurrency < playPrice)
        {
            state.CashNeedToBuy = playPrice;
            ScreenHolder.Instance.ShowScreen(ScreenIds.NoCashPopup);
            return false;
        }
        PaymentsScript.Instance.AddSoftCurrency(-playPrice);
        return true;
    }

    /// <summary>Buys a page's unlock item with gems, or opens the not-enough-gems popup; the wallet's signal then refreshes the screen.</summary>
    public static void Unlock(int page)
    {
        if (SelectorTables.UnlockItem(page) is not { } item)
        {
            return;
        }
        // Gems for a table that cannot be played would buy nothing.
        if (SelectorTables.LevelResource(page) is { } level && !SelectorTables.CanBeLoaded(level))
        {
            InfoPopupView.Show(LevelSelectorScreenView.TableNotUnlockableMessage);
            return;
        }
        var wallet = PaymentsScript.Instance;
        if (wallet.CanAfford(item))
        {
            wallet.BuyItem(item);
        }
        else
        {
            NoHardCurrencyPopupView.Open(item);
        }
    }
}
