/*
 * Parses a font held in memory into metrics, a map from code point to glyph and one advance per
 * glyph, or throws InvalidDataException naming the font. Read wraps Parse, which walks the table
 * directory, reads the metrics, has CheckOutlines check the glyph index unless the outlines are
 * CFF, and ends with ReadCmap. Numbers in the file are big-endian. Explicit checks give precise
 * messages; other reads past the end of a slice throw range exceptions, which Read converts. No
 * state is kept between calls.
 */
using System.Buffers.Binary;

namespace Flipora.Engine.UI;

/// <summary>
/// Reads what text layout needs from a TrueType or OpenType file: units per em, vertical metrics, the character map and advances.
/// It checks first what the window's rasteriser trusts: the tables it reads present and within the file, the glyph index
/// within the glyph table, the character map within its table and in order. A file that passes cannot send that rasteriser
/// outside the file.
/// </summary>
internal static class TrueTypeReader
{
    /// <summary>
    /// Metrics and advances are in font units, to be divided by UnitsPerEm for fractions of the em.
    /// Advances is indexed by glyph, not by character.
    /// </summary>
    public sealed record Result(float UnitsPerEm, float Ascender, float Descender, float LineGap, Dictionary<int, int> GlyphOf, ushort[] Advances);

    /// <summary>
    /// Table tags are four ASCII characters packed highest byte first, as the directory stores
    /// them, so they compare as plain numbers.
    /// </summary>
    private const uint Head = 0x68656164;
    private const uint Hhea = 0x68686561;
    private const uint Hmtx = 0x686D7478;
    private const uint Cmap = 0x636D6170;
    private const uint Maxp = 0x6D617870;
    private const uint Loca = 0x6C6F6361;
    private const uint Glyf = 0x676C7966;
    /// <summary>
    /// Three letters and a trailing space, as tags are always four characters long.
    /// </summary>
    private const uint Cff = 0x43464620;

    public static Result Read(byte[] data, string path)
    {
        try
        {
            return Parse(data, path);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Slicing or reading beyond a span lands here, so the parser need not check each small
            // read. The exceptions built by Bad are of another type and pass through unchanged.
            throw new InvalidDataException($"font {path}: truncated or damaged ({e.Message})", e);
        }
    }

