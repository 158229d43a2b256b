/*
 * Runs the pause menu of a table. LevelScreenView.BackButtonClick takes the Menu pause hold before
 * it shows this popup, and ContinueButtonClick gives that hold back, after starting the countdown
 * if there is one. The exit, options and how-to-play buttons open another popup and leave the hold
 * alone, so the game stays still beneath them. Init hides the FloatCashScript object and FadeOut
 * shows it again, so the two must stay paired.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>The in-game menu over a paused table: continue, switch the sound, read how to play, or abandon the game.</summary>
public sealed class IngameMenuPopupView : PopupView
{
    public Button? ContinueButton;
    public Button? SoundButton;
    public Button? ExitButton;
    public Button? OptionsButton;
    public Button? HowToPlayButton;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<IngameMenuPopupView>(ScreenIds.IngameMenuPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(420, 560), "PAUSED");
        var panel = frame.Panel;
        view.Panel = panel;
        view.ContinueButton = UiKit.Button(nameof(ContinueButton), panel, "CONTINUE", ButtonColor.Green, new Vector2(0, 150), new Vector2(300, 84), 36);
        // Toggle hands back an object that carries the button, so the Button component is fetched
        // from it for Awake to bind and SoundSwitch to update.
        view.SoundButton = UiKit.Toggle(nameof(SoundButton), panel, "ui/icon_sound_on", "ui/icon_sound_off", ButtonColor.Blue,
            new Vector2(-120, 40), 72).GetComponent<Button>();
        UiKit.Label("SoundLabel", panel, "SOUND", 26, new Vector2(-20, 40), new Vector2(110, 50), TextAnchor.MiddleLeft);
        view.OptionsButton = UiKit.RoundButton(nameof(OptionsButton), panel, "ui/icon_menu", ButtonColor.Blue, new Vector2(110, 40), 72);
        view.HowToPlayButton = UiKit.Button(nameof(HowToPlayButton), panel, "HOW TO PLAY", ButtonColor.Blue, new Vector2(0, -68), new Vector2(300, 76), 30);
        view.ExitButton = UiKit.Button(nameof(ExitButton), panel, "EXIT TABLE", ButtonColor.Red, new Vector2(0, -170), new Vector2(300, 84), 32);
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(ContinueButton, ContinueButtonClick);
        UiKit.Bind(SoundButton, SoundButtonClick);
        UiKit.Bind(ExitButton, ExitButtonClick);
        UiKit.Bind(OptionsButton, OptionsButtonClick);
        UiKit.Bind(HowToPlayButton, HowToPlayButtonClick);
    }

    // The base Init is not announced here: the menu only prepares itself.
    public override void Init()
    {
        FloatCashScript.Instance.GameObject.SetActive(false);
        // Read from the model at each showing, so the icon follows the real setting and not the
        // state the button was left in.
        SoundSwitch.Show(SoundButton, SoundModel.Instance.GetIsSoundEnabled());
    }

    public override void FadeIn()
    {
        SlideIn();
        // The base FadeIn is not called, so the signal has to be sent here for whoever waits on
        // it.
        SignalFadeInComplete.Dispatch();
    }

    public override void FadeOut()
    {
        base.FadeOut();
        FloatCashScript.Instance.GameObject.SetActive(true);
    }

    /// <summary>
    /// Back counts as continue, so it too runs the countdown and releases the pause; only closing
    /// the popup would leave the game held.
    /// </summary>
    public override void NavigationBack() => ContinueButtonClick();

    /// <summary>Closes the menu; play resumes after the 3-2-1 count of the in-table screen (at once on a bare table, which has none).</summary>
    public void ContinueButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
        // The countdown takes its own hold before the Menu hold is released below. In the other
        // order nothing might hold the game for an instant and the ball could move. Without a
        // countdown or a table this step is skipped, and the release alone ends the menu's pause.
        if (Runtime.Services.Find<ResumeCountdown>() is { } countdown && LevelEngine.Instance is not null)
        {
            countdown.Begin();
        }
        Runtime.Services.Get<GamePause>().Release(PauseReason.Menu);
    }

    /// <summary>Asks first: leaving ends the game.</summary>
    public void ExitButtonClick()
    {
        UiKit.PlayButtonClick();
        // The menu stays open beneath, so STAY only has to close the question to come back here.
        ScreenHolder.Instance.ShowScreen(ScreenIds.ExitTablePopup);
    }

    /// <summary>
    /// Passes the button along so that SoundSwitch can work on the same one Init set up.
    /// </summary>
    public void SoundButtonClick() => SoundSwitch.Click(SoundButton);

    public void OptionsButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.ShowScreen(ScreenIds.OptionsPopup);
    }

    public void HowToPlayButtonClick()
    {
        UiKit.PlayButtonClick();
        // That popup adds a hold of its own over a table and releases only that one, so closing it
        // returns to a menu that is still paused.
        ScreenHolder.Instance.ShowScreen(ScreenIds.HowToPlayPopup);
    }
}
