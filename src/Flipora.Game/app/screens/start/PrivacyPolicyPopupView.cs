/*
 * Builds the consent popup and carries out the player's acceptance. Build puts a CanvasGroup on
 * the panel, which PlayEntrance fades in, and Awake binds the three buttons. Accepting records the
 * choice in the game state, saves it, closes the popup and only then starts the adverts; the two
 * link buttons open pages and leave the popup as it is.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>Asks the player to accept the privacy policy before adverts start; only its accept button closes it.</summary>
public sealed class PrivacyPolicyPopupView : PopupView
{
    public const float FadeDuration = 0.4f;
    /// <summary>
    /// The name sent to analytics, "PrivacyPolicyPopupView/AcceptButtonClick". It is made from the
    /// code's own names, so renaming the class or the method changes the event that is reported.
    /// </summary>
    public const string AcceptButtonClickName = nameof(PrivacyPolicyPopupView) + "/" + nameof(AcceptButtonClick);

    public CanvasGroup? PanelCanvasGroup;
    public Button? AcceptButton;
    public Button? PrivacyPolicyButton;
    public Button? TermsAndConditionsButton;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<PrivacyPolicyPopupView>(ScreenIds.PrivacyPolicyPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(480, 560), "Privacy");
        var panel = frame.Panel;
        view.Panel = panel;
        view.PanelCanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        UiKit.Label("Message", panel,
            "Welcome to Flipora!\n\nWe use data about your device to show adverts and to make the game better. " +
            "Please read our privacy policy and terms, and accept them to play.",
            UiKit.BodySize, new Vector2(0, 80), new Vector2(400, 250));
        view.PrivacyPolicyButton = UiKit.Button(nameof(PrivacyPolicyButton), panel, "PRIVACY POLICY", ButtonColor.Blue,
            new Vector2(-104, -100), new Vector2(196, 66), 20);
        view.TermsAndConditionsButton = UiKit.Button(nameof(TermsAndConditionsButton), panel, "TERMS", ButtonColor.Blue,
            new Vector2(104, -100), new Vector2(196, 66), 20);
        view.AcceptButton = UiKit.Button(nameof(AcceptButton), panel, "ACCEPT", ButtonColor.Green, new Vector2(0, -200), new Vector2(280, 90), 36);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(AcceptButton, AcceptButtonClick);
        UiKit.Bind(PrivacyPolicyButton, PrivacyPolicyButtonClick);
        UiKit.Bind(TermsAndConditionsButton, TermsAndConditionsButtonClick);
    }

    /// <summary>Fades the panel's group in from transparent, linearly.</summary>
    protected override void PlayEntrance()
    {
        if (PanelCanvasGroup is not { } group)
        {
            return;
        }
        // Ends a fade still running on this group, so that two tweens don't write its alpha at
        // once. The alpha must be zero before the new tween is made, since that tween only names
        // its end value, 1.
        Runtime.Tweens.Kill(group);
        group.Alpha = 0;
        TransformTweens.Fade(group, () => group.Alpha, a => group.Alpha = a, 1f, FadeDuration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The order matters: the acceptance is set and saved before InitAds runs, so adverts never
    /// start from this button ahead of the stored consent.
    /// </summary>
    public void AcceptButtonClick()
    {
        UiKit.PlayButtonClick();
        AnalyticsWrapper.TrackButtonClick(AcceptButtonClickName);
        var model = GameModel.Instance;
        model.gameState.IsPrivacyPolicyAccepted = true;
        model.Save();
        ScreenHolder.Instance.CloseLastPopup();
        MainContext.Instance.InitAds();
    }

    // The two page links stay silent: they leave the game for the browser.
    public void PrivacyPolicyButtonClick() => UiKit.OpenPage(SettingsConstants.PrivacyPolicyUrl);

    public void TermsAndConditionsButtonClick() => UiKit.OpenPage(SettingsConstants.TermsOfServiceUrl);
}
