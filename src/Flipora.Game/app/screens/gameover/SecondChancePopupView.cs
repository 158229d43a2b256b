using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Effects;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>The offer of two more balls for gems when the last ball drained; the price rises with each chance taken in the game.</summary>
public sealed class SecondChancePopupView : OfferPopupView
{
    public const string SecondChance1 = "second_chance_1";
    public const string SecondChance2 = "second_chance_2";
    public const string SecondChance3 = "second_chance_3";

    public Button? BuyButton;
    public Text? BuyButtonPrice;
    private readonly Action<bool> _advertDone;
    private readonly Action _buy;

    /// <summary>Declined: the offer is gone and the game over waits for the interstitial's answer.</summary>
    private bool _awaitingAdvert;

    public SecondChancePopupView()
    {
        _advertDone = AdvertDone;
        _buy = Buy;
    }

    public static GameObject Build()
    {
        var (view, panel, buy) = BuildOffer<SecondChancePopupView>(ScreenIds.SecondChancePopup, new Vector2(440, 420), "SECOND CHANCE",
            "Two more balls to play on!", new Vector2(0, 90), new Vector2(400, 60), nameof(BuyButton), "", new Vector2(0, -110),
            new Vector2(260, 92), UiKit.ButtonSize);
        view.BuyButton = buy;
        ScreenEffects.Sheen(buy.GameObject);
        ScreenEffects.Glow(UiKit.Decoration("Balls", panel, "common/ball", new Vector2(-24, 10), new Vector2(40, 40)).GameObject, speed: 3f, strength: 0.3f);
        ScreenEffects.Glow(UiKit.Decoration("Balls2", panel, "common/ball", new Vector2(24, 10), new Vector2(40, 40)).GameObject, speed: 3f, strength: 0.3f);
        UiKit.Decoration("GemIcon", view.BuyButton.Transform, "ui/icon_gem", new Vector2(-50, 4), new Vector2(50, 50));
        view.BuyButtonPrice = UiKit.Label(nameof(BuyButtonPrice), view.BuyButton.Transform, "1", 40, new Vector2(30, 4), new Vector2(110, 60));
        view.BuyButtonPrice.Color = Engine.Rendering.Color.White;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
        UiKit.Bind(BuyButton, OnBuyButtonClick);
    }

    /// <summary>The single-use good a second chance costs, by the chances already taken in this game.</summary>
    public static string ItemFor(int secondChanceCount) => secondChanceCount switch
    {
        0 => SecondChance1,
        1 => SecondChance2,
        _ => SecondChance3,
    };

    /// <summary>It comes up as the last ball drains, while launch and flipper keys are still being pressed.</summary>
    protected override float KeyGuard => 0.5f;

    public override void Init()
    {
        base.Init();
        var item = ItemFor(LevelEngine.TryGet(out var engine) ? engine.SecondChanceCount : 0);
        var price = PaymentsScript.Instance.GetVirtualGoodPrice(item);
        if (BuyButtonPrice is not null)
        {
            BuyButtonPrice.Value = price.ToString("N0", CultureInfo.InvariantCulture);
        }
        ShowBanner();
    }

    // No advert is asked for as the offer arrives: it would cover the question it asks.
    public override void FadeIn()
    {
        _awaitingAdvert = false;
        Panel?.GameObject.SetActive(true);
        SlideIn();
        SignalFadeInComplete.Dispatch();
    }

    /// <summary>Closed by anything else while the advert is out (the run ends): no game-over comes after it.</summary>
    public override void FadeOut()
    {
        _awaitingAdvert = false;
        StopPanelTweens();
        base.FadeOut();
    }

    public override void NavigationBack() => OnCloseButtonClick();

    // Declined already, with the offer hidden: a key on the focused button buys nothing.
    public void OnBuyButtonClick()
    {
        if (_awaitingAdvert)
        {
            return;
        }
        UiKit.PlayButtonClick();
        Buy();
    }

    /// <summary>Buys the chance, or asks for the gems it lacks; the gem popup buys it here once they are there.</summary>
    private void Buy()
    {
        if (!LevelEngine.TryGet(out var engine))
        {
            return;
        }
        var wallet = PaymentsScript.Instance;
        var item = ItemFor(engine.SecondChanceCount);
        if (!PaymentsScript.Instance.CanAfford(item))
        {
            NoHardCurrencyPopupView.Open(item, _buy);
            return;
        }
        wallet.BuyItem(item);
        engine.SecondChance();
        ScreenHolder.Instance.CloseAllPopups();
    }

    /// <summary>
    /// Declined: the game is over, and the moment for an interstitial, which the game-over popup follows whatever it does
    /// (shown and closed, refused, failed). Until it answers the popup stays open without its panel, so the table beneath takes no
    /// touch or key.
    /// </summary>
    public override void OnCloseButtonClick()
    {
        if (_awaitingAdvert)
        {
            return;
        }
        UiKit.PlayButtonClick();
        if (AdsHelperIronSource.TryGet(out var ads) && ads.Interstitial is { } interstitial)
        {
            _awaitingAdvert = true;
            StopPanelTweens();
            Panel?.GameObject.SetActive(false);
            interstitial.Show(AdsHelperIronSource.POSITION_INTERESTIAL_DEFAULT, _advertDone);
            return;
        }
        OpenGameOver();
    }

    private void AdvertDone(bool shown)
    {
        if (!_awaitingAdvert)
        {
            return;
        }
        _awaitingAdvert = false;
        OpenGameOver();
    }

    private static void OpenGameOver()
    {
        ScreenHolder.Instance.CloseAllPopups();
        if (LevelEngine.TryGet(out var engine))
        {
            Runtime.Services.Get<FinishedGame>().End(engine);
        }
        else
        {
            ScreenHolder.Instance.ShowScreen(ScreenIds.GameOverPopup);
        }
    }

    private static void ShowBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.ShowBanner();
        }
    }
}
