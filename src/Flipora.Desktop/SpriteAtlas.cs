using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Flipora.Desktop;

/// <summary>The sprites of one sheet rasterised at one scale and packed into a few GPU textures.</summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    private const int Padding = 2;
    private readonly RlTexture[] _pages;
    private readonly (int Page, Rectangle Source)[] _regions;

    private SpriteAtlas(float scale, RlTexture[] pages, (int, Rectangle)[] regions)
    {
        Scale = scale;
        _pages = pages;
        _regions = regions;
    }

    public float Scale { get; }

    public int PageCount => _pages.Length;

    /// <summary>Rasterises every sprite of the sheet; a sprite that cannot be drawn is logged with its file and shows as a magenta box.</summary>
    public static SpriteAtlas Build(SpriteSheet sheet, float scale, int maxPageSize)
    {
        var sprites = sheet.Sprites;
        var images = new byte[sprites.Count][];
        var sizes = new (int Width, int Height)[sprites.Count];
        var errors = new string?[sprites.Count];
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
                errors[i] = e.Message;
                images[i] = Placeholder(out var w, out var h);
                sizes[i] = (w, h);
            }
        });
        foreach (var error in errors)
        {
            if (error is not null)
            {
                Log.Error(error);
            }
        }
        var largest = 1;
        foreach (var (w, h) in sizes)
        {
            largest = Math.Max(largest, Math.Max(w, h) + 2 * Padding);
        }
        var pageSize = Math.Min(maxPageSize, 4096);
        if (largest > pageSize)
        {
            // Too large for one page at this scale: rasterise smaller rather than fail.
            return Build(sheet, scale * (pageSize - 2 * Padding) / largest * 0.99f, maxPageSize);
        }
        var placed = new (int Page, int X, int Y)[sizes.Length];
        var pageHeights = new int[sizes.Length + 1];
        var pageCount = sizes.Length == 0 ? 0 : AtlasPacker.Pack(sizes, pageSize, Padding, placed, pageHeights);
        var pages = new RlTexture[pageCount];
        var regions = new (int, Rectangle)[sizes.Length];
        for (var p = 0; p < pageCount; p++)
        {
            var height = Math.Max(1, pageHeights[p]);
            var pixels = new byte[pageSize * height * 4];
            for (var i = 0; i < sizes.Length; i++)
            {
                if (placed[i].Page != p)
                {
                    continue;
                }
                Blit(images[i], sizes[i].Width, sizes[i].Height, pixels, pageSize, placed[i].X, placed[i].Y);
            }
            pages[p] = Upload(pixels, pageSize, height);
            for (var i = 0; i < sizes.Length; i++)
            {
                if (placed[i].Page == p)
                {
                    var src = new Rectangle(placed[i].X, placed[i].Y, sizes[i].Width, sizes[i].Height);
                    regions[i] = (p, src);
                    sprites[i].AtlasUv = new System.Numerics.Vector4(src.X / pageSize, src.Y / height, src.Width / pageSize, src.Height / height);
                }
            }
        }
        return new SpriteAtlas(scale, pages, regions);
    }

    public bool TryGet(Sprite sprite, out RlTexture texture, out Rectangle source)
    {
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
            Buffer.BlockCopy(src, row * w * 4, dst, ((y + row) * dstWidth + x) * 4, w * 4);
        }
    }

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
