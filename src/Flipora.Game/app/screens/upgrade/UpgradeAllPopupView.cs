/*
 * Shows a titled popup whose close button and back navigation share one handler, which plays the
 * click and closes the last popup. PlaceholderLayout builds the contents and hands back the button
 * for Awake to bind.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The upgrade-all offer, for now a popup that closes.</summary>
public sealed class UpgradeAllPopupView : PopupView
{
    public Button? CloseButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Popup<UpgradeAllPopupView>(ScreenIds.UpgradeAllPopup, "Upgrade all", nameof(CloseButton), out var close);
        view.CloseButton = close;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
    }

    public override void NavigationBack() => OnCloseButtonClick();

    public void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
    }
}
