using Flipora.Engine.Core;

namespace Flipora.Engine.UI;

/// <summary>Clips what is below it to its rectangle (as the screen sees it, axis-aligned), for drawing and for touches.</summary>
public sealed class RectMask : Component
{
    [field: Copied]
    public bool Enabled { get; set; } = true;
}
