using System.Numerics;

namespace Flipora.Engine.Input;

/// <summary>One touch this frame, in screen pixels with y down (the mouse is touch 0).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
