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

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(_click);

    // Every enable, not only the first, and again on the first frame: the navigator creates the screens before the
    // root context creates the wallet, so a display enabled then finds no wallet yet.
    protected override void OnEnable()
    {
        BalanceText ??= GetComponentInChildren<Text>();
        Listen(Runtime.Services.Find<PaymentsScript>());
        Redraw();
    }

    protected override void Start()
    {
        Listen(Runtime.Services.Find<PaymentsScript>());
        Redraw();
    }

    protected override void OnDestroy() => Listen(null);

    /// <summary>Writes the mirrored balance into the text.</summary>
    public void Redraw()
    {
        if (BalanceText is { } text && Runtime.Services.Find<GameModel>() is { } model)
        {
            text.Value = MirroredBalance(model.gameState).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Listen(PaymentsScript? wallet)
    {
        if (wallet is not null && wallet.IsDestroyed)
        {
            wallet = null;
        }
        if (ReferenceEquals(wallet, _wallet))
        {
            return;
        }
        _wallet?.SignalSoftCurrencyChanged.RemoveListener(_redraw);
        wallet?.SignalSoftCurrencyChanged.AddListener(_redraw);
        _wallet = wallet;
    }
}
