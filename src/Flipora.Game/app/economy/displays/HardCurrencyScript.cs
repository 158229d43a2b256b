/*
 * Supplies the shared balance panel with the gem currency's id, saved amount and text; since
 * RollsDown stays false, a fall in gems shows at once.
 */
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Economy;

/// <summary>The gem panel: the gem balance; its button does nothing.</summary>
public sealed class HardCurrencyScript : BalanceDisplay
{
    /// <summary>
    /// When null on enable, the base fills it through BalanceText with a Text from the children.
    /// </summary>
    public Text? HardCurrencyText;

    protected override Text? BalanceText
    {
        get => HardCurrencyText;
        set => HardCurrencyText = value;
    }

    protected override string CurrencyId => PaymentAssets.HardCurrencyId;

    protected override int SavedBalance(GameStateVO state) => state.HardCurrency;
}
