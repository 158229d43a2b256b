namespace Flipora.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners at their size, edges stretched along, the middle stretched both ways.</summary>
    Sliced,
}
