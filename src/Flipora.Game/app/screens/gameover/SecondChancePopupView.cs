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
    private readonly Action _fadeinComplete;

    public SecondChancePopupView() => _fadeinComplete = FadeinComplete;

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

    public override void FadeIn()
    {
        SlideIn(_fadeinComplete);
        SignalFadeInComplete.Dispatch();
    }

    /// <summary>The slide-in has ended: ask for an interstitial; whether one shows is the adverts' decision.</summary>
    public void FadeinComplete() => RequestInterstitial();

    /// <summary>Closed before its panel arrived (a quick buy): no advert is asked for over the game that goes on.</summary>
    public override void FadeOut()
    {
        StopPanelTweens();
        base.FadeOut();
    }

    public override void NavigationBack() => OnCloseButtonClick();

    public void OnBuyButtonClick()
    {
        UiKit.PlayButtonClick();
        if (!LevelEngine.TryGet(out var engine))
        {
            return;
        }
        var wallet = PaymentsScript.Instance;
        var item = ItemFor(engine.SecondChanceCount);
        if (!PaymentsScript.Instance.CanAfford(item))
        {
            NoHardCurrencyPopupView.Open(item);
            return;
        }
        wallet.BuyItem(item);
        engine.SecondChance();
        ScreenHolder.Instance.CloseAllPopups();
    }

    public override void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
        ScreenHolder.Instance.ShowScreen(ScreenIds.GameOverPopup);
    }

    private static void ShowBanner()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Banner?.ShowBanner();
        }
    }

    // No callback: whether an interstitial shows changes nothing here.
    private static void RequestInterstitial()
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Interstitial?.Show(AdsHelperIronSource.POSITION_INTERESTIAL_DEFAULT, null);
        }
    }
}
