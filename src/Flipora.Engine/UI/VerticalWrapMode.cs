namespace Flipora.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
    Truncate,

    Overflow,
}
