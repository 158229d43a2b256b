using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>The parts of a popup built by <see cref="UiKit.Popup"/>: the dimmed backdrop, the centred panel, its title and close button.</summary>
public sealed class PopupFrame(Image backdrop, RectTransform panel, Text? title, Button? closeButton)
{
    public Image Backdrop { get; } = backdrop;

    public RectTransform Panel { get; } = panel;

    public Text? Title { get; } = title;

    public Button? CloseButton { get; } = closeButton;
}
