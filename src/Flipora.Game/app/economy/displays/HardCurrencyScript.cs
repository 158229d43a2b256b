using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Economy;

/// <summary>The gem panel: the gem balance; its button does nothing.</summary>
public sealed class HardCurrencyScript : BalanceDisplay
{
    public Text? HardCurrencyText;

    protected override Text? BalanceText
    {
        get => HardCurrencyText;
        set => HardCurrencyText = value;
    }

    protected override int MirroredBalance(GameStateVO state) => state.HardCurrency;
}
