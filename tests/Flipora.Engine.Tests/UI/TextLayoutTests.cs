/*
 * Checks text layout through what a Text component reports: plain text, glyph origins and colours,
 * line count and resolved font size. NewText places a Text on the fixture's canvas with a given
 * box, and the tests change its properties and read the results again, so each change must lead to
 * a new layout. The last test leaves the fixed metrics and loads TrueType files from disk.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.UI;

/// <summary>Layout with the built-in font's fixed metrics (0.6 em a character, 0.3 em a space), so the figures are exact on any machine.</summary>
public sealed class TextLayoutTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The box is centred on the origin of the glyph positions: a width of 35 runs from -17.5 to
    /// 17.5.
    /// </summary>
    private Text NewText(string value, Vector2 size, int fontSize = 10)
    {
        var text = UIFixture.Rect("Text", _ui.Canvas.Transform, Vector2.Zero, size).GameObject.AddComponent<Text>();
        text.Font = Font.Builtin;
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Null colours mark markup that is not accepted and stays visible as typed. Spaces produce no
    /// glyph, so " 5 hits " has eight characters but five colours. Nested tags return to the
    /// enclosing colour when closed, and an unclosed one lasts to the end.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>ab</color>c", "abc", "ff0000ff ff0000ff ffffffff")]
    [InlineData("<color=#00ff0080>a</color>", "a", "00ff0080")]
    [InlineData("<color=#ff0000>a<color=#0000ff>b</color>c</color>d", "abcd", "ff0000ff 0000ffff ff0000ff ffffffff")]
    [InlineData("<color=> 5 hits </color>", " 5 hits ", "ffffffff ffffffff ffffffff ffffffff ffffffff")]
    [InlineData("<b>x</b>", "<b>x</b>", null)]
    [InlineData("<color=red>x", "<color=red>x", null)]
    [InlineData("a</color>b", "a</color>b", null)]
    [InlineData("<color=#ff0000>open", "open", "ff0000ff ff0000ff ff0000ff ff0000ff")]
    public void ColourTagsColourTheirCharactersAndAreNotShown(string value, string shown, string? colours)
    {
        var text = NewText(value, new Vector2(1000, 100));
        Assert.Equal(shown, text.PlainText);
        if (colours is not null)
        {
            var glyphs = text.Glyphs.ToArray();
            Assert.Equal(colours, string.Join(" ", glyphs.Select(g => g.Color.ToHex()[1..])));
        }
    }

    [Fact]
    public void TheTextsAlphaFadesTaggedCharactersToo()
    {
        var text = NewText("<color=#ff000080>a</color>b", new Vector2(100, 20));
        text.Color = new Color(1, 1, 1, 0.5f);
        // The tag's alpha is multiplied by the text's: 0x80 is 128/255, about 0.5, and times 0.5
        // gives 0.25. The untagged character has only the text's 0.5.
        Assert.Equal(new[] { 0.25f, 0.5f }, text.Glyphs.ToArray().Select(g => MathF.Round(g.Color.A, 2)));
    }

    [Fact]
    public void LinesWrapAtSpacesBreakAtLineBreaksAndAlign()
    {
        // A character is 6 units and a space 3 at size 10: "aaa bbb" needs 39.
        var text = NewText("aaa bbb\ncc", new Vector2(35, 100));
        Assert.Equal(3, text.LineCount);
        // Glyphs of one line share a baseline, so grouping by Y recovers the lines.
        var lines = text.Glyphs.ToArray().GroupBy(g => g.Origin.Y).Select(g => new string(g.Select(x => (char)x.Codepoint).ToArray())).ToArray();
        Assert.Equal(new[] { "aaa", "bbb", "cc" }, lines);

        text.Alignment = TextAnchor.UpperRight;
        var last = text.Glyphs[^1];
        // The last "c" is 6 wide and ends at the right edge, 17.5, so it starts at 11.5.
        Assert.Equal(17.5f - 6, last.Origin.X, 3);
        text.Alignment = TextAnchor.MiddleCenter;
        var first = text.Glyphs[0];
        // "aaa" is 18 wide, so centred it starts at -9.
        Assert.Equal(-9, first.Origin.X, 3);
        // Three lines of 11 units (ascender 0.8, descender 0.2, gap 0.1) centred: the top at 16.5, the first baseline an
        // ascender and half the gap below it.
        Assert.Equal(16.5f - 8 - 0.5f, first.Origin.Y, 3);

        var word = NewText("abcdefghij", new Vector2(30, 100));
        // A word without spaces is broken inside: 60 units in a box of 30 make two lines of five
        // characters.
        Assert.Equal(2, word.LineCount);
    }

    [Fact]
    public void BestFitChoosesTheLargestSizeThatFitsAndPreferredWidthIgnoresTheBox()
    {
        var text = NewText("abcdefghij", new Vector2(120, 40));
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 4;
        text.ResizeTextMaxSize = 40;
        // Ten characters of 0.6 em in 120 units: 20; the height allows 36.
        Assert.Equal(20, text.ResolvedFontSize);
        // Measured at FontSize 10, not at the fitted 20: ten characters of 6 units.
        Assert.Equal(60, text.PreferredWidth, 3);

        text.Value = "abcdefghijabcdefghij";
        // Twenty characters of 0.6 em fill 120 units at size 10.
        Assert.Equal(10, text.ResolvedFontSize);
        text.ResizeTextMinSize = 12;
        // The minimum wins over fitting: at 12 the text is 144 wide and runs past the box.
        // FontSize itself is left alone.
        Assert.Equal(12, text.ResolvedFontSize);
        Assert.Equal(10, text.FontSize);
    }

    [Fact]
    public void LinesBelowTheBoxAreCutUnlessTheTextMayOverflow()
    {
        var text = NewText("a\nb\nc\nd", new Vector2(100, 25));
        // Lines are 11 units high, so two take 22 of the 25 and a third would need 33.
        Assert.Equal(2, text.Glyphs.Length);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, text.Glyphs.Length);
    }

    [Fact]
    public void ATrueTypeFontGivesItsOwnAdvancesAndABrokenOneNamesItsFile()
    {
        // A machine may have no system font to find; the checks on real metrics are then skipped.
        var path = FontLocator.Locate(null);
        if (path is not null)
        {
            var font = Font.Load(path);
            Assert.InRange(font.Ascender, 0.5f, 1.2f);
            Assert.InRange(font.Descender, -0.5f, -0.05f);
            Assert.True(font.Advance('W') > font.Advance('i'));
            Assert.True(font.HasGlyph('ž'));
        }
        var broken = Path.Combine(Path.GetTempPath(), $"broken-{Environment.ProcessId}.ttf");
        File.WriteAllBytes(broken, new byte[64]);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => Font.Load(broken));
            Assert.Contains(broken, e.Message);
            var log = new List<string>();
            Log.WriteToConsole = false;
            Log.AddListener((_, m) => log.Add(m));
            // The configured font fails: the next one the system has, or the built-in one.
            Assert.NotEqual(broken, FontLocator.LoadDefault(broken).Path);
            Assert.Contains(log, m => m.Contains(broken));
        }
        finally
        {
            // Restored even when an assertion fails, so later tests still log to the console.
            Log.WriteToConsole = true;
            File.Delete(broken);
        }
    }
}
