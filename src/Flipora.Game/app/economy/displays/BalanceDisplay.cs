using System.Globalization;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Economy;

/// <summary>
/// A balance panel: shows the wallet's balance as plain digits once its store is ready (before that, the balance saved with
/// the game state), and redraws when the store becomes ready and whenever the wallet reports a currency change (of either
/// currency, so both panels redraw on every change). On the coin panel a balance that fell, a purchase, rolls down to its new
/// value while the panel is shown, so the player sees what was paid; a rise, and the first balance of the store over a saved
/// one, are shown at once.
/// </summary>
public abstract class BalanceDisplay : Behaviour
{
    public const float RollDownTime = 0.5f;

    private readonly Action _redraw;

    private readonly Action<float> _roll;

    /// <summary>The value on the panel; -1 before the first one.</summary>
    private int _shown = -1;

    /// <summary>The value on the panel is the ready store's, not a saved mirror from before it.</summary>
    private bool _shownIsStores;

    private readonly Action _click;

    private PaymentsScript? _wallet;

    protected BalanceDisplay()
    {
        _redraw = Redraw;
        _roll = Roll;
        _click = OnButtonClick;
    }

    /// <summary>The text the balance is written into.</summary>
    protected abstract Text? BalanceText { get; set; }

    /// <summary>The store's id of the currency shown.</summary>
    protected abstract string CurrencyId { get; }

    /// <summary>The balance as last saved with the game state, all there is to show until the store is ready.</summary>
    protected abstract int SavedBalance(GameStateVO state);

    /// <summary>Whether a fall of the balance rolls down on the panel.</summary>
    protected virtual bool RollsDown => false;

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
        Follow(WalletIfPlaced());
        ShowNow();
    }

    protected override void Start()
    {
        Follow(PaymentsScript.Instance);
        ShowNow();
    }

    private static PaymentsScript? WalletIfPlaced() => Runtime.Services.TryGet<PaymentsScript>(out var wallet) ? wallet : null;

    protected override void OnDisable() => ShowNow();

    protected override void OnDestroy() => Runtime.Tweens.Kill(this);

    /// <summary>Brings the text to the balance: at once, or rolling down to it when it fell.</summary>
    public void Redraw()
    {
        if (BalanceText is null || Balance() is not { } balance)
        {
            return;
        }
        Runtime.Tweens.Kill(this);
        if (RollsDown && _shownIsStores && _shown > balance && GameObject.ActiveInHierarchy)
        {
            Runtime.Tweens.ToValue(_shown, balance, RollDownTime, _roll).SetTarget(this);
            return;
        }
        Show(balance);
    }

    /// <summary>Writes the balance into the text at once, ending a roll.</summary>
    private void ShowNow()
    {
        Runtime.Tweens.Kill(this);
        if (Balance() is { } balance)
        {
            Show(balance);
        }
    }

    // The saved copy can be behind the store (coins that landed after the game record was last saved), so it stands in only
    // until the store is ready.
    private int? Balance()
    {
        if (_wallet is { IsInitialized: true } wallet)
        {
            // A reward saved before it flew shows once it lands.
            var flying = Runtime.Services.TryGet<FloatCashScript>(out var cash) ? cash.PaidInFlight(CurrencyId == PaymentAssets.HardCurrencyId) : 0;
            return wallet.GetBalance(CurrencyId) - flying;
        }
        return Runtime.Services.TryGet<GameModel>(out var model) ? SavedBalance(model.gameState) : null;
    }

    private void Roll(float value) => Show((int)MathF.Ceiling(value));

    private void Show(int value)
    {
        if (BalanceText is { } text)
        {
            _shown = value;
            _shownIsStores = _wallet is { IsInitialized: true };
            text.Value = value.ToString(CultureInfo.InvariantCulture);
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
            StopListening(_wallet.SignalOnStoreInitialized, _redraw);
        }
        if (wallet is not null)
        {
            Listen(wallet.SignalSoftCurrencyChanged, _redraw);
            Listen(wallet.SignalOnStoreInitialized, _redraw);
        }
        _wallet = wallet;
    }
}
