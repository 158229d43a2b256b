using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>A plain message with a close button; registered with the navigator, opened by nothing in the game yet.</summary>
public sealed class InfoPopupView : PopupView
{
    public Button? CloseButton;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<InfoPopupView>(ScreenIds.InfoPopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(440, 360), "Info", closeButton: true, closeButtonName: nameof(CloseButton));
        view.Panel = frame.Panel;
        view.CloseButton = frame.CloseButton;
        UiKit.Label("Message", frame.Panel, "Thank you for playing Flipora!", UiKit.BodySize, new Vector2(0, -10), new Vector2(360, 120));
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
    }
}
