using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Services;

namespace Flipora.Game.Screens;

/// <summary>The consent form the game draws itself when the settings ask for one: agree or not, and the service records the answer.</summary>
public sealed class ConsentFormPopup : Behaviour
{
    public const string ObjectName = "ConsentFormPopup";

    /// <summary>Over every view, under nothing but the adverts.</summary>
    public const int SortingOrder = 900;

    public Button? AgreeButton;
    public Button? DisagreeButton;

    /// <summary>Opens the form for the consent service of the run.</summary>
    public static ConsentFormPopup Show()
    {
        var root = GameObject.CreateWith<RectTransform>(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(UiKit.Width, UiKit.Height);
        canvas.SortingOrder = SortingOrder;
        ((RectTransform)root.Transform).SizeDelta = canvas.ReferenceSize;
        var popup = root.AddComponent<ConsentFormPopup>();
        var frame = UiKit.Popup(root.Transform, new Vector2(460, 520), "Your data");
        UiKit.Label("Message", frame.Panel, "We and our partners use data about your device to show adverts that suit you and to measure them. Do you agree?",
            28, new Vector2(0, 50), new Vector2(380, 260));
        popup.AgreeButton = UiKit.Button(nameof(AgreeButton), frame.Panel, "AGREE", ButtonColor.Green, new Vector2(0, -120), new Vector2(300, 84));
        popup.DisagreeButton = UiKit.Button(nameof(DisagreeButton), frame.Panel, "NO, THANKS", ButtonColor.Grey, new Vector2(0, -210), new Vector2(300, 70));
        UiKit.Bind(popup.AgreeButton, popup.AgreeButtonClick);
        UiKit.Bind(popup.DisagreeButton, popup.DisagreeButtonClick);
        return popup;
    }

    public void AgreeButtonClick() => Answer(true);

    public void DisagreeButtonClick() => Answer(false);

    private void Answer(bool consentGiven)
    {
        UiKit.PlayButtonClick();
        Destroy(GameObject);
        Runtime.Services.Get<IConsentService>().CompleteShownForm(consentGiven);
    }
}
