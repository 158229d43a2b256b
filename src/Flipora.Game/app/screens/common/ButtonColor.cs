namespace Flipora.Game.Screens;

/// <summary>The glossy button families of the interface pictures.</summary>
public enum ButtonColor
{
    Green,
    Blue,
    Red,
    Grey,
    Black,
}
