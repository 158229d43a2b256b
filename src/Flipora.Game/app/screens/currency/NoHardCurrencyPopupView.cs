using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Screens;

/// <summary>
/// Opened when gems are lacking: a watched rewarded video pays 1 gem, and the popup stays open for another. Over a table
/// it pauses the game and hides the flying cash until it closes.
/// </summary>
public sealed class NoHardCurrencyPopupView : OfferPopupView
{
    public const int VideoGems = 1;

    public const string VideoOffer = "Watch a short video and get a free gem!";

    /// <summary>The good whose price was not met, for telling how many gems are missing; none when the opener did not say.</summary>
    public string? ItemNeeded;

    public Text? MessageText;

    /// <summary>The video offer.</summary>
    public Button? BuyButton;
    private readonly Action<bool> _adFinished;

    public NoHardCurrencyPopupView() => _adFinished = HandlerSignalAdFinished;

    public static GameObject Build()
    {
        var (view, panel, video) = BuildOffer<NoHardCurrencyPopupView>(ScreenIds.NoHardCurrencyPopup, new Vector2(460, 460),
            "Not enough gems", VideoOffer, new Vector2(0, 110), new Vector2(380, 90),
            nameof(BuyButton), "WATCH VIDEO", new Vector2(0, -120), new Vector2(300, 90), 32);
        view.BuyButton = video;
        view.MessageText = panel.Find("Message")?.GetComponent<Text>();
        UiKit.Decoration("GemIcon", panel, "ui/icon_gem", new Vector2(-100, 10), new Vector2(64, 64));
        var offer = UiKit.Label("Offer", panel, "+ " + VideoGems + " GEM", 40, new Vector2(30, 10), new Vector2(200, 70));
        offer.Color = UiPalette.Gold;
        AddRewardPanel(view, panel, gem: true);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
        UiKit.Bind(BuyButton, BuyButtonClick);
    }

    /// <summary>Over a table the game stands still and its flying coins are hidden while the popup is open.</summary>
    public override void Init()
    {
        base.Init();
        if (MessageText is not null)
        {
            MessageText.Value = MissingText(ItemNeeded);
        }
        if (LevelEngine.Instance is not null)
        {
            Runtime.Services.Get<GamePause>().Hold(PauseReason.Popup);
            FloatCashScript.Instance.GameObject.SetActive(false);
        }
    }

    /// <summary>Opens the popup for a good that cannot be afforded, so it can tell how many gems are missing.</summary>
    public static void Open(string itemNeeded)
    {
        var holder = ScreenHolder.Instance;
        foreach (var item in holder._screens)
        {
            if (item.ScreenId == ScreenIds.NoHardCurrencyPopup && item.Screen?.GetComponent<NoHardCurrencyPopupView>() is { } view)
            {
                view.ItemNeeded = itemNeeded;
            }
        }
        holder.ShowScreen(ScreenIds.NoHardCurrencyPopup);
    }

    /// <summary>How many gems the good's price lacks, worked out now from the price and the balance.</summary>
    public static string MissingText(string? itemNeeded)
    {
        if (itemNeeded is null)
        {
            return VideoOffer;
        }
        var wallet = PaymentsScript.Instance;
        var missing = Math.Max(1, wallet.GetVirtualGoodPrice(itemNeeded) - Runtime.Services.Get<IVirtualGoodsStore>().GetBalance(PaymentAssets.HardCurrencyId));
        return $"You need {missing} more {(missing == 1 ? "gem" : "gems")}.\n{VideoOffer}";
    }

    protected override void PlayEntrance() => SlideIn();

    public override void FadeOut()
    {
        base.FadeOut();
        // Released whether or not the table is still there: a reason left held would keep every later table still.
        Runtime.Services.Get<GamePause>().Release(PauseReason.Popup);
        if (LevelEngine.Instance is not null)
        {
            FloatCashScript.Instance.GameObject.SetActive(true);
        }
    }

    public void BuyButtonClick() => ShowRewardedVideo(_adFinished);

    /// <summary>
    /// A watched video's gem is saved at once, then flies from the popup's centre and shows on the gem panel as it lands, so a
    /// game killed before it lands keeps it; a failed one pays nothing.
    /// </summary>
    public void HandlerSignalAdFinished(bool success)
    {
        if (success)
        {
            FloatCashScript.Instance.PayAndFly(VideoGems, Vector2.Zero, isGem: true);
        }
    }
}
