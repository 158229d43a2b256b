/*
 * Builds the question shown before leaving the game and handles its three answers. Build lays out
 * the message, the buttons and a web picture, and Awake binds the button that this popup adds to
 * the yes/no pair. Yes hands over to QuitRequest, no closes the popups, and the third button opens
 * a web page without closing anything.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Utils;

namespace Flipora.Game.Screens;

/// <summary>Asks whether to quit the game.</summary>
public sealed class ExitGamePopupView : YesNoPopupView
{
    public Button? MoreGamesButton;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<ExitGamePopupView>(ScreenIds.ExitGamePopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(460, 540), "Exit");
        var panel = frame.Panel;
        view.Panel = panel;
        UiKit.Label("Message", panel, "Do you really want to leave the game?", 30, new Vector2(0, 140), new Vector2(380, 110));
        view.YesButton = UiKit.Button(nameof(YesButton), panel, "YES", ButtonColor.Red, new Vector2(-100, 20), new Vector2(180, 76));
        view.NoButton = UiKit.Button(nameof(NoButton), panel, "NO", ButtonColor.Green, new Vector2(100, 20), new Vector2(180, 76));
        view.MoreGamesButton = UiKit.Button(nameof(MoreGamesButton), panel, "MORE GAMES", ButtonColor.Blue, new Vector2(0, -90),
            new Vector2(300, 80));
        // The publisher's games, as a picture from the web (the settings name it); a star until it has loaded.
        RemotePicture.Build("MoreGamesPicture", panel, Runtime.Services.Get<OutsideAddresses>().MoreGamesPictureUrl, "ui/icon_star",
            new Vector2(0, -190));
        return view.GameObject;
    }

    /// <summary>
    /// Binds only the extra button; the yes and no handlers are overrides of the base class's
    /// methods, so base.Awake must stay.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(MoreGamesButton, MoreGamesButtonClick);
    }

    /// <summary>
    /// Only asks for the quit: the popup is neither closed nor hidden here.
    /// </summary>
    public override void YesButtonClick()
    {
        UiKit.PlayButtonClick();
        QuitRequest.Request();
    }

    /// <summary>
    /// Closes the whole stack of popups, not just this one as the rating popup does.
    /// </summary>
    public override void NoButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseAllPopups();
    }

    public void MoreGamesButtonClick()
    {
        UiKit.PlayButtonClick();
        UiKit.OpenPage(SettingsConstants.MoreGamesUrl);
    }
}
