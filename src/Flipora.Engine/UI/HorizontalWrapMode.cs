namespace Flipora.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and inside words longer than the rectangle).</summary>
    Wrap,

    /// <summary>Lines break only at line breaks and may run past the rectangle.</summary>
    Overflow,
}
