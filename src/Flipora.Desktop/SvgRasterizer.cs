/*
 * Turns one SVG file into a pixel buffer, then prepares that buffer for filtered sampling.
 * Rasterize strips outside references from the document, parses it, draws it stretched to the
 * requested pixel size and reads it back with straight alpha. BleedEdges runs afterwards on the
 * same buffer and changes only the colour of empty pixels. Neither method keeps state between
 * calls, and the caller owns the returned buffer and must dispose it.
 */
using SkiaSharp;
using Svg.Skia;

namespace Flipora.Desktop;

/// <summary>Draws an SVG file into RGBA bytes (unpremultiplied, rows from the top) at a scale of pixels per SVG unit.</summary>
public static class SvgRasterizer
{
    /// <summary>The pixels live in native memory, which the atlas frees once they are on the GPU.</summary>
    internal static PixelBuffer Rasterize(string path, float width, float height, float scale)
    {
        // Rounds up so a fractional size loses no edge: 10.2 units at scale 1.5 is 15.3, so 16
        // pixels. The floor of 1 keeps a zero-sized sprite from asking for an empty surface.
        var pixelWidth = Math.Max(1, (int)MathF.Ceiling(width * scale));
        var pixelHeight = Math.Max(1, (int)MathF.Ceiling(height * scale));
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            // The renderer would follow links to other files and web addresses: it gets the document without them.
            var removed = new List<string>();
            var text = Flipora.Engine.Rendering.SvgExternalReferences.Strip(path, removed);
            if (removed.Count > 0)
            {
                Flipora.Engine.Core.Log.Warning($"sprite {path}: outside references ignored: {string.Join("; ", removed)}");
            }
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
            picture = svg.Load(stream);
        }
        catch (Exception e)
        {
            // Every read or parse failure becomes this one type, which the atlas catches to log
            // the sprite and use a placeholder.
            throw new InvalidDataException($"sprite {path}: cannot be drawn: {e.Message}", e);
        }
        if (picture is null)
        {
            throw new InvalidDataException($"sprite {path}: cannot be drawn (not a usable SVG)");
        }
        var bounds = picture.CullRect;
        var info = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"sprite {path}: no drawing surface of {pixelWidth} x {pixelHeight}");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        if (bounds.Width > 0 && bounds.Height > 0)
        {
            // The translation applies to the drawing first, moving its corner to the origin before
            // scaling. The axes scale separately: bounds of 20 x 10 on 40 x 40 pixels stretch by 2
            // and 4.
            canvas.Scale(pixelWidth / bounds.Width, pixelHeight / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
        }
        canvas.DrawPicture(picture);
        canvas.Flush();
        var pixels = new PixelBuffer(pixelWidth, pixelHeight);
        // Reading back in this format divides colour by alpha: a stored (128, 0, 0, 128) comes out
        // as (255, 0, 0, 128).
        var unpremul = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            if (!surface.ReadPixels(unpremul, (IntPtr)pixels.Pointer, pixelWidth * 4, 0, 0))
            {
                // The caller never receives the buffer on this path, so its native memory is freed
                // here.
                pixels.Dispose();
                throw new InvalidOperationException($"sprite {path}: the drawn pixels cannot be read back");
            }
        }
        return pixels;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours, so bilinear filtering at the edges of a sprite
    /// blends towards its own colour rather than towards black.
    /// </summary>
    internal static void BleedEdges(PixelBuffer buffer, int passes = 2)
    {
        var (width, height) = (buffer.Width, buffer.Height);
        using var copy = new PixelBuffer(width, height);
        var pixels = buffer.Span;
        var source = copy.Span;
        for (var pass = 0; pass < passes; pass++)
        {
            // Each pass reads a snapshot, so colour spreads exactly one pixel per pass whatever
            // the scan order.
            pixels.CopyTo(source);
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = (y * width + x) * 4;
                    // Only all-zero pixels are filled. One coloured by an earlier pass still has
                    // alpha 0 but now counts as a source.
                    if (source[i + 3] != 0 || source[i] != 0 || source[i + 1] != 0 || source[i + 2] != 0)
                    {
                        continue;
                    }
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            // The unsigned cast turns -1 into a huge value, so one comparison
                            // rejects both ends.
                            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                            {
                                continue;
                            }
                            var j = (ny * width + nx) * 4;
                            if (source[j + 3] == 0 && source[j] == 0 && source[j + 1] == 0 && source[j + 2] == 0)
                            {
                                continue;
                            }
                            r += source[j];
                            g += source[j + 1];
                            b += source[j + 2];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        // Alpha is left at 0, so the pixel stays invisible.
                        pixels[i] = (byte)(r / n);
                        pixels[i + 1] = (byte)(g / n);
                        pixels[i + 2] = (byte)(b / n);
                    }
                }
            }
        }
    }
}
