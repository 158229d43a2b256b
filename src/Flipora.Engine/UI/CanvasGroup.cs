using Flipora.Engine.Core;

namespace Flipora.Engine.UI;

/// <summary>Fades and locks a part of the interface: its alpha multiplies the alpha of everything below it, nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    [Copied] private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes the buttons below it not interactable.</summary>
    [field: Copied]
    public bool Interactable { get; set; } = true;

    /// <summary>False lets touches pass through everything below it.</summary>
    [field: Copied]
    public bool BlocksRaycasts { get; set; } = true;
}
