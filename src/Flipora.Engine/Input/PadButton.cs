namespace Flipora.Engine.Input;

/// <summary>The gamepad controls the game reads; the backend reports any connected pad's, a test sets them directly.</summary>
public enum PadButton
{
    A,
    B,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    StickDown,
    StickLeft,
    StickUp,
    StickRight,
    Count,
}
