using System.Numerics;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// A popup that offers something (a video's reward, a second chance): a titled frame with a close button, a message, and
/// one green offer button; each offer adds the pictures of what it gives.
/// </summary>
public abstract class OfferPopupView : PopupView
{
    public Button? CloseButton;

    /// <summary>The parts every offer has, built under a new view root of <typeparamref name="T"/>.</summary>
    protected static (T View, RectTransform Panel, Button Offer) BuildOffer<T>(string id, Vector2 size, string title, string message,
        Vector2 messageAt, Vector2 messageSize, string offerName, string offerLabel, Vector2 offerAt, Vector2 offerSize,
        int offerFontSize) where T : OfferPopupView, new()
    {
        var view = UiKit.ViewRoot<T>(id);
        var frame = UiKit.Popup(view.Transform, size, title, closeButton: true, closeButtonName: nameof(CloseButton));
        view.Panel = frame.Panel;
        view.CloseButton = frame.CloseButton;
        UiKit.Label("Message", frame.Panel, message, UiKit.BodySize, messageAt, messageSize);
        var offer = UiKit.Button(offerName, frame.Panel, offerLabel, ButtonColor.Green, offerAt, offerSize, offerFontSize);
        return (view, frame.Panel, offer);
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
        if (AdsHelperIronSource.Instance?.RewardedVideo is { } video && video.IsAvailable())
        {
            video.Show(finished, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
            return;
        }
        // A button that does nothing looks broken: say why no video comes.
        InfoPopupView.Show(NoVideoText);
    }

    public const string NoVideoText = "No video available, try again shortly";
}
