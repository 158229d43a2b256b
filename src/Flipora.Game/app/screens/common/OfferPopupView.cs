using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// A popup that offers something (a video's reward, a second chance): a titled frame with a close button, a message, and
/// one green offer button; each offer adds the pictures of what it gives.
/// </summary>
public abstract class OfferPopupView : PopupView
{
    public Button? CloseButton;

    public Text? TitleText;

    /// <summary>
    /// The popup's own balance of the currency its reward pays, where that reward lands while the popup is open: the screen's
    /// panels lie beneath the popup (and over a table beneath the banner), where no one sees a gem arrive.
    /// </summary>
    public GameObject? RewardPanel;

    public static readonly Vector2 RewardPanelPlace = new(0, -196);

    [Copied] private bool _rewardIsGem;

    /// <summary>The screen's panel the reward panel stands in for while the popup is open.</summary>
    private GameObject? _screenPanel;

    /// <summary>The parts every offer has, built under a new view root of <typeparamref name="T"/>.</summary>
    protected static (T View, RectTransform Panel, Button Offer) BuildOffer<T>(string id, Vector2 size, string title, string message,
        Vector2 messageAt, Vector2 messageSize, string offerName, string offerLabel, Vector2 offerAt, Vector2 offerSize,
        int offerFontSize) where T : OfferPopupView, new()
    {
        var view = UiKit.ViewRoot<T>(id);
        var frame = UiKit.Popup(view.Transform, size, title, closeButton: true, closeButtonName: nameof(CloseButton));
        view.Panel = frame.Panel;
        view.CloseButton = frame.CloseButton;
        view.TitleText = frame.Title;
        UiKit.Label("Message", frame.Panel, message, UiKit.BodySize, messageAt, messageSize);
        var offer = UiKit.Button(offerName, frame.Panel, offerLabel, ButtonColor.Green, offerAt, offerSize, offerFontSize);
        return (view, frame.Panel, offer);
    }

    /// <summary>Adds the popup's balance panel of the reward's currency at the foot of its panel.</summary>
    protected static void AddRewardPanel(OfferPopupView view, RectTransform panel, bool gem)
    {
        view.RewardPanel = gem
            ? CurrencyPanels.BuildGemPanel(panel, RewardPanelPlace).GameObject
            : CurrencyPanels.BuildCoinPanel(panel, RewardPanelPlace).GameObject;
        view._rewardIsGem = gem;
    }

    public override void Init()
    {
        base.Init();
        if (RewardPanel is null)
        {
            return;
        }
        var cash = FloatCashScript.Instance;
        var current = _rewardIsGem ? cash.HardCurrencyPanel : cash.CurrencyPanel;
        if (current == RewardPanel)
        {
            return;
        }
        _screenPanel = current;
        SetTarget(cash, RewardPanel);
    }

    public override void FadeOut()
    {
        base.FadeOut();
        // A reward still bursting out then heads for the screen's panel, which is in view once the popup is gone.
        if (RewardPanel is not null && FloatCashScript.Instance is var cash
            && (_rewardIsGem ? cash.HardCurrencyPanel : cash.CurrencyPanel) == RewardPanel)
        {
            SetTarget(cash, _screenPanel);
        }
        _screenPanel = null;
    }

    private void SetTarget(FloatCashScript cash, GameObject? panel)
    {
        if (_rewardIsGem)
        {
            cash.HardCurrencyPanel = panel;
        }
        else
        {
            cash.CurrencyPanel = panel;
        }
    }

    /// <summary>Closes the popup; the offers that lead somewhere else say where.</summary>
    public virtual void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
    }

    /// <summary>Asks for a rewarded video; adverts that have not started (no privacy answer yet) show none.</summary>
    protected static void ShowRewardedVideo(Action<bool> finished)
    {
        UiKit.PlayButtonClick();
        if (AdsHelperIronSource.TryGet(out var ads) && ads.RewardedVideo is { } video && video.IsAvailable())
        {
            video.Show(finished, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
            return;
        }
        // A button that does nothing looks broken: say why no video comes.
        InfoPopupView.Show(NoVideoText);
    }

    public const string NoVideoText = "No video available, try again shortly";
}
