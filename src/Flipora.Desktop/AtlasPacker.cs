namespace Flipora.Desktop;

/// <summary>Packs rectangles into pages row by row, tallest first; good enough for a few hundred sprites of similar heights.</summary>
internal static class AtlasPacker
{
    /// <summary>Places each size (with padding around it) and returns the page count; positions are the top-left of the unpadded region.</summary>
    public static int Pack(ReadOnlySpan<(int Width, int Height)> sizes, int pageSize, int padding, Span<(int Page, int X, int Y)> placed, Span<int> pageHeights)
    {
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        var heights = sizes.ToArray();
        Array.Sort(order, (a, b) => heights[b].Height != heights[a].Height ? heights[b].Height.CompareTo(heights[a].Height) : a.CompareTo(b));
        int page = 0, x = 0, y = 0, rowHeight = 0;
        foreach (var i in order)
        {
            var w = sizes[i].Width + 2 * padding;
            var h = sizes[i].Height + 2 * padding;
            if (w > pageSize || h > pageSize)
            {
                throw new InvalidOperationException($"a sprite of {sizes[i].Width} x {sizes[i].Height} pixels does not fit an atlas page of {pageSize}");
            }
            if (x + w > pageSize)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            if (y + h > pageSize)
            {
                pageHeights[page] = y;
                page++;
                x = 0;
                y = 0;
                rowHeight = 0;
            }
            placed[i] = (page, x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        pageHeights[page] = y + rowHeight;
        return page + 1;
    }
}
