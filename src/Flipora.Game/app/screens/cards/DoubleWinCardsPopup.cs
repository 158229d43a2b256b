using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The red-or-black card game, for now a popup whose collect button closes it.</summary>
public sealed class DoubleWinCardsPopup : PopupView
{
    public Button? CollectButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Popup<DoubleWinCardsPopup>(ScreenIds.DoubleWinCardsPopup, "Double up", nameof(CollectButton), out var close);
        view.CollectButton = close;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CollectButton, CollectButtonClick);
    }

    public override void NavigationBack() => CollectButtonClick();

    public void CollectButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
    }
}
