using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The in-table screen, for now a screen whose back button opens the in-game menu.</summary>
public sealed class LevelScreenView : ScreenView
{
    public Button? BackButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Screen<LevelScreenView>(ScreenIds.LevelScreen, "Table", nameof(BackButton), out var back);
        view.BackButton = back;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(BackButton, BackButtonClick);
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.IngameMenuPopup);
    }
}
