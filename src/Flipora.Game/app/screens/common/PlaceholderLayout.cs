using System.Numerics;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>The simple layouts of the views that are still to be built in full: a titled screen with a back button, a titled popup with a close button.</summary>
public static class PlaceholderLayout
{
    public const string Message = "Coming soon";

    /// <summary>A full screen: themed background, the title at the top and a round back button at the top-left.</summary>
    public static TView Screen<TView>(string id, string title, string backButtonName, out Button backButton) where TView : ScreenView, new()
    {
        var view = UiKit.ViewRoot<TView>(id);
        var root = view.Transform;
        UiKit.Background(root);
        UiKit.Title("Title", root, title, new Vector2(0, 400), new Vector2(340, 80), 48);
        backButton = UiKit.RoundButton(backButtonName, root, "ui/icon_back", ButtonColor.Blue, new Vector2(-210, 400), 76);
        UiKit.Label(nameof(Message), root, Message, UiKit.BodySize, new Vector2(0, 0), new Vector2(400, 60)).Color = UiPalette.TextDim;
        return view;
    }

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
