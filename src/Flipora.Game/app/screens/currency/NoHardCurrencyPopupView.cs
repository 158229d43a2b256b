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
/// Opened when gems are lacking: a watched rewarded video pays 1 gem, and the popup stays open for another. Its message follows
/// the balance, and once the gems are there the video offer gives way to the purchase itself. Over a table it pauses the game and
/// hides the flying cash until it closes.
/// </summary>
public sealed class NoHardCurrencyPopupView : OfferPopupView
{
    public const int VideoGems = 1;

    public const string VideoOffer = "Watch a short video and get a free gem!";

    public const string EnoughGems = "You have the gems it takes!";
    public const string LackTitle = "Not enough gems";
    public const string EnoughTitle = "Enough gems";

    /// <summary>The good whose price was not met, for telling how many gems are missing; none when the opener did not say.</summary>
    public string? ItemNeeded;

    public Text? MessageText;

    /// <summary>The video offer.</summary>
    public Button? BuyButton;

    /// <summary>In the video offer's place once the balance meets the price: buys the good.</summary>
    public Button? UnlockButton;
    public Text? UnlockPrice;

    /// <summary>The pictures of what a video pays, shown with its offer.</summary>
    public GameObject? VideoReward;

    private readonly Action<bool> _adFinished;
    private readonly Action _refresh;

    /// <summary>How the opener buys the good once it can be afforded; without one the wallet buys it.</summary>
    private Action? _buy;
    private PaymentsScript? _wallet;

    public NoHardCurrencyPopupView()
    {
        _adFinished = HandlerSignalAdFinished;
        _refresh = Refresh;
    }

    public static GameObject Build()
    {
        var (view, panel, video) = BuildOffer<NoHardCurrencyPopupView>(ScreenIds.NoHardCurrencyPopup, new Vector2(460, 460),
            LackTitle, VideoOffer, new Vector2(0, 110), new Vector2(380, 90),
            nameof(BuyButton), "WATCH VIDEO", new Vector2(0, -120), new Vector2(300, 90), 32);
        view.BuyButton = video;
        view.MessageText = panel.Find("Message")?.GetComponent<Text>();
        var reward = UiKit.Rect(nameof(VideoReward), panel, new Vector2(0, 10), new Vector2(300, 70));
        view.VideoReward = reward.GameObject;
        UiKit.Decoration("GemIcon", reward, "ui/icon_gem", new Vector2(-100, 0), new Vector2(64, 64));
        var offer = UiKit.Label("Offer", reward, "+ " + VideoGems + " GEM", 40, new Vector2(30, 0), new Vector2(200, 70));
        offer.Color = UiPalette.Gold;

        view.UnlockButton = UiKit.Button(nameof(UnlockButton), panel, "BUY", ButtonColor.Green, video.Transform is RectTransform at
            ? at.AnchoredPosition : Vector2.Zero, new Vector2(300, 90), 32);
        ((RectTransform)view.UnlockButton.Transform.Find("Label")!).AnchoredPosition += new Vector2(-50, 0);
        UiKit.Decoration("GemIcon", view.UnlockButton.Transform, "ui/icon_gem", new Vector2(40, 4), new Vector2(50, 50));
        view.UnlockPrice = UiKit.Label(nameof(UnlockPrice), view.UnlockButton.Transform, "", 40, new Vector2(100, 4), new Vector2(80, 60));
        view.UnlockPrice.Color = Engine.Rendering.Color.White;
        view.UnlockButton.GameObject.SetActive(false);
        AddRewardPanel(view, panel, gem: true);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
        UiKit.Bind(BuyButton, BuyButtonClick);
        UiKit.Bind(UnlockButton, UnlockButtonClick);
    }

    /// <summary>Over a table the game stands still and its flying coins are hidden while the popup is open.</summary>
    public override void Init()
    {
        base.Init();
        // The gems a video pays land while the popup is open: the message and the offer follow them.
        _wallet = PaymentsScript.Instance;
        _wallet.SignalSoftCurrencyChanged.AddListener(_refresh);
        Refresh();
        if (LevelEngine.Instance is not null)
        {
            Runtime.Services.Get<GamePause>().Hold(PauseReason.Popup);
            FloatCashScript.Instance.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Opens the popup for a good that cannot be afforded, so it can tell how many gems are missing; once they are there, its
    /// purchase is offered, made by <paramref name="buy"/> when buying takes more than the wallet's purchase.
    /// </summary>
    public static void Open(string itemNeeded, Action? buy = null)
    {
        var holder = ScreenHolder.Instance;
        if (holder.View<NoHardCurrencyPopupView>(ScreenIds.NoHardCurrencyPopup) is { } view)
        {
            view.ItemNeeded = itemNeeded;
            view._buy = buy;
        }
        holder.ShowScreen(ScreenIds.NoHardCurrencyPopup);
    }

    /// <summary>How many gems the good's price lacks now, 0 when the balance meets it.</summary>
    public static int MissingGems(string itemNeeded) => Math.Max(0,
        PaymentsScript.Instance.GetVirtualGoodPrice(itemNeeded) - Runtime.Services.Get<IVirtualGoodsStore>().GetBalance(PaymentAssets.HardCurrencyId));

    /// <summary>What the popup says of the good's price against the balance now.</summary>
    public static string MissingText(string? itemNeeded)
    {
        if (itemNeeded is null)
        {
            return VideoOffer;
        }
        var missing = MissingGems(itemNeeded);
        return missing == 0 ? EnoughGems : $"You need {missing} more {(missing == 1 ? "gem" : "gems")}.\n{VideoOffer}";
    }

    private void Refresh()
    {
        var affordable = ItemNeeded is { } item && MissingGems(item) == 0;
        if (MessageText is not null)
        {
            MessageText.Value = MissingText(ItemNeeded);
        }
        if (TitleText is not null)
        {
            TitleText.Value = affordable ? EnoughTitle : LackTitle;
        }
        BuyButton?.GameObject.SetActive(!affordable);
        VideoReward?.SetActive(!affordable);
        UnlockButton?.GameObject.SetActive(affordable);
        if (affordable && UnlockPrice is not null)
        {
            UnlockPrice.Value = PaymentsScript.Instance.GetVirtualGoodPrice(ItemNeeded!).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void PlayEntrance() => SlideIn();

    public override void FadeOut()
    {
        _wallet?.SignalSoftCurrencyChanged.RemoveListener(_refresh);
        _wallet = null;
        // The next opener says what it lacks; one that does not must not inherit this one's good.
        ItemNeeded = null;
        _buy = null;
        base.FadeOut();
        // Released whether or not the table is still there: a reason left held would keep every later table still.
        Runtime.Services.Get<GamePause>().Release(PauseReason.Popup);
        if (LevelEngine.Instance is not null)
        {
            FloatCashScript.Instance.GameObject.SetActive(true);
        }
    }

    public void BuyButtonClick() => ShowRewardedVideo(_adFinished);

    /// <summary>The gems are there: the popup gives way to the purchase it was opened for.</summary>
    public void UnlockButtonClick()
    {
        UiKit.PlayButtonClick();
        var item = ItemNeeded;
        var buy = _buy;
        ScreenHolder.Instance.CloseLastPopup();
        if (buy is not null)
        {
            buy();
        }
        else if (item is not null && PaymentsScript.Instance is var wallet && wallet.CanAfford(item))
        {
            wallet.BuyItem(item);
        }
    }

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
