using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Economy;

/// <summary>The coin panel: the coin balance, rolling down after a purchase, and a button that only logs its click.</summary>
public sealed class SoftCurrencyScript : BalanceDisplay
{
    public Text? SoftCurrencyText;

    protected override Text? BalanceText
    {
        get => SoftCurrencyText;
        set => SoftCurrencyText = value;
    }

    protected override string CurrencyId => PaymentAssets.SoftCurrencyId;

    protected override int SavedBalance(GameStateVO state) => state.SoftCurrency;

    protected override bool RollsDown => true;

    protected override void OnButtonClick() => Log.Info("OnSoftCurrencyButtonClick");
}
