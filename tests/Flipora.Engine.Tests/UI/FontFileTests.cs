/*
 * Feeds Font.Load and FontLocator.LoadFirst small fonts written to a temporary folder, whole or
 * with one thing wrong. Damaged builds the bytes from a TinyFont by the name of the damage, and
 * the tests write them to disk and load them by path. The refusals are checked by message, the
 * whole fonts by their metrics and map, and the fallback order by the warnings logged on the way.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.UI;

/// <summary>
/// A font file is read by our own reader before the window's rasteriser gets it, which trusts the file: a damaged one is named
/// with the table at fault, at once, and the next font is tried.
/// </summary>
public sealed class FontFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-fonts-").FullName;

    public void Dispose()
    {
        Log.WriteToConsole = true;
        Runtime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Damage goes in at one of two stages. Put and Put16 change a table before Bytes assembles the
    /// file, so the directory still describes it correctly; the callbacks given to Bytes change the
    /// finished file, where the directory itself can be made wrong. An unknown name throws, so a
    /// mistyped case cannot pass as a whole font.
    /// </summary>
    private static byte[] Damaged(string damage)
    {
        // The names containing "group" get the format 12 map, which holds groups; the others get
        // format 4, which holds segments.
        var font = new TinyFont(format12: damage.Contains("group", StringComparison.Ordinal));
        void Put(string table, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font[table].AsSpan(at), value);
        void Put16(string table, int at, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(font[table].AsSpan(at), value);
        switch (damage)
        {
            case "whole":
            case "whole, with groups":
                break;
            case "cut in half":
                // The whole file is 290 bytes: a directory of 124, then 166 of tables. Cut to 145,
                // it ends inside 'cmap', the first table, which runs from 124 to 168.
                var whole = font.Bytes();
                return whole[..(whole.Length / 2)];
            case "a table longer than the file":
                // A directory record holds the tag at 0, the offset at 8 and the length at 12.
                return font.Bytes(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(font.RecordOf("glyf") + 12), 0x7FFFFFF0));
            case "a table placed past the end":
                return font.Bytes(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(font.RecordOf("hmtx") + 8), 0xFFFFFF00));
            case "65535 tables listed":
                return font.Bytes(f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 0xFFFF));
            case "no character map":
                // Overwrites the tag in the record, so the table's bytes remain but nothing is
                // listed as 'cmap'.
                return font.Bytes(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(font.RecordOf("cmap")), 0x78787878));
            case "a glyph placed past its table":
                // Entry 2 of 'loca' is where glyph 1 ends. Short offsets count in twos, so it now
                // ends at 131070 in a table of 12 bytes.
                Put16("loca", 4, 0xFFFF);
                break;
            case "more metrics than glyphs":
                // Nine metrics of 4 bytes need 36 bytes, and 'hmtx' has 8.
                Put16("hhea", 34, 9);
                break;
            case "an unknown glyph index format":
                Put16("head", 50, 7);
                break;
            case "a character map placed outside its table":
                Put("cmap", 8, 0xFFFFFFF0);
                break;
            case "segments out of order":
                // The closing segment now begins at 0 and spans all the characters before "A" again.
                Put16("cmap", 12 + 22, 0);
                break;
            case "2^32-1 groups":
                // The group count stands 12 bytes into the subtable, which itself starts at 12.
                Put("cmap", 12 + 12, 0xFFFFFFFF);
                break;
            default:
                throw new ArgumentException(damage);
        }
        return font.Bytes();
    }

    [Theory]
    [InlineData("cut in half", "table 'cmap' (44 bytes at 124) lies outside the file of 145 bytes")]
    [InlineData("a table longer than the file", "table 'glyf' (2147483632 bytes at ")]
    [InlineData("a table placed past the end", "table 'hmtx' (8 bytes at 4294967040) lies outside the file of ")]
    [InlineData("65535 tables listed", "its 65535 tables are listed past the end of the file")]
    [InlineData("no character map", "the required table 'cmap' is missing")]
    [InlineData("a glyph placed past its table", "table 'loca' places glyph 1 outside table 'glyf' of 12 bytes")]
    [InlineData("more metrics than glyphs", "table 'hmtx' of 8 bytes cannot hold 9 metrics of 2 glyphs")]
    [InlineData("an unknown glyph index format", "table 'head' gives the unknown glyph index format 7")]
    [InlineData("a character map placed outside its table", "table 'cmap' places character map 0 outside itself")]
    [InlineData("segments out of order", "table 'cmap' has segment 1 (0-65535) out of order")]
    [InlineData("2^32-1 groups", "table 'cmap' has 4294967295 groups that do not fit in it")]
    public void A_damaged_font_is_refused_at_once_naming_its_file_and_table(string damage, string fault)
    {
        var path = Path.Combine(_folder, "damaged.ttf");
        File.WriteAllBytes(path, Damaged(damage));
        // Started after the file is written, so only reading is timed. A count such as 4294967295
        // groups has to be refused before anything loops over it or allocates for it.
        var clock = Stopwatch.StartNew();

        var e = Assert.Throws<InvalidDataException>(() => Font.Load(path));

        Assert.StartsWith($"font {path}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"reading took {clock.Elapsed}");
    }

    [Theory]
    [InlineData("whole")]
    [InlineData("whole, with groups")]
    public void The_smallest_whole_font_is_read_with_its_metrics_and_map(string kind)
    {
        var path = Path.Combine(_folder, "tiny.ttf");
        File.WriteAllBytes(path, Damaged(kind));

        var font = Font.Load(path);

        // TinyFont has 1000 units to the em, so 800, -200 and the advance of 600 come out as 0.8,
        // -0.2 and 0.6 em.
        Assert.Equal(0.8f, font.Ascender);
        Assert.Equal(-0.2f, font.Descender);
        Assert.True(font.HasGlyph('A'));
        Assert.False(font.HasGlyph('B'));
        Assert.Equal(0.6f, font.Advance('A'));
    }

    [Fact]
    public void Each_font_that_fails_is_named_and_the_next_is_tried_then_the_built_in_one()
    {
        var cut = Path.Combine(_folder, "cut.ttf");
        var noMap = Path.Combine(_folder, "nomap.ttf");
        var whole = Path.Combine(_folder, "whole.ttf");
        File.WriteAllBytes(cut, Damaged("cut in half"));
        File.WriteAllBytes(noMap, Damaged("no character map"));
        File.WriteAllBytes(whole, Damaged("whole"));
        var warnings = new List<string>();
        Log.WriteToConsole = false;
        Log.AddListener((level, message) => warnings.Add(message));

        Assert.Equal(whole, FontLocator.LoadFirst([cut, noMap, whole]).Path);
        // One warning for each refused file, in the order tried, and none for the font that
        // loaded.
        Assert.Collection(warnings, w => Assert.StartsWith($"font {cut}: ", w), w => Assert.StartsWith($"font {noMap}: ", w));

        warnings.Clear();
        Assert.Same(Font.Builtin, FontLocator.LoadFirst([cut, noMap]));
        // The summary comes last, after the warnings for the separate files.
        Assert.Equal($"no usable TrueType font among {cut}, {noMap}; using the built-in font", warnings[^1]);
    }
}
