using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The not-enough-gems popup, for now a popup that closes.</summary>
public sealed class NoHardCurrencyPopupView : PopupView
{
    public Button? CloseButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Popup<NoHardCurrencyPopupView>(ScreenIds.NoHardCurrencyPopup, "Not enough gems", nameof(CloseButton), out var close);
        view.CloseButton = close;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
    }

    public void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.CloseLastPopup();
    }
}
