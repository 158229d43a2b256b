using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The in-game menu, for now: continue, or leave the table for the selector.</summary>
public sealed class IngameMenuPopupView : PopupView
{
    public Button? ContinueButton;
    public Button? ExitButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Popup<IngameMenuPopupView>(ScreenIds.IngameMenuPopup, "Paused", nameof(ContinueButton), out var close);
        view.ContinueButton = close;
        view.ExitButton = PlaceholderLayout.Action(view, nameof(ExitButton), "EXIT", ButtonColor.Red, -110);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(ContinueButton, ContinueButtonClick);
        UiKit.Bind(ExitButton, ExitButtonClick);
    }

    public override void NavigationBack() => ContinueButtonClick();

    public void ContinueButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.CloseLastPopup();
    }

    public void ExitButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.CloseAllPopups();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.LevelSelectorScreen);
    }
}
