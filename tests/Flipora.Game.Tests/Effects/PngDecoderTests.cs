/*
 * Checks PNG decoding both ways: a picture built by PngFile must come back with its size and
 * pixels, and damaged copies of it must throw InvalidDataException with the picture's name in the
 * message. WithSize and WithDepth patch a clone, so each case starts from the same good bytes.
 */
using System.Buffers.Binary;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Tests.Effects;

public sealed class PngDecoderTests
{
    [Fact]
    public void A_picture_decodes_to_its_pixels_and_broken_or_oversized_files_fail_naming_the_picture()
    {
        var png = PngFile.Solid(3, 2, 10, 20, 30, 40);
        var texture = PngDecoder.Decode(png, "shop.png");
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal([10, 20, 30, 40], texture.Pixels[^4..]);

        // Cutting 20 bytes removes the 12-byte end chunk and the last 8 bytes of the pixel chunk,
        // leaving the header whole.
        var cases = new (string Name, byte[] Bytes, string Fault)[]
        {
            ("html", "<html></html>"u8.ToArray(), "is not a PNG picture"),
            ("cut", png[..(png.Length - 20)], "shop.png"),
            ("huge", WithSize(png, 5000, 5000), "out of range"),
            ("deep", WithDepth(png, 16), "only 8-bit"),
        };
        foreach (var (name, bytes, fault) in cases)
        {
            var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(bytes, "shop.png"));
            Assert.True(e.Message.Contains(fault) && e.Message.Contains("shop.png"), $"{name}: {e.Message}");
        }
    }

    // The header's fields sit right after the signature and the chunk's length and type; its checksum is not checked.
    private static byte[] WithSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }

    private static byte[] WithDepth(byte[] png, byte depth)
    {
        var copy = (byte[])png.Clone();
        // Signature 8, chunk length and type 8, width and height 8: the depth byte is at 24.
        copy[24] = depth;
        return copy;
    }
}
