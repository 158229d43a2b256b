using System.Numerics;

namespace Flipora.Engine.UI;

/// <summary>A touch (the mouse is touch 0) as the interface sees it, in screen pixels with y down.</summary>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta);
