using System.Numerics;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The simple layout of the views that are still to be built in full: a titled popup with a close button.</summary>
public static class PlaceholderLayout
{
    public const string Message = "Coming soon";

    /// <summary>A popup: dimmed backdrop, a panel with a title ribbon and a close button named as given.</summary>
    public static TView Popup<TView>(string id, string title, string closeButtonName, out Button closeButton) where TView : PopupView, new()
    {
        var view = UiKit.ViewRoot<TView>(id);
        var frame = UiKit.Popup(view.Transform, new Vector2(440, 380), title, closeButton: true, closeButtonName: closeButtonName);
        view.Panel = frame.Panel;
        closeButton = frame.CloseButton!;
        UiKit.Label(nameof(Message), frame.Panel, Message, UiKit.BodySize, new Vector2(0, -10), new Vector2(360, 60)).Color = UiPalette.TextDim;
        return view;
    }

    /// <summary>A glossy button on a placeholder, for the way on to the next view.</summary>
    public static Button Action(ScreenView view, string name, string label, ButtonColor color, float y)
    {
        var parent = view is PopupView { Panel: { } panel } ? panel : view.Transform;
        return UiKit.Button(name, parent, label, color, new Vector2(0, y), new Vector2(260, 80));
    }
}
