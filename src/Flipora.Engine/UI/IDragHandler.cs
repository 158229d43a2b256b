namespace Flipora.Engine.UI;

/// <summary>An interface element that follows a touch that moved past the drag threshold; a drag cancels the click below it.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
