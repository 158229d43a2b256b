namespace Flipora.Desktop;

/// <summary>A sheet's sprites rasterised and packed, still in memory: the pages' pixels and where each sprite lies.</summary>
internal sealed class AtlasLayout : IDisposable
{
    public required float Scale { get; init; }

    public required int PageWidth { get; init; }

    public required int[] PageHeights { get; init; }

    /// <summary>RGBA pixels of each page, PageWidth x its height; freed with the layout once uploaded.</summary>
    public required PixelBuffer[] Pages { get; init; }

    /// <summary>Per sprite, in the sheet's order: its page and its rectangle there in pixels.</summary>
    public required (int Page, int X, int Y, int Width, int Height)[] Regions { get; init; }

    public void Dispose()
    {
        foreach (var page in Pages)
        {
            page.Dispose();
        }
    }
}
