using Flipora.Engine.Core;
using Raylib_cs;
using EngineFont = Flipora.Engine.UI.Font;

namespace Flipora.Desktop;

/// <summary>
/// Rasterises, on worker threads from the moment the program starts, the glyph sets the last start drew its first screens with,
/// as listed in a small file of the cache; the window then only uploads them. What a start draws is listed again for the next.
/// A list that is missing or damaged only means the glyphs are rasterised when first drawn, as without it.
/// </summary>
internal sealed unsafe class FontPrefetch : IDisposable
{
    public const string FileName = "start-fonts.txt";

    /// <summary>More glyph sets than a start draws would be a list of another program, or a damaged one.</summary>
    private const int MaxEntries = 12;

    private readonly string _file;
    private readonly List<(string Path, int Step)> _listed;
    private readonly Dictionary<(string Path, int Step), Task<Prepared?>> _work = new();
    private readonly List<(string Path, int Step)> _used = new();
    private bool _listing = true;
    private int _taken;
    // Said with the start's figures, once the scene's log listens.
    private string? _problem;

    /// <summary>The glyphs of one font at one size and the atlas picture they are packed in, in native memory, not yet uploaded.</summary>
    public sealed class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, int size, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public int Size { get; } = size;
        public Image Atlas { get; } = atlas;

        /// <summary>Frees it without uploading.</summary>
        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    private FontPrefetch(string file)
    {
        _file = file;
        _listed = Read(file, out _problem);
        foreach (var entry in _listed)
        {
            _work[entry] = Task.Run(() => Rasterise(entry.Item1, entry.Item2));
        }
    }

    /// <summary>Starts on the glyph sets listed in the cache folder's list.</summary>
    public static FontPrefetch Start(string cacheDirectory) => new(Path.Combine(cacheDirectory, FileName));

    /// <summary>
    /// The glyph set of the font at the size step, prepared ahead (the caller then owns it), or null when it was not listed or
    /// could not be prepared. Every set asked for while the start is listed goes on the next start's list.
    /// </summary>
    public Prepared? Take(EngineFont font, int step)
    {
        if (font.Path is not { } path)
        {
            return null;
        }
        if (_listing && !_used.Contains((path, step)))
        {
            _used.Add((path, step));
        }
        if (!_work.Remove((path, step), out var work))
        {
            return null;
        }
        var prepared = work.GetAwaiter().GetResult();
        // A file changed since the list was written gives other metrics, so another size: it is rasterised anew.
        if (prepared is not null && prepared.Size != FontCache.PixelHeight(font, step))
        {
            prepared.Free();
            return null;
        }
        _taken += prepared is null ? 0 : 1;
        return prepared;
    }

    /// <summary>Ends the start: the glyph sets it drew are written as the next start's list (when they differ), the rest freed.</summary>
    public void EndStart()
    {
        if (!_listing)
        {
            return;
        }
        _listing = false;
        FreeUntaken();
        if (_problem is not null)
        {
            Log.Warning(_problem);
        }
        Log.Info($"fonts: {_taken} of the {_used.Count} glyph sets of the start prepared while the window opened");
        if (_used.Count == 0 || _used.SequenceEqual(_listed))
        {
            return;
        }
        var temporary = _file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            File.WriteAllLines(temporary, _used.Take(MaxEntries).Select(static e => $"{e.Step} {e.Path}"));
            File.Move(temporary, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the start's font list {_file} could not be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        _listing = false;
        FreeUntaken();
    }

    private void FreeUntaken()
    {
        foreach (var work in _work.Values)
        {
            work.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    t.Result?.Free();
                }
            }, TaskScheduler.Default);
        }
        _work.Clear();
    }

    /// <summary>The list's entries, "step path" a line; a damaged list is left unused, the problem given.</summary>
    private static List<(string, int)> Read(string file, out string? problem)
    {
        problem = null;
        var entries = new List<(string, int)>();
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                return entries;
            }
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the start's font list {file} cannot be read ({e.Message}); its fonts are rasterised when drawn";
            return entries;
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var space = line.IndexOf(' ');
            if (entries.Count == MaxEntries || space <= 0 || !int.TryParse(line.AsSpan(0, space), out var step) || !FontCache.IsStep(step)
                || !Path.IsPathFullyQualified(line[(space + 1)..]))
            {
                problem = $"the start's font list {file}, line {i + 1}: not a size step and a font file; the list is not used";
                return [];
            }
            entries.Add((line[(space + 1)..], step));
        }
        return entries;
    }

    /// <summary>
    /// What the window library's own font load does before its upload. The file goes to the rasteriser only once our reader has
    /// passed it, as at the font's look-up: it may have changed since the list was written.
    /// </summary>
    private static Prepared? Rasterise(string path, int step)
    {
        EngineFont font;
        byte[] data;
        try
        {
            font = EngineFont.Load(path);
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The font's own look-up reports the file when it comes to it.
            return null;
        }
        var size = FontCache.PixelHeight(font, step);
        var codepoints = FontCache.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, FontCache.GlyphPadding, 0);
        // The glyphs keep their pictures as parts of the atlas, as the library's own load leaves them.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Prepared(glyphs, recs, codepoints.Length, size, atlas);
    }
}
