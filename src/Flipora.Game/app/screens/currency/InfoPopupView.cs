/*
 * Shows one short message over whatever popups are already open. Build lays out the panel with a
 * default text, and Awake binds the close button. Show finds the built view among the screen
 * holder's entries, writes the message into its label and then asks the holder to open it.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>A plain message with a close button, opened over the other popups with the message of the moment.</summary>
public sealed class InfoPopupView : PopupView
{
    public Button? CloseButton;

    public Text? MessageText;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<InfoPopupView>(ScreenIds.InfoPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(440, 360), "Info", closeButton: true, closeButtonName: nameof(CloseButton));
        view.Panel = frame.Panel;
        view.CloseButton = frame.CloseButton;
        view.MessageText = UiKit.Label("Message", frame.Panel, "Thank you for playing Flipora!", UiKit.BodySize, new Vector2(0, -10),
            new Vector2(360, 120));
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
    }

    protected override void PlayEntrance() => SlideIn();

    /// <summary>Opens the popup with the message.</summary>
    public static void Show(string message)
    {
        var holder = ScreenHolder.Instance;
        foreach (var item in holder._screens)
        {
            // An entry with no screen, view or label fails this pattern and is skipped; ShowScreen
            // below still runs, but the message is not written.
            if (item.ScreenId == ScreenIds.InfoPopup && item.Screen?.GetComponent<InfoPopupView>() is { MessageText: { } text })
            {
                text.Value = message;
            }
        }
        holder.ShowScreen(ScreenIds.InfoPopup);
    }

    public void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        // Closes just the topmost popup, so those beneath stay open.
        ScreenHolder.Instance.CloseLastPopup();
    }
}
