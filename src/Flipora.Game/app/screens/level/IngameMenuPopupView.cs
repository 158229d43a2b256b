using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>The in-game menu over a paused table: continue, switch the sound, or abandon the game.</summary>
public sealed class IngameMenuPopupView : PopupView
{
    public Button? ContinueButton;
    public Button? SoundButton;
    public Button? ExitButton;
    public Button? OptionsButton;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<IngameMenuPopupView>(ScreenIds.IngameMenuPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(420, 420), "PAUSED");
        var panel = frame.Panel;
        view.Panel = panel;
        view.ContinueButton = UiKit.Button(nameof(ContinueButton), panel, "CONTINUE", ButtonColor.Green, new Vector2(0, 70), new Vector2(280, 88), 36);
        view.SoundButton = UiKit.Toggle(nameof(SoundButton), panel, "ui/icon_sound_on", "ui/icon_sound_off", ButtonColor.Blue,
            new Vector2(-90, -80), 84).GetComponent<Button>();
        view.ExitButton = UiKit.RoundButton(nameof(ExitButton), panel, "ui/icon_exit", ButtonColor.Red, new Vector2(90, -80), 84);
        view.OptionsButton = UiKit.RoundButton(nameof(OptionsButton), panel, "ui/icon_menu", ButtonColor.Blue, new Vector2(0, -160), 64);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(ContinueButton, ContinueButtonClick);
        UiKit.Bind(SoundButton, SoundButtonClick);
        UiKit.Bind(ExitButton, ExitButtonClick);
        UiKit.Bind(OptionsButton, OptionsButtonClick);
    }

    // The base Init is not announced here: the menu only prepares itself.
    public override void Init()
    {
        FloatCashScript.Instance.GameObject.SetActive(false);
        SoundToggle?.SetIsFirstStateActive(SoundModel.Instance.GetIsSoundEnabled());
    }

    public override void FadeIn()
    {
        SlideIn();
        SignalFadeInComplete.Dispatch();
    }

    public override void FadeOut()
    {
        base.FadeOut();
        FloatCashScript.Instance.GameObject.SetActive(true);
    }

    public override void NavigationBack() => ContinueButtonClick();

    public void ContinueButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
        LevelEngine.Instance?.SetPause(false);
    }

    public void ExitButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
        if (LevelEngine.Instance is not { } engine)
        {
            // No table to end (it could not be loaded): leave for the selector rather than strand the player here.
            ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
            SoundModel.Instance.PlaySountrack(SoundEnum.Sountrack1);
            return;
        }
        engine.SetPause(false);
        engine.ForceGameOver();
    }

    public void SoundButtonClick()
    {
        UiKit.PlayButtonClick();
        SoundToggle?.SwitchState();
        if (Runtime.Services.Find<SoundModel>() is { } sound)
        {
            sound.SetIsSoundEnabled(!sound.GetIsSoundEnabled());
        }
    }

    private ToggleButton? SoundToggle => SoundButton?.GetComponent<ToggleButton>();

    public void OptionsButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.OptionsPopup);
    }
}
