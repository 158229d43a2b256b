using System.Collections.Concurrent;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Flipora.Desktop;

/// <summary>The sprites of one sheet rasterised at one scale and packed into a few GPU textures.</summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    /// <summary>
    /// Pixels handed to the packer as spacing, and counted on both sides of a sprite when testing
    /// whether it fits a page.
    /// </summary>
    private const int Padding = 2;
    private readonly RlTexture[] _pages;
    /// <summary>
    /// Filled in the order of the sheet's sprites but read by Sprite.Index, so the two must agree.
    /// </summary>
    private readonly (int Page, Rectangle Source)[] _regions;

    private SpriteAtlas(float scale, RlTexture[] pages, (int, Rectangle)[] regions)
    {
        Scale = scale;
        _pages = pages;
        _regions = regions;
    }

    public float Scale { get; }

    public int PageCount => _pages.Length;

    /// <summary>
    /// The sheet's atlas: from the cache when it holds this sheet at this scale, else rasterised (and then cached). A sprite that
    /// cannot be drawn is logged with its file and shows as a magenta box; such an atlas is not cached.
    /// </summary>
    public static SpriteAtlas Build(SpriteSheet sheet, float scale, int maxPageSize, AtlasCache? cache = null)
    {
        var errors = new List<string>();
        var layout = Prepare(sheet, scale, maxPageSize, cache, errors);
        foreach (var error in errors)
        {
            Log.Error(error);
        }
        return FromLayout(sheet, layout);
    }

    /// <summary>The side of the atlas's pages: the GPU's limit, at most 4096 pixels.</summary>
    internal static int PageSizeFor(int maxTextureSize) => Math.Min(maxTextureSize, 4096);

    /// <summary>
    /// The sheet's pages in memory, from the cache or rasterised on every core (and then cached). It touches no GPU state, so it
    /// may run on a worker thread; the sprites that could not be drawn are added to the errors for the caller to report.
    /// </summary>
    public static AtlasLayout Prepare(SpriteSheet sheet, float scale, int maxPageSize, AtlasCache? cache, List<string> errors)
    {
        var pageSize = PageSizeFor(maxPageSize);
        var entry = cache?.EntryFor(sheet, scale, pageSize);
        var layout = entry is null ? null : cache!.TryLoad(entry, sheet.Sprites.Count);
        if (layout is null)
        {
            layout = Rasterise(sheet, scale, pageSize, errors);
            if (entry is not null && errors.Count == 0)
            {
                cache!.Save(entry, sheet.Name, layout);
            }
            NativeHeap.Trim();
        }
        return layout;
    }

    /// <summary>Uploads prepared pages and frees their memory.</summary>
    public static SpriteAtlas FromLayout(SpriteSheet sheet, AtlasLayout layout)
    {
        using (layout)
        {
            return Upload(sheet, layout);
        }
    }

    /// <summary>Draws every sprite of the sheet and packs them into pages in memory.</summary>
    private static AtlasLayout Rasterise(SpriteSheet sheet, float scale, int pageSize, List<string> errors)
    {
        var sprites = sheet.Sprites;
        // Largest first, one at a time to whichever core is free: a large background started last would finish alone.
        var order = new int[sprites.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => (sprites[b].Size.X * sprites[b].Size.Y).CompareTo(sprites[a].Size.X * sprites[a].Size.Y));
        var images = new PixelBuffer[sprites.Count];
        var failures = new string?[sprites.Count];
        // One core is left to the main thread, which opens the window and draws the loader meanwhile.
        var cores = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.ForEach(Partitioner.Create(0, order.Length, 1), cores, range =>
        {
            for (var k = range.Item1; k < range.Item2; k++)
            {
                var i = order[k];
                var s = sprites[i];
                try
                {
                    images[i] = SvgRasterizer.Rasterize(s.SourcePath!, s.Size.X, s.Size.Y, scale);
                    SvgRasterizer.BleedEdges(images[i]);
                }
                catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
                {
                    failures[i] = e.Message;
                    images[i] = Placeholder();
                }
            }
        });
        try
        {
            var largest = 1;
            foreach (var image in images)
            {
                largest = Math.Max(largest, Math.Max(image.Width, image.Height) + 2 * Padding);
            }
            if (largest > pageSize)
            {
                // Too large for one page at this scale: rasterise smaller rather than fail.
                return Rasterise(sheet, scale * (pageSize - 2 * Padding) / largest * 0.99f, pageSize, errors);
            }
            foreach (var failure in failures)
            {
                if (failure is not null)
                {
                    errors.Add(failure);
                }
            }
            var sizes = new (int Width, int Height)[images.Length];
            for (var i = 0; i < images.Length; i++)
            {
                sizes[i] = (images[i].Width, images[i].Height);
            }
            var placed = new (int Page, int X, int Y)[sizes.Length];
            var pageHeights = new int[sizes.Length + 1];
            var pageCount = sizes.Length == 0 ? 0 : AtlasPacker.Pack(sizes, pageSize, Padding, placed, pageHeights);
            var heights = new int[pageCount];
            var pages = new PixelBuffer[pageCount];
            var regions = new (int, int, int, int, int)[sizes.Length];
            for (var p = 0; p < pageCount; p++)
            {
                heights[p] = Math.Max(1, pageHeights[p]);
                pages[p] = new PixelBuffer(pageSize, heights[p]);
            }
            for (var i = 0; i < sizes.Length; i++)
            {
                var (page, x, y) = placed[i];
                Blit(images[i], pages[page], x, y);
                regions[i] = (page, x, y, sizes[i].Width, sizes[i].Height);
            }
            return new AtlasLayout { Scale = scale, PageWidth = pageSize, PageHeights = heights, Pages = pages, Regions = regions };
        }
        finally
        {
            foreach (var image in images)
            {
                image.Dispose();
            }
        }
    }

    /// <summary>Hands the pages to the GPU and tells each sprite where it lies.</summary>
    private static SpriteAtlas Upload(SpriteSheet sheet, AtlasLayout layout)
    {
        var sprites = sheet.Sprites;
        var pageCount = layout.Pages.Length;
        var width = layout.PageWidth;
        var pages = new RlTexture[pageCount];
        for (var p = 0; p < pageCount; p++)
        {
            pages[p] = Upload(layout.Pages[p].Pointer, width, layout.PageHeights[p]);
        }
        var regions = new (int, Rectangle)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var (page, x, y, w, h) = layout.Regions[i];
            var height = layout.PageHeights[page];
            regions[i] = (page, new Rectangle(x, y, w, h));
            sprites[i].AtlasUv = new System.Numerics.Vector4((float)x / width, (float)y / height, (float)w / width, (float)h / height);
        }
        return new SpriteAtlas(layout.Scale, pages, regions);
    }

    public bool TryGet(Sprite sprite, out RlTexture texture, out Rectangle source)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // -1 becomes 4294967295.
        if ((uint)sprite.Index >= (uint)_regions.Length)
        {
            texture = default;
            source = default;
            return false;
        }
        var (page, src) = _regions[sprite.Index];
        texture = _pages[page];
        source = src;
        return true;
    }

    /// <summary>
    /// Textures handed out by TryGet are only handles to these pages and must not be drawn after
    /// this.
    /// </summary>
    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page);
        }
    }

    internal static RlTexture Upload(byte[] pixels, int width, int height)
    {
        fixed (byte* p = pixels)
        {
            return Upload(p, width, height);
        }
    }

    private static RlTexture Upload(byte* pixels, int width, int height)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        return texture;
    }

    private static void Blit(PixelBuffer src, PixelBuffer dst, int x, int y)
    {
        var row = src.Width * 4;
        var from = src.Span;
        var to = dst.Span;
        for (var r = 0; r < src.Height; r++)
        {
            from.Slice(r * row, row).CopyTo(to.Slice(((y + r) * dst.Width + x) * 4, row));
        }
    }

    private static PixelBuffer Placeholder()
    {
        var pixels = new PixelBuffer(8, 8);
        var span = pixels.Span;
        for (var i = 0; i < span.Length; i += 4)
        {
            span[i] = 255;
            span[i + 1] = 0;
            span[i + 2] = 255;
            span[i + 3] = 255;
        }
        return pixels;
    }
}
