namespace Flipora.Engine.UI;

/// <summary>An interface element that reacts to touches that start on it (or on an element below it in the hierarchy).</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);

    /// <summary>The touch that went down here was lifted, wherever it is now.</summary>
    void OnPointerUp(PointerEvent e);

    /// <summary>The touch was lifted over the element it went down on, without a drag.</summary>
    void OnPointerClick(PointerEvent e);
}
