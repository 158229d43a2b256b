/*
 * Turns a sprite sheet into GPU textures in two stages: an in-memory layout, then an upload. Build
 * takes the layout from the cache or has Rasterise draw the SVGs on worker threads and pack them;
 * Upload then creates the textures, on the calling thread because raylib needs its graphics
 * context there. Regions keep the order of the sheet's sprites throughout, and TryGet relies on
 * that when it looks one up by index. The atlas owns its textures until Dispose.
 */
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
        var pageSize = Math.Min(maxPageSize, 4096);
        // The cache entry is chosen by the requested scale, even if Rasterise then settles for a
        // smaller one; the layout's own Scale tells which was used.
        var entry = cache?.EntryFor(sheet, scale, pageSize);
        var layout = entry is null ? null : cache!.TryLoad(entry, sheet.Sprites.Count);
        if (layout is null)
        {
            layout = Rasterise(sheet, scale, pageSize, out var complete);
            if (entry is not null && complete)
            {
                cache!.Save(entry, sheet.Name, layout);
            }
        }
        return Upload(sheet, layout);
    }

    /// <summary>Draws every sprite of the sheet and packs them into pages in memory.</summary>
    private static AtlasLayout Rasterise(SpriteSheet sheet, float scale, int pageSize, out bool complete)
    {
        var sprites = sheet.Sprites;
        var images = new byte[sprites.Count][];
        var sizes = new (int Width, int Height)[sprites.Count];
        var errors = new string?[sprites.Count];
        // Each iteration writes only to its own index of the arrays, so no lock is needed. Errors
        // are gathered here and logged after the loop, which keeps them in sprite order.
        Parallel.For(0, sprites.Count, i =>
        {
            var s = sprites[i];
            try
            {
                images[i] = SvgRasterizer.Rasterize(s.SourcePath!, s.Size.X, s.Size.Y, scale, out var w, out var h);
                SvgRasterizer.BleedEdges(images[i], w, h);
                sizes[i] = (w, h);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
            {
                // One bad sprite must not stop the sheet, so these three exception kinds become a
                // placeholder. Others leave the loop wrapped in an AggregateException.
                errors[i] = e.Message;
                images[i] = Placeholder(out var w, out var h);
                sizes[i] = (w, h);
            }
        });
        complete = true;
        foreach (var error in errors)
        {
            if (error is not null)
            {
                Log.Error(error);
                complete = false;
            }
        }
        var largest = 1;
        foreach (var (w, h) in sizes)
        {
            largest = Math.Max(largest, Math.Max(w, h) + 2 * Padding);
        }
        // The retry redraws every sprite. With a page of 4096, a scale of 2 and a largest sprite
        // of 4996 pixels, largest is 5000 and the new scale is 2 * 4092 / 5000 * 0.99, about 1.62.
        // That sprite then takes 4048 pixels plus 4 of padding and fits; the 0.99 leaves room for
        // sizes being rounded up.
        if (largest > pageSize)
        {
            // Too large for one page at this scale: rasterise smaller rather than fail.
            return Rasterise(sheet, scale * (pageSize - 2 * Padding) / largest * 0.99f, pageSize, out complete);
        }
        var placed = new (int Page, int X, int Y)[sizes.Length];
        var pageHeights = new int[sizes.Length + 1];
        var pageCount = sizes.Length == 0 ? 0 : AtlasPacker.Pack(sizes, pageSize, Padding, placed, pageHeights);
        var heights = new int[pageCount];
        var pages = new byte[pageCount][];
        var regions = new (int, int, int, int, int)[sizes.Length];
        for (var p = 0; p < pageCount; p++)
        {
            // A page keeps at least one row, since a texture cannot have a height of zero.
            heights[p] = Math.Max(1, pageHeights[p]);
            pages[p] = new byte[pageSize * heights[p] * 4];
        }
        for (var i = 0; i < sizes.Length; i++)
        {
            var (page, x, y) = placed[i];
            Blit(images[i], sizes[i].Width, sizes[i].Height, pages[page], pageSize, x, y);
            regions[i] = (page, x, y, sizes[i].Width, sizes[i].Height);
        }
        return new AtlasLayout { Scale = scale, PageWidth = pageSize, PageHeights = heights, PagePixels = pages, Regions = regions };
    }

    /// <summary>Hands the pages to the GPU and tells each sprite where it lies.</summary>
    private static SpriteAtlas Upload(SpriteSheet sheet, AtlasLayout layout)
    {
        var sprites = sheet.Sprites;
        var pageCount = layout.PagePixels.Length;
        var width = layout.PageWidth;
        var pages = new RlTexture[pageCount];
        for (var p = 0; p < pageCount; p++)
        {
            pages[p] = Upload(layout.PagePixels[p], width, layout.PageHeights[p]);
        }
        var regions = new (int, Rectangle)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            // Needs a region for each sprite, which is why the cache is given the sprite count
            // when it loads a layout.
            var (page, x, y, w, h) = layout.Regions[i];
            var height = layout.PageHeights[page];
            regions[i] = (page, new Rectangle(x, y, w, h));
            // Offset and size as fractions of the page: x = 1024 on a page 4096 wide gives 0.25.
            // This is written to the sprite itself, so building another atlas for the same sheet
            // replaces it.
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
        // The image merely borrows the pinned array while raylib copies it to the GPU. It must not
        // be passed to UnloadImage, which would free managed memory as if it were native.
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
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
    }

    private static void Blit(byte[] src, int w, int h, byte[] dst, int dstWidth, int x, int y)
    {
        for (var row = 0; row < h; row++)
        {
            // Copies one row at a time because the page is wider than the sprite. At x = 2, y = 2
            // on a page 4096 wide, row 0 starts at byte (2 * 4096 + 2) * 4 = 32776.
            Buffer.BlockCopy(src, row * w * 4, dst, ((y + row) * dstWidth + x) * 4, w * 4);
        }
    }

    /// <summary>
    /// The size is fixed and ignores the scale, so a failed sprite's region is 8 x 8 whatever its
    /// real size.
    /// </summary>
    private static byte[] Placeholder(out int w, out int h)
    {
        w = 8;
        h = 8;
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 0;
            pixels[i + 2] = 255;
            pixels[i + 3] = 255;
        }
        return pixels;
    }
}
