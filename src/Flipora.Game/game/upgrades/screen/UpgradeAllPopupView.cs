/*
 * Builds and runs the popup that offers the remaining upgrades of the current table as one
 * purchase. Build lays out the controls and hands them to the view's fields, Awake wires the two
 * buttons, and Init looks up the table, works out both prices and writes them on the labels.
 * BuyButtonClick then charges the price Init stored, so Init has to run for the current table
 * before a purchase. Too few coins lead to the no-cash popup instead, and closing goes through the
 * screen holder.
 */
using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>Sells every upgrade of the table on the upgrade screen not owned yet, at half of their summed price.</summary>
public sealed class UpgradeAllPopupView : PopupView
{
    public Button? CloseButton;
    public Button? BuyButton;
    public Text? BuyButtonText;
    public Text? OldPriceText;

    private int _oldPrice;
    private int _upgradesPrice;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<UpgradeAllPopupView>(ScreenIds.UpgradeAllPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(460, 480), "UPGRADE ALL", closeButton: true, closeButtonName: nameof(CloseButton));
        var panel = frame.Panel;
        view.Panel = panel;
        view.CloseButton = frame.CloseButton;
        UiKit.Decoration("UpgradeIcon", panel, "ui/icon_upgrade", new Vector2(0, 120), new Vector2(96, 96));
        UiKit.Label("Message", panel, "Every upgrade of this table at once, for half the price!", UiKit.BodySize, new Vector2(0, 30),
            new Vector2(380, 70));

        // The full price, struck through.
        UiKit.Decoration("OldPriceIcon", panel, "ui/icon_coin", new Vector2(-80, -40), new Vector2(36, 36));
        view.OldPriceText = UiKit.Label(nameof(OldPriceText), panel, "0", 32, new Vector2(20, -40), new Vector2(160, 44));
        view.OldPriceText.Color = UiPalette.TextDim;
        var strike = UiKit.Image("Strike", panel, null, new Vector2(20, -40), new Vector2(130, 4));
        strike.Color = new Engine.Rendering.Color(0.95f, 0.25f, 0.25f, 0.9f);
        // Keeps the line from taking pointer hits; it is only drawn across the old price, sharing
        // that label's centre.
        strike.RaycastTarget = false;

        view.BuyButton = UiKit.Button(nameof(BuyButton), panel, "", ButtonColor.Green, new Vector2(0, -140), new Vector2(300, 92), 36);
        UiKit.Decoration("CoinIcon", view.BuyButton.Transform, "ui/icon_coin", new Vector2(-90, 4), new Vector2(48, 48));
        // The button's caption is a child named Label, so this lookup has to come before the
        // rename below.
        view.BuyButtonText = view.BuyButton.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        view.BuyButtonText!.GameObject.Name = nameof(BuyButtonText);
        ((RectTransform)view.BuyButtonText.Transform).AnchoredPosition += new Vector2(30, 0);
        return view.GameObject;
    }

    /// <summary>The table (1 to 4) whose upgrades a level resource's view sells; 0 for any other resource.</summary>
    public static int TableOf(string? level) => level switch
    {
        Prefabs.Level1 => 1,
        Prefabs.Level2 => 2,
        Prefabs.Level3 => 3,
        Prefabs.Level4 => 4,
        _ => 0,
    };

    /// <summary>The full price of the remaining upgrades, as shown.</summary>
    public int OldPrice => _oldPrice;

    /// <summary>The price asked, half the full price rounded down.</summary>
    public int UpgradesPrice => _upgradesPrice;

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
        UiKit.Bind(BuyButton, BuyButtonClick);
    }

    public override void Init()
    {
        base.Init();
        var table = TableOf(GameModel.Instance.gameState.CurrentLevel);
        var wallet = PaymentsScript.Instance;
        // Outside the four tables there is nothing to sell, so both prices and labels stay as they
        // were.
        if (table == 0)
        {
            return;
        }
        _oldPrice = wallet.GetTableNotOwnedUpgradesPrice(table);
        // Integer division drops the odd coin: 1001 becomes 500.
        _upgradesPrice = _oldPrice / 2;
        if (BuyButtonText is not null)
        {
            BuyButtonText.Value = _upgradesPrice.ToString("N0", CultureInfo.CurrentCulture);
        }
        if (OldPriceText is not null)
        {
            OldPriceText.Value = _oldPrice.ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    /// <summary>
    /// Completion is signalled as soon as SlideIn returns, with no wait here for any movement it
    /// starts.
    /// </summary>
    public override void FadeIn()
    {
        SlideIn();
        SignalFadeInComplete.Dispatch();
    }

    public override void NavigationBack() => OnCloseButtonClick();

    public void BuyButtonClick()
    {
        UiKit.PlayButtonClick();
        var state = GameModel.Instance.gameState;
        // Coins equal to the price are enough. CashNeedToBuy gets the whole price, not the
        // shortfall: 300 coins against a price of 500 store 500, and it is set before the popup is
        // shown.
        if (state is not null && state.SoftCurrency < _upgradesPrice)
        {
            state.CashNeedToBuy = _upgradesPrice;
            ScreenHolder.Instance.ShowScreen(ScreenIds.NoCashPopup);
            return;
        }
        // Without a game state the coin check above is skipped, but the table is then 0, so
        // nothing is bought and the popup just closes.
        var table = TableOf(state?.CurrentLevel);
        if (table != 0)
        {
            // Goods and coins in one store change: a purchase cut off half way leaves all of it or none.
            PaymentsScript.Instance.BuyAllTableItems(table, _upgradesPrice);
        }
        ScreenHolder.Instance.CloseLastPopup();
    }

    public void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
    }
}
