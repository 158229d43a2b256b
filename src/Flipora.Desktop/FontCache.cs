using Flipora.Engine.Core;
using Raylib_cs;
using EngineFont = Flipora.Engine.UI.Font;
using RlFont = Raylib_cs.Font;

namespace Flipora.Desktop;

/// <summary>
/// Rasterised glyphs of the fonts texts use, one set per font and size step, so text is drawn near its on-screen size and stays sharp.
/// Layout comes from the engine; this only places each glyph's picture at the position layout gave it.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private static readonly int[] Steps = [16, 24, 32, 48, 64, 96, 128];
    private readonly Dictionary<(EngineFont, int), Entry> _entries = new();
    private readonly FontPrefetch? _prefetch;

    /// <summary>The characters of every glyph set.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Pixels around each glyph in its atlas, as the window library's own font load leaves.</summary>
    public const int GlyphPadding = 4;

    /// <param name="prefetch">Glyph sets rasterised ahead, taken instead of rasterising them here.</param>
    public FontCache(FontPrefetch? prefetch = null) => _prefetch = prefetch;

    public readonly record struct Entry(RlFont Font, float EmPixels, float AscentPixels, bool Owned);

    /// <summary>The glyph set for drawing the font at about this many screen pixels per em.</summary>
    public Entry Get(EngineFont font, float emPixels)
    {
        var step = Steps[^1];
        foreach (var s in Steps)
        {
            if (s >= emPixels)
            {
                step = s;
                break;
            }
        }
        if (font.Path is null)
        {
            step = 0;
        }
        if (_entries.TryGetValue((font, step), out var entry))
        {
            return entry;
        }
        entry = Load(font, step);
        _entries[(font, step)] = entry;
        return entry;
    }

    /// <summary>Whether the value is one of the size steps glyph sets are rasterised at.</summary>
    public static bool IsStep(int value) => Array.IndexOf(Steps, value) >= 0;

    /// <summary>
    /// The pixel size a glyph set of the font is rasterised at for the step: the window library sizes a font by ascender minus
    /// descender, so this is the size that gives the wanted em.
    /// </summary>
    public static int PixelHeight(EngineFont font, int step) => (int)MathF.Round(step * (font.Ascender - font.Descender));

    private Entry Load(EngineFont font, int step)
    {
        if (font.Path is not null)
        {
            var height = PixelHeight(font, step);
            var loaded = _prefetch?.Take(font, step) is { } prepared ? Upload(prepared) : Rasterise(font.Path, height);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0 && loaded.BaseSize == height)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                ReleaseGlyphImages(loaded);
                var em = height / (font.Ascender - font.Descender);
                var ascent = (int)(font.Ascender / (font.Ascender - font.Descender) * height);
                return new Entry(loaded, em, ascent, true);
            }
            Log.Warning($"font {font.Path} cannot be rasterised; drawing its texts with the built-in font");
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
            {
                Raylib.UnloadFont(loaded);
            }
        }
        var builtin = Raylib.GetFontDefault();
        var size = (float)builtin.BaseSize;
        return new Entry(builtin, size, EngineFont.Builtin.Ascender * size, false);
    }

    /// <summary>
    /// The window library keeps a copy of each glyph's picture for drawing text into images, which the game never does: texts are
    /// drawn from the texture. At the larger sizes the copies are megabytes per font.
    /// </summary>
    private static void ReleaseGlyphImages(RlFont font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Owned)
            {
                Raylib.UnloadFont(entry.Font);
            }
        }
        _entries.Clear();
    }

    private static RlFont Rasterise(string file, int height)
    {
        fixed (int* cps = Codepoints)
        {
            var path = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (byte* p = path)
            {
                return Raylib.LoadFontEx((sbyte*)p, height, cps, Codepoints.Length);
            }
        }
    }

    /// <summary>The font a prepared glyph set makes once its atlas is a texture, as the library's own load makes it.</summary>
    private static RlFont Upload(FontPrefetch.Prepared prepared)
    {
        var font = new RlFont
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        Raylib.UnloadImage(prepared.Atlas);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 0x250; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2713, 0x2715, 0x221E]);
        return list.ToArray();
    }
}
