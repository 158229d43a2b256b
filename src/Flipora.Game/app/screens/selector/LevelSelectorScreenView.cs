using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The table selector, for now a screen with the ways to play, to the upgrades and back.</summary>
public sealed class LevelSelectorScreenView : ScreenView
{
    public Button? PlayButton;
    public Button? UpgradeButton;
    public Button? BackButton;

    public static GameObject Build()
    {
        var view = PlaceholderLayout.Screen<LevelSelectorScreenView>(ScreenIds.LevelSelectorScreen, "Tables", nameof(BackButton), out var back);
        view.BackButton = back;
        view.PlayButton = PlaceholderLayout.Action(view, nameof(PlayButton), "PLAY", ButtonColor.Green, -200);
        view.UpgradeButton = PlaceholderLayout.Action(view, nameof(UpgradeButton), "UPGRADE", ButtonColor.Blue, -300);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(PlayButton, OnPlayButtonClick);
        UiKit.Bind(UpgradeButton, UpgradeButtonClick);
        UiKit.Bind(BackButton, BackButtonClick);
    }

    public override void NavigationBack() => BackButtonClick();

    public void OnPlayButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.LevelScreen);
    }

    public void UpgradeButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.UpgradeScreen);
    }

    public void BackButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance?.ShowScreen(ScreenIds.StartScreen);
    }
}
