using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>Asks, over the in-game menu, whether to leave the table; leaving ends the game, which counts as played.</summary>
public sealed class ExitTablePopupView : YesNoPopupView
{
    public const string MessageText = "Leave the table?\nThe game ends here and counts as played.";

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<ExitTablePopupView>(ScreenIds.ExitTablePopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(440, 360), "EXIT TABLE");
        var panel = frame.Panel;
        view.Panel = panel;
        UiKit.Label("Message", panel, MessageText, 28, new Vector2(0, 50), new Vector2(380, 120));
        view.YesButton = UiKit.Button(nameof(YesButton), panel, "LEAVE", ButtonColor.Red, new Vector2(-100, -90), new Vector2(180, 76));
        view.NoButton = UiKit.Button(nameof(NoButton), panel, "STAY", ButtonColor.Green, new Vector2(100, -90), new Vector2(180, 76));
        return view.GameObject;
    }

    /// <summary>Leaves: the game ends at once, without a second chance, and the game-over popup counts it.</summary>
    public override void YesButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
        Runtime.Services.Get<GamePause>().Release(PauseReason.Menu);
        if (LevelEngine.Instance is not { } engine)
        {
            // No table to end (it could not be loaded): leave for the selector rather than strand the player here.
            ScreenHolder.Instance.ShowScreen(ScreenIds.LevelSelectorScreen);
            SoundModel.Instance.PlaySountrack(SoundEnum.Sountrack1);
            return;
        }
        engine.ForceGameOver();
    }

    /// <summary>Stays: back to the in-game menu beneath.</summary>
    public override void NoButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
    }
}
