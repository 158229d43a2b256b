using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The sound on/off button of the start screen and of the in-game menu: one picture state, one setting.</summary>
internal static class SoundSwitch
{
    /// <summary>Shows the sound as on or off without touching the setting.</summary>
    public static void Show(Button? button, bool enabled) => Toggle(button)?.SetIsFirstStateActive(enabled);

    /// <summary>A press: the picture and the setting both flip.</summary>
    public static void Click(Button? button)
    {
        UiKit.PlayButtonClick();
        Toggle(button)?.SwitchState();
        var sound = SoundModel.Instance;
        sound.SetIsSoundEnabled(!sound.GetIsSoundEnabled());
    }

    private static ToggleButton? Toggle(Button? button) => button?.GetComponent<ToggleButton>();
}
