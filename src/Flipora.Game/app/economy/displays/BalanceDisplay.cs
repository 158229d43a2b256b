using System.Globalization;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Economy;

/// <summary>
/// A balance panel: shows a mirrored balance of the game state as plain digits and redraws whenever the wallet
/// reports a currency change (of either currency, so both panels redraw on every change).
/// </summary>
public abstract class BalanceDisplay : Behaviour
{
    private readonly Action _redraw;
    private readonly Action _click;
    private PaymentsScript? _wallet;

    protected BalanceDisplay()
    {
        _redraw = Redraw;
        _click = OnButtonClick;
    }

    /// <summary>The text the balance is written into.</summary>
    protected abstract Text? BalanceText { get; set; }

    /// <summary>The balance as the game state mirrors it.</summary>
    protected abstract int MirroredBalance(GameStateVO state);

    protected virtual void OnButtonClick()
    {
    }

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            Listen(button.OnClick, _click);
        }
    }

    // Every enable, not only the first, and again on the first frame: the navigator creates the screens before the
    // root context creates the wallet, so a display enabled then finds no wallet yet.
    protected override void OnEnable()
    {
        BalanceText ??= GetComponentInChildren<Text>();
        Follow(Runtime.Services.Find<PaymentsScript>());
        Redraw();
    }

    protected override void Start()
    {
        Follow(Runtime.Services.Find<PaymentsScript>());
        Redraw();
    }

    /// <summary>Writes the mirrored balance into the text.</summary>
    public void Redraw()
    {
        if (BalanceText is { } text && Runtime.Services.Find<GameModel>() is { } model)
        {
            text.Value = MirroredBalance(model.gameState).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Follow(PaymentsScript? wallet)
    {
        if (wallet is not null && wallet.IsDestroyed)
        {
            wallet = null;
        }
        if (ReferenceEquals(wallet, _wallet))
        {
            return;
        }
        if (_wallet is not null)
        {
            StopListening(_wallet.SignalSoftCurrencyChanged, _redraw);
        }
        if (wallet is not null)
        {
            Listen(wallet.SignalSoftCurrencyChanged, _redraw);
        }
        _wallet = wallet;
    }
}
