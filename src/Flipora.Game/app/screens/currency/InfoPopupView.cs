using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>A plain message with a close button; the start tells the player through it what happened to a damaged profile.</summary>
public sealed class InfoPopupView : PopupView
{
    public const string DefaultMessage = "Thank you for playing Flipora!";

    public Button? CloseButton;
    public Text? Message;

    private Action? _afterClose;

    /// <summary>Opens the popup with the message on it; its close button then closes it and runs <paramref name="afterClose"/>.</summary>
    public static void Show(string message, Action? afterClose = null)
    {
        var holder = ScreenHolder.Instance;
        if (holder.View<InfoPopupView>(ScreenIds.InfoPopup) is { } view)
        {
            if (view.Message is { } text)
            {
                text.Value = message;
            }
            view._afterClose = afterClose;
        }
        holder.ShowScreen(ScreenIds.InfoPopup);
    }

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<InfoPopupView>(ScreenIds.InfoPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(460, 420), "Info", closeButton: true, closeButtonName: nameof(CloseButton));
        view.Panel = frame.Panel;
        view.CloseButton = frame.CloseButton;
        view.Message = UiKit.Label(nameof(Message), frame.Panel, DefaultMessage, UiKit.BodySize, new Vector2(0, -20), new Vector2(400, 250));
        return view.GameObject;
    }

    protected override void Awake()
    {
        base.Awake();
        UiKit.Bind(CloseButton, OnCloseButtonClick);
    }

    protected override void PlayEntrance() => SlideIn();

    public void OnCloseButtonClick()
    {
        UiKit.PlayButtonClick();
        ScreenHolder.Instance.CloseLastPopup();
        var afterClose = _afterClose;
        _afterClose = null;
        afterClose?.Invoke();
    }
}
