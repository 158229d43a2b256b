/*
 * Decodes a PNG held in memory in two stages. Decode checks the signature and walks the chunks,
 * keeping the header fields, palette, transparency and all compressed data until it meets IEND.
 * Build then inflates that data, undoes each row's filter with Unfilter and Paeth, and expands the
 * samples to four bytes per pixel. Rows must be handled from top to bottom, because a filter can
 * refer to the row above in its decoded form.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Flipora.Engine.Rendering;

/// <summary>
/// Reads a PNG picture into a texture: 8-bit grey, grey with alpha, RGB, RGBA and palette pictures, not interlaced (what
/// picture servers and editors write by default). Anything else, or a broken file, fails with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Pictures larger than this on a side are refused: a small file can inflate to gigabytes.</summary>
    public const int MaxSide = 4096;

    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static Texture2D Decode(byte[] data, string name = "picture")
    {
        if (!LooksLikePng(data))
        {
            throw new InvalidDataException($"{name} is not a PNG picture");
        }
        // A colour type of -1 means that no header has been seen; Build tests for it.
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var at = 8;
        while (true)
        {
            // A chunk starts with 4 bytes of length and 4 of type, so fewer than 8 left means the
            // file stops before IEND.
            if (at + 8 > data.Length)
            {
                throw new InvalidDataException($"{name} ends before its last chunk");
            }
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            // The 12 bytes are length, type and checksum around the body. Adding as long keeps a
            // huge length from overflowing and passing the test.
            if (length < 0 || at + 12 + (long)length > data.Length)
            {
                throw new InvalidDataException($"{name}: chunk {type} runs past the end of the file");
            }
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13)
                    {
                        throw new InvalidDataException($"{name}: the header is too short");
                    }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    // Body bytes 8, 9 and 12 are the bit depth, colour type and interlace method.
                    if (body[8] != 8 || body[12] != 0 || colourType is not (0 or 2 or 3 or 4 or 6))
                    {
                        throw new InvalidDataException($"{name}: only 8-bit, non-interlaced pictures are read (depth {body[8]}, colour type {colourType}, interlace {body[12]})");
                    }
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                    {
                        throw new InvalidDataException($"{name}: a size of {width} x {height} is out of range");
                    }
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // The chunks of picture data form one zlib stream cut at arbitrary points, so
                    // they are joined before inflating.
                    compressed.Write(body);
                    break;
                case "IEND":
                    return Build(name, width, height, colourType, palette, transparency, compressed);
            }
            // Steps over the body and its checksum, which is not read; chunk types without a case
            // are skipped this way too. A 13-byte header at 8 leads to 33.
            at += 12 + length;
        }
    }

    private static Texture2D Build(string name, int width, int height, int colourType, byte[]? palette, byte[]? transparency, MemoryStream compressed)
    {
        if (colourType < 0)
        {
            throw new InvalidDataException($"{name} has no header");
        }
        if (colourType == 3 && palette is null)
        {
            throw new InvalidDataException($"{name} is a palette picture without a palette");
        }
        // Bytes per pixel in the file: grey and palette 1, grey with alpha 2, RGB 3, RGBA 4.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row has one filter byte before its samples. At the largest size, 4096 x 4096 RGBA,
        // this is 16,385 x 4,096 = 67,112,960 bytes, well within an int.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, so without this the inflater would find nothing.
        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            inflate.ReadExactly(raw);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            // Both failures, data that ends early and data that does not inflate, come out as the
            // one exception type callers expect.
            throw new InvalidDataException($"{name}: the picture data is broken or short ({e.Message})");
        }
        // Starts as zeros, which is what the format puts above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        var texture = new Texture2D(width, height, name);
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            Unfilter(filter, row, previous, channels, name);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (colourType)
                {
                    case 0:
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = row[s];
                        pixels[o + 3] = 255;
                        break;
                    case 2:
                        pixels[o] = row[s];
                        pixels[o + 1] = row[s + 1];
                        pixels[o + 2] = row[s + 2];
                        pixels[o + 3] = 255;
                        break;
                    case 3:
                        var index = row[s];
                        // Tests the entry's last byte: a 6-byte palette holds indices 0 and 1, and
                        // index 2 would need byte 8.
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException($"{name}: palette index {index} is past the palette");
                        }
                        pixels[o] = palette[index * 3];
                        pixels[o + 1] = palette[index * 3 + 1];
                        pixels[o + 2] = palette[index * 3 + 2];
                        // The transparency table may be shorter than the palette; entries past its
                        // end are opaque.
                        pixels[o + 3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                        break;
                    case 4:
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = row[s];
                        pixels[o + 3] = row[s + 1];
                        break;
                    default:
                        pixels[o] = row[s];
                        pixels[o + 1] = row[s + 1];
                        pixels[o + 2] = row[s + 2];
                        pixels[o + 3] = row[s + 3];
                        break;
                }
            }
            (previous, row) = (row, previous);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Works in place from left to right, so the left neighbour is already decoded when it is read.
    /// The neighbour is a whole pixel back, bpp bytes, and counts as 0 in the first pixel.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] previous, int bpp, string name)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            // Sums are cut to a byte and so wrap at 256, as the filters require: 200 + 100 gives
            // 44. The average is taken in int, before any wrapping.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + (left + up) / 2),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"{name}: unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to left + up - upper left; ties go to
    /// left, then up. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the
    /// result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
