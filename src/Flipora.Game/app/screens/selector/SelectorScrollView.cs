using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>
/// The carousel's viewport: keeps the row of pages where the scroll bar's value puts it, lets a drag move the value, and settles on a
/// page when the drag ends (the carousel's snap).
/// </summary>
public sealed class SelectorScrollView : Behaviour, IDragHandler
{
    /// <summary>The row of pages, one page width apart; page 0 sits at anchored x 0 when the value is 0.</summary>
    public RectTransform? Content;

    public Scrollbar? Scrollbar;

    public SelectorScript? Selector;

    public float PageWidth = UiKit.Width;
    private readonly Action<float> _follow;
    private float _dragStartValue;

    public SelectorScrollView() => _follow = Follow;

    protected override void Awake()
    {
        if (Scrollbar is not null)
        {
            Listen(Scrollbar.OnValueChanged, _follow);
        }
        Follow(Scrollbar?.Value ?? 0);
    }

    /// <summary>The length the content travels from the first page to the last.</summary>
    public float Travel => Selector is { screenSize: > 1 } selector ? (selector.screenSize - 1) * PageWidth : 0f;

    public void OnBeginDrag(PointerEvent e)
    {
        Selector?.StopPageMovement();
        _dragStartValue = Scrollbar?.Value ?? 0;
    }

    public void OnDrag(PointerEvent e)
    {
        if (Scrollbar is not { } bar || Travel <= 0)
        {
            return;
        }
        // Screen pixels to canvas units; the content follows the finger from where it went down, so a drag to the left moves on
        // towards the later pages.
        var scale = UIEventSystem.CanvasOf(GameObject)?.FitScale ?? 1f;
        bar.Value = _dragStartValue - (e.Position.X - e.PressPosition.X) / scale / Travel;
    }

    public void OnEndDrag(PointerEvent e) => Selector?.ScreenSnap();

    private void Follow(float value)
    {
        if (Content is not null)
        {
            Content.AnchoredPosition = new Vector2(-value * Travel, Content.AnchoredPosition.Y);
        }
    }
}
