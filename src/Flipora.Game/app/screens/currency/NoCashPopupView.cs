using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Opened when coins are lacking: a watched rewarded video pays 200, 400 or 800 coins, more the further the player has
/// upgraded the tables. The popup stays open, so each further video pays again.
/// </summary>
public sealed class NoCashPopupView : OfferPopupView
{
    public const int FirstRewardCoins = 200;
    public const int Table1RewardCoins = 400;
    public const int Table2RewardCoins = 800;

    public Button? VideoButton;

    /// <summary>The offer, "+ 400 COINS".</summary>
    public Text? VideoText;

    /// <summary>Coins a watched video pays; set each time the popup is shown.</summary>
    public int addVideoCoinsValue;
    private readonly Action<bool> _adFinished;

    public NoCashPopupView() => _adFinished = HandlerSignalAdFinished;

    public static GameObject Build()
    {
        var (view, panel, video) = BuildOffer<NoCashPopupView>(ScreenIds.NoCashPopup, new Vector2(460, 460), "Not enough coins",
            "Watch a short video and get free coins!", new Vector2(0, 110), new Vector2(380, 90),
            nameof(VideoButton), "WATCH VIDEO", new Vector2(0, -120), new Vector2(300, 90), 32);
        view.VideoButton = video;
        UiKit.Decoration("CoinIcon", panel, "ui/icon_coin", new Vector2(-130, 10), new Vector2(64, 64));
        view.VideoText = UiKit.Label(nameof(VideoText), panel, "+ " + FirstRewardCoins + " COINS", 40, new Vector2(30, 10), new Vector2(260, 70));
        view.VideoText.Color = UiPalette.Gold;
        AddRewardPanel(view, panel, gem: false);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
        UiKit.Bind(VideoButton, VideoButtonClick);
    }

    public override void Init()
    {
        base.Init();
        addVideoCoinsValue = VideoCoins(PaymentsScript.Instance);
        if (VideoText is not null)
        {
            VideoText.Value = "+ " + addVideoCoinsValue + " COINS";
        }
    }

    protected override void PlayEntrance() => SlideIn();

    public override void NavigationBack() => OnCloseButtonClick();

    /// <summary>The coins a video pays at the tables' progress; a finished table 2 or 3 counts even while table 1 is not finished.</summary>
    public static int VideoCoins(PaymentsScript? wallet)
    {
        if (wallet is null)
        {
            return FirstRewardCoins;
        }
        if (wallet.GetTable3Progress() >= 1 || wallet.GetTable2Progress() >= 1)
        {
            return Table2RewardCoins;
        }
        return wallet.GetTable1Progress() >= 1 ? Table1RewardCoins : FirstRewardCoins;
    }

    public void VideoButtonClick() => ShowRewardedVideo(_adFinished);

    /// <summary>
    /// A watched video's coins are saved at once, then fly from the popup's centre and show on the coin panel as they land, so
    /// a game killed before they land keeps them; a failed one pays nothing.
    /// </summary>
    public void HandlerSignalAdFinished(bool success)
    {
        if (success)
        {
            FloatCashScript.Instance.PayAndFly(addVideoCoinsValue, Vector2.Zero, isGem: false);
        }
    }
}
