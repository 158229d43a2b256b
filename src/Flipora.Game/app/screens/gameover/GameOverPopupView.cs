using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The game-over popup, for now: play again, or back to the table selector.</summary>
public sealed class GameOverPopupView : PopupView
{
    public Button? RestartButton;
    public Button? MenuButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Popup<GameOverPopupView>(ScreenIds.GameOverPopup, "Game over", nameof(MenuButton), out var close);
        view.MenuButton = close;
        view.RestartButton = PlaceholderLayout.Action(view, nameof(RestartButton), "PLAY AGAIN", ButtonColor.Green, -110);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(RestartButton, OnRestartButtonClick);
        UiKit.Bind(MenuButton, OnMenuButtonClick);
    }

    public override void NavigationBack() => OnMenuButtonClick();

    public void OnRestartButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.CloseAllPopups();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.LevelScreen);
    }

    public void OnMenuButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.CloseAllPopups();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.LevelSelectorScreen);
    }
}
