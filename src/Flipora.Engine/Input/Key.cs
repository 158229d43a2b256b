namespace Flipora.Engine.Input;

/// <summary>The keys the game reads. Names match the backend's key names used by scripts.</summary>
public enum Key
{
    None,
    Left,
    Right,
    Up,
    Down,
    Escape,
    Space,
    Enter,
    LeftShift,
    RightShift,
    F11,
    F12,
    Z,
    X,
    Slash,
    Count,
}
