using Flipora.Engine.Hosting;
using Flipora.Engine.Signals;

namespace Flipora.Engine.UI;

/// <summary>A control that dispatches <see cref="OnClick"/> when a touch goes down and is lifted over it while it is interactable.</summary>
public sealed class Button : Selectable, IPressable
{
    public Signal OnClick { get; } = new();

    public bool CanBePressed => IsActiveAndEnabled && IsInteractable();

    /// <summary>Acts as a click: dispatches <see cref="OnClick"/> when the button is active, enabled and interactable.</summary>
    public void Press()
    {
        if (CanBePressed)
        {
            OnClick.Dispatch();
        }
    }

    public override void OnPointerClick(PointerEvent e) => Press();
}
