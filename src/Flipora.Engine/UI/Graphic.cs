using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>Base of the drawn interface elements: a colour, an optional material and whether touches can hit it.</summary>
public abstract class Graphic : Component
{
    [field: Copied]
    public Color Color { get; set; } = Color.White;

    [field: Copied]
    public Material? Material { get; set; }

    [field: Copied]
    public bool Enabled { get; set; } = true;

    /// <summary>Whether touches stop at this element (and reach the buttons above it in the hierarchy).</summary>
    [field: Copied]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look of the button that drives this element (pressed, disabled), multiplied into the colour when drawn.</summary>
    [field: Copied]
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{Name} has a {GetType().Name} but no RectTransform");

    /// <summary>Shorthand for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
