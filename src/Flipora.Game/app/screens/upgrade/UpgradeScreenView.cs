/*
 * Shows a titled screen whose back button and back navigation share one handler, which plays the
 * click and shows the level selector. PlaceholderLayout builds the contents and hands back the
 * button for Awake to bind.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The upgrade screen, for now a screen with the way back to the selector.</summary>
public sealed class UpgradeScreenView : ScreenView
{
    public Button? BackButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Screen<UpgradeScreenView>(ScreenIds.UpgradeScreen, "Upgrades", nameof(BackButton), out var back);
        view.BackButton = back;
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(BackButton, BackButtonClick);
    }

    public override void NavigationBack() => BackButtonClick();

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
    }
}
