namespace Flipora.Desktop;

/// <summary>A sheet's sprites rasterised and packed, still in memory: the pages' pixels and where each sprite lies.</summary>
internal sealed class AtlasLayout
{
    public required float Scale { get; init; }

    public required int PageWidth { get; init; }

    public required int[] PageHeights { get; init; }

    /// <summary>RGBA pixels of each page, PageWidth x its height.</summary>
    public required byte[][] PagePixels { get; init; }

    /// <summary>Per sprite, in the sheet's order: its page and its rectangle there in pixels.</summary>
    public required (int Page, int X, int Y, int Width, int Height)[] Regions { get; init; }
}
