/*
 * Builds a complete PNG in memory, filled with one colour. Solid compresses the rows first, then
 * writes the header, pixel and end chunks in that order through Chunk, which frames each body with
 * its length and the checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Flipora.Game.Tests.Effects;

/// <summary>Writes small RGBA PNG pictures for the picture server of the tests.</summary>
internal static class PngFile
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, because that writes its last block
        // and checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with a filter byte, 0 for none, so a 3 by 2 picture is 2 x (1 +
                // 12) = 26 bytes before compression.
                z.WriteByte(0);
                for (var x = 0; x < width; x++)
                {
                    z.Write([r, g, b, a]);
                }
            }
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        // The checksum covers type and body but the length counts the body alone, so the empty
        // IEND has length 0 and a checksum over four bytes.
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        return c ^ 0xFFFFFFFFu;
    }
}
