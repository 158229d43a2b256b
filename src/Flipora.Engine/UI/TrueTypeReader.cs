/*
 * Extracts from the bytes of a font file the few numbers needed to measure text, without loading
 * outlines. Read wraps Parse, which finds the tables through the directory, takes the metrics and
 * advances, and has ReadCmap choose one character map and flatten it into a dictionary. Numbers in
 * the file are big-endian, and positions are absolute indexes into the whole file.
 */
using System.Buffers.Binary;

namespace Flipora.Engine.UI;

/// <summary>Reads what text layout needs from a TrueType or OpenType file: units per em, vertical metrics, the character map and advances.</summary>
internal static class TrueTypeReader
{
    /// <summary>
    /// Metrics and advances are in font units, to be scaled by UnitsPerEm. GlyphOf leads from a
    /// code point to a glyph index, which in turn indexes Advances.
    /// </summary>
    public sealed record Result(float UnitsPerEm, float Ascender, float Descender, float LineGap, Dictionary<int, int> GlyphOf, ushort[] Advances);

    public static Result Read(byte[] data, string path)
    {
        try
        {
            return Parse(data, path);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // The parser does not check lengths itself: a slice or read past the end throws, and
            // that becomes an error naming the font here.
            throw new InvalidDataException($"font {path}: truncated or damaged ({e.Message})", e);
        }
    }

    private static Result Parse(byte[] data, string path)
    {
        var span = data.AsSpan();
        var offset = 0;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag == 0x74746366)
        {
            // A collection: the first font is the one the backend loads too.
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
            tag = BinaryPrimitives.ReadUInt32BigEndian(span[offset..]);
        }
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
        {
            throw new InvalidDataException($"font {path}: not a TrueType or OpenType font");
        }
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[(offset + 4)..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so with offset 0 the
            // third one starts at 12 + 32 = 44. The table position in it counts from the start of
            // the file, also in a collection, so offset is not added.
            var rec = span[(offset + 12 + i * 16)..];
            var t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (t)
            {
                case 0x68656164: head = at; break;
                case 0x68686561: hhea = at; break;
                case 0x686D7478: hmtx = at; break;
                case 0x636D6170: cmap = at; break;
                case 0x6D617870: maxp = at; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            throw new InvalidDataException($"font {path}: a required table (head, hhea, hmtx, cmap, maxp) is missing");
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        var numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        var numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(span[(maxp + 4)..]);
        var advances = new ushort[Math.Max((int)numGlyphs, 1)];
        ushort last = 0;
        for (var g = 0; g < advances.Length; g++)
        {
            if (g < numberOfHMetrics)
            {
                // Only the first numberOfHMetrics glyphs have an advance of their own; later ones
                // repeat the last. Advances 500, 600 and 550 for five glyphs give 500, 600, 550,
                // 550, 550.
                last = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + g * 4)..]);
            }
            advances[g] = last;
        }
        var glyphOf = ReadCmap(span, cmap, path);
        if (unitsPerEm == 0)
        {
            throw new InvalidDataException($"font {path}: units per em is 0");
        }
        return new Result(unitsPerEm, ascender, descender, lineGap, glyphOf, advances);
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> span, int cmap, string path)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = span[(cmap + 4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
            // Format 12 maps rank first because they reach code points above 0xFFFF, which format
            // 4 cannot. Rank 0 is never chosen, and among equals the first wins.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = at;
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException($"font {path}: no Unicode character map");
        }
        var map = new Dictionary<int, int>();
        var fmt = BinaryPrimitives.ReadUInt16BigEndian(span[best..]);
        if (fmt == 4)
        {
            var segX2 = BinaryPrimitives.ReadUInt16BigEndian(span[(best + 6)..]);
            var ends = best + 14;
            // The arrays lie one after another, each segX2 bytes long, with two bytes of padding
            // after the ends. For best = 100 and segX2 = 8 they start at 114, 124, 132 and 140.
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var rangeOffsets = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
                var rangeAt = rangeOffsets + s * 2;
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(span[rangeAt..]);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // The sum wraps at 65536: character 61472 with delta 4067 gives 65539, so
                        // glyph 3.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The offset counts from its own place in the file. With rangeAt 200,
                        // rangeOffset 16 and the third character of the segment, the glyph is read
                        // at 200 + 16 + 4 = 220.
                        var at = rangeAt + rangeOffset + (c - start) * 2;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
                        // Zero means no glyph; adding the delta would turn it into some other
                        // character's glyph.
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }
                    if (glyph != 0)
                    {
                        map[c] = glyph;
                    }
                }
            }
        }
        else
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(span[(best + 12)..]);
            for (var g = 0; g < groups; g++)
            {
                // The ranking lets only formats 4 and 12 through, so this is format 12: 12-byte
                // groups of consecutive characters and glyphs. A group starting at 0x1F600 with
                // glyph 500 maps 0x1F602 to 502.
                var rec = span[(best + 16 + g * 12)..];
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                // Only the planes text can use; keeps the map small for large fonts.
                for (var c = start; c <= end && c < 0x30000; c++)
                {
                    map[c] = glyph + (c - start);
                }
            }
        }
        return map;
    }
}