    private static Result Parse(byte[] data, string path)
    {
        // Returns the exception instead of throwing it, so that callers write throw themselves and
        // the compiler knows the flow ends there.
        InvalidDataException Bad(string why) => new($"font {path}: {why}");

        var span = data.AsSpan();
        var offset = 0;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag == 0x74746366)
        {
            // A collection: the first font is the one the backend loads too.
            var first = BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
            // The read at 12 proved that the file has at least 16 bytes, so the subtraction cannot
            // wrap. The limit leaves room for the 12-byte header of the table directory.
            if (first > (uint)data.Length - 12)
            {
                throw Bad("the collection's first font lies outside the file");
            }
            offset = (int)first;
            tag = BinaryPrimitives.ReadUInt32BigEndian(span[offset..]);
        }
        // The accepted signatures are the TrueType version number, OpenType with CFF outlines, and
        // the older TrueType tag.
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
        {
            throw Bad("not a TrueType or OpenType font");
        }
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[(offset + 4)..]);
        // A 12-byte header is followed by 16 bytes per table, so 10 tables at offset 0 need 172
        // bytes.
        if (offset + 12 + numTables * 16 > data.Length)
        {
            throw Bad($"its {numTables} tables are listed past the end of the file");
        }
        var tables = new Dictionary<uint, (int At, int Length)>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = span[(offset + 12 + i * 16)..];
            var t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            // Counted from the start of the file even inside a collection, so the font's own
            // offset is not added.
            var at = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Every table, read or not: the rasteriser looks up tables of its own (kern, GPOS) by the same directory.
            if (at > (uint)data.Length || length > (uint)data.Length - at)
            {
                // The test compares the length with what is left after the start instead of adding
                // the two, since a sum of two large uints could wrap and pass.
                throw Bad($"table '{TagName(t)}' ({length} bytes at {at}) lies outside the file of {data.Length} bytes");
            }
            // If a tag is listed twice the first record wins. The casts fit because both values
            // are at most the file length.
            tables.TryAdd(t, ((int)at, (int)length));
        }
        ReadOnlySpan<byte> Table(uint t) =>
            tables.TryGetValue(t, out var place) ? data.AsSpan(place.At, place.Length) : throw Bad($"the required table '{TagName(t)}' is missing");

        var head = Table(Head);
        var hhea = Table(Hhea);
        var hmtx = Table(Hmtx);
        var cmap = Table(Cmap);
        var maxp = Table(Maxp);
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        // All metrics are counted in these units, so zero would leave them without a scale.
        if (unitsPerEm == 0)
        {
            throw Bad("units per em is 0");
        }
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        // Signed, as a descender below the baseline is negative.
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        var numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        // The first metrics take 4 bytes each, advance and side bearing; the remaining glyphs have
        // only a 2-byte bearing. 3 metrics for 5 glyphs need 3 * 4 + 2 * 2 = 16 bytes.
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs || hmtx.Length < numberOfHMetrics * 4 + (numGlyphs - numberOfHMetrics) * 2)
        {
            throw Bad($"table 'hmtx' of {hmtx.Length} bytes cannot hold {numberOfHMetrics} metrics of {numGlyphs} glyphs");
        }
        // CFF outlines do not use 'loca' and 'glyf', so those are required unless both the
        // signature and the table say CFF.
        if (tag != 0x4F54544F || !tables.ContainsKey(Cff))
        {
            CheckOutlines(head, Table(Loca), Table(Glyf), numGlyphs, Bad);
        }
        var advances = new ushort[Math.Max((int)numGlyphs, 1)];
        // Glyphs past the last full metric repeat its advance: 500, 600, 700 for 5 glyphs becomes
        // 500, 600, 700, 700, 700. Fixed-width fonts can thus store a single one.
        ushort last = 0;
        for (var g = 0; g < advances.Length; g++)
        {
            if (g < numberOfHMetrics)
            {
                last = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(g * 4)..]);
            }
            advances[g] = last;
        }
        var glyphOf = ReadCmap(cmap, Bad);
        return new Result(unitsPerEm, ascender, descender, lineGap, glyphOf, advances);
    }

    /// <summary>Every glyph's place in 'loca' in order and within 'glyf', with room for the outline's header.</summary>
    private static void CheckOutlines(ReadOnlySpan<byte> head, ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int numGlyphs, Func<string, InvalidDataException> bad)
    {
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) switch
        {
            0 => false,
            1 => true,
            var format => throw bad($"table 'head' gives the unknown glyph index format {format}"),
        };
        // One entry more than there are glyphs, because glyph g runs from entry g to entry g + 1.
        if (loca.Length < (numGlyphs + 1) * (longOffsets ? 4 : 2))
        {
            throw bad($"table 'loca' of {loca.Length} bytes cannot place {numGlyphs} glyphs");
        }
        long previous = 0;
        for (var g = 0; g <= numGlyphs; g++)
        {
            // Short entries store half the offset, hence the doubling. A long holds the full
            // unsigned range of the other form.
            long at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2L;
            // Equal neighbours mean a glyph without an outline, such as a space, and are allowed;
            // otherwise the 10-byte header must fit. Offsets 0, 40, 40, 46 fail at entry 3,
            // because glyph 2 has only 6 bytes.
            if (at < previous || at > glyf.Length || g > 0 && at > previous && at - previous < 10)
            {
                throw bad($"table 'loca' places glyph {Math.Max(g - 1, 0)} outside table 'glyf' of {glyf.Length} bytes");
            }
            previous = at;
        }
    }

    /// <summary>
    /// Picks the best Unicode subtable, then expands its ranges into one dictionary entry per
    /// character.
    /// </summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap, Func<string, InvalidDataException> bad)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap[(4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var at = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Leaves 2 bytes for the format number read next. Each listed map is checked, even one
            // that is not chosen.
            if (at > (uint)cmap.Length - 2)
            {
                throw bad($"table 'cmap' places character map {i} outside itself");
            }
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)at..]);
            // Format 12 outranks format 4 because it reaches beyond 0xFFFF; within a format the
            // Windows platform comes before the Unicode one. Rank 0 is never chosen.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the first of two equal maps is kept.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = (int)at;
            }
        }
        if (best < 0)
        {
            throw bad("no Unicode character map");
        }
        var map = new Dictionary<int, int>();
        var sub = cmap[best..];
        var fmt = BinaryPrimitives.ReadUInt16BigEndian(sub);
        if (fmt == 4)
        {
            // Twice the segment count, which is the byte length of each of the four parallel
            // arrays. Two padding bytes separate the ends from the starts: with 3 segments the
            // arrays begin at 14, 22, 28 and 34, and 40 bytes are needed.
            var segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
            var ends = 14;
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var rangeOffsets = deltas + segX2;
            if (segX2 % 2 != 0 || rangeOffsets + segX2 > sub.Length)
            {
                throw bad($"table 'cmap' has {segX2 / 2} segments that do not fit in it");
            }
            // Below any character, so the first segment may start at 0.
            var previousEnd = -1;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
                // In order and apart, so the map is walked once at most however the file is made.
                if (start > end || start <= previousEnd)
                {
                    throw bad($"table 'cmap' has segment {s} ({start}-{end}) out of order");
                }
                previousEnd = end;
                var delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
                var rangeAt = rangeOffsets + s * 2;
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[rangeAt..]);
                // 0xFFFF is only the closing segment's marker, not a character, so it gets no
                // entry.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // The sum wraps at 65536: character 65 with delta -36 gives glyph 29, and
                        // character 10 with delta -20 gives 65526.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The offset counts from the position of its own entry, not from the start
                        // of the map: an entry at 34 with offset 6 puts the third character of the
                        // segment at 44.
                        var at = rangeAt + rangeOffset + (c - start) * 2;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                        // A stored 0 means no glyph, and adding the delta would turn it into a
                        // wrong one.
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }
                    // Characters without a glyph get no key, so a lookup can tell them apart.
                    if (glyph != 0)
                    {
                        map[c] = glyph;
                    }
                }
            }
        }
        else
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            // Dividing the space left avoids the overflow that multiplying the count could cause.
            // A map of 40 bytes has room for (40 - 16) / 12 = 2 groups.
            if (groups > (uint)(sub.Length - 16) / 12)
            {
                throw bad($"table 'cmap' has {groups} groups that do not fit in it");
            }
            // A long, so that -1 compares below an unsigned start of 0 and the largest end still
            // fits.
            long previousEnd = -1;
            for (var g = 0; g < (int)groups; g++)
            {
                var rec = sub[(16 + g * 12)..];
                var start = BinaryPrimitives.ReadUInt32BigEndian(rec);
                var end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (start > end || start <= previousEnd)
                {
                    throw bad($"table 'cmap' has group {g} ({start}-{end}) out of order");
                }
                previousEnd = end;
                // Only the planes text can use; keeps the map small for large fonts.
                for (var c = (int)Math.Min(start, 0x30000); c <= end && c < 0x30000; c++)
                {
                    // Glyphs run in step with the characters: a group 65 to 90 starting at glyph
                    // 36 maps 67 to 38.
                    map[c] = glyph + (c - (int)start);
                }
            }
        }
        return map;
    }

    /// <summary>
    /// Unpacks a tag for error messages, highest byte first: 0x68656164 becomes "head".
    /// </summary>
    private static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
