/*
 * Checks PictureDecoder.Decode on picture bytes built in memory by PictureFile, with no stage or
 * server. Good input is judged by size and raw pixel bytes, bad input by the type and opening
 * words of the exception. The name passed beside the bytes matters because the error text must
 * begin with it.
 */
using Flipora.Engine.Rendering;
using SkiaSharp;

namespace Flipora.Game.Tests.Effects;

public sealed class PictureDecoderTests
{
    [Theory]
    // The lossy formats may move a colour a little.
    [InlineData(SKEncodedImageFormat.Png, 0)]
    [InlineData(SKEncodedImageFormat.Jpeg, 6)]
    [InlineData(SKEncodedImageFormat.Webp, 6)]
    public void A_picture_of_each_format_decodes_to_its_size_and_colour(SKEncodedImageFormat format, int tolerance)
    {
        var texture = PictureDecoder.Decode(PictureFile.Solid(6, 4, 200, 40, 10, format: format), "shop");

        Assert.Equal((6, 4), (texture.Width, texture.Height));
        // Four bytes make a pixel, so this slice is the last one; reaching it also shows that
        // decoding ran to the end.
        var last = texture.Pixels[^4..];
        Assert.True(Math.Abs(last[0] - 200) <= tolerance && Math.Abs(last[1] - 40) <= tolerance && Math.Abs(last[2] - 10) <= tolerance && last[3] == 255,
            $"{format} decoded to ({string.Join(", ", last)})");
    }

    [Fact]
    public void A_png_keeps_its_alpha_unpremultiplied_and_a_gif_shows_its_first_frame()
    {
        // Premultiplied by alpha 40, a red of 10 would come back as about 2.
        Assert.Equal([10, 20, 30, 40], PictureDecoder.Decode(PictureFile.Solid(3, 2, 10, 20, 30, 40), "shop").Pixels[^4..]);

        var gif = PictureDecoder.Decode(PictureFile.Gif((250, 0, 0), (0, 0, 250)), "banner");
        Assert.Equal((1, 1), (gif.Width, gif.Height));
        Assert.Equal([250, 0, 0, 255], gif.Pixels);
    }

    [Fact]
    public void What_is_no_picture_or_is_cut_short_or_too_large_fails_naming_the_picture()
    {
        var png = PictureFile.Solid(40, 40, 1, 2, 3);
        // Each fault is only the start of the message, so text after it may vary. The 4097 x 1
        // picture is tiny in bytes and fails on its width alone.
        var cases = new (string Name, byte[] Bytes, string Fault)[]
        {
            ("html", "<html>not found</html>"u8.ToArray(), "shop is not a picture in a format this program reads"),
            ("empty", [], "shop is empty"),
            ("cut", png[..(png.Length / 2)], "shop: the Png picture cannot be read"),
            ("huge", PictureFile.Solid(4097, 1, 1, 2, 3), "shop: a size of 4097 x 1 is out of range"),
        };
        foreach (var (name, bytes, fault) in cases)
        {
            var e = Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(bytes, "shop"));
            Assert.True(e.Message.StartsWith(fault, StringComparison.Ordinal), $"{name}: {e.Message}");
        }
    }
}
