using SkiaSharp;

namespace Flipora.Game.Tests.Effects;

/// <summary>Writes small pictures of one colour in the formats a picture server sends, for the picture tests.</summary>
internal static class PictureFile
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(r, g, b, a));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100) ?? throw new InvalidOperationException($"SkiaSharp cannot write {format}");
        return data.ToArray();
    }

    /// <summary>
    /// An animated GIF of one pixel a frame, one frame per colour (SkiaSharp writes no GIF). Each frame's pixel is the LZW codes
    /// clear, palette index and end, three bits each.
    /// </summary>
    public static byte[] Gif(params (byte R, byte G, byte B)[] frames)
    {
        using var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        // A 1 x 1 screen with a global palette of 4 colours (the frames' and black).
        gif.Write([1, 0, 1, 0, 0b1000_0001, 0, 0]);
        for (var i = 0; i < 4; i++)
        {
            var (r, g, b) = i < frames.Length ? frames[i] : ((byte)0, (byte)0, (byte)0);
            gif.Write([r, g, b]);
        }
        for (var i = 0; i < frames.Length; i++)
        {
            // A tenth of a second a frame, then the frame: at (0, 0), 1 x 1, no palette of its own.
            gif.Write([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);
            gif.Write([0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0]);
            var codes = 4 | (i << 3) | (5 << 6);
            gif.Write([2, 2, (byte)codes, (byte)(codes >> 8), 0]);
        }
        gif.WriteByte(0x3B);
        return gif.ToArray();
    }
}
