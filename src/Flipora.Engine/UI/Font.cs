using Flipora.Engine.Core;

namespace Flipora.Engine.UI;

/// <summary>
/// A TrueType font as text layout sees it: vertical metrics and advances in em units. The backend rasterises the same file.
/// <see cref="Builtin"/> stands for the backend's own font when no file was found.
/// </summary>
public sealed class Font : IAsset
{
    private const int DirectLimit = 0x800;
    private readonly float[] _direct = new float[DirectLimit];
    private readonly Dictionary<int, int>? _glyphOf;
    private readonly ushort[]? _advances;
    private readonly float _unitsPerEm = 1;

    private Font(string name, string? path, float ascender, float descender, float lineGap)
    {
        Name = name;
        Path = path;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    private Font(string path, TrueTypeReader.Result metrics)
        : this(System.IO.Path.GetFileNameWithoutExtension(path), path, metrics.Ascender / metrics.UnitsPerEm,
            metrics.Descender / metrics.UnitsPerEm, metrics.LineGap / metrics.UnitsPerEm)
    {
        _glyphOf = metrics.GlyphOf;
        _advances = metrics.Advances;
        _unitsPerEm = metrics.UnitsPerEm;
        for (var c = 0; c < DirectLimit; c++)
        {
            _direct[c] = LookUp(c);
        }
    }

    /// <summary>The backend's built-in font, with approximate metrics.</summary>
    public static Font Builtin { get; } = CreateBuiltin();

    public string Name { get; }

    /// <summary>The font file, or none for <see cref="Builtin"/>.</summary>
    public string? Path { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in em (negative).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance in em.</summary>
    public float LineHeight => Ascender - Descender + LineGap;


    public static Font Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"font {path}: cannot be read: {e.Message}", e);
        }
        if (data.Length < 12)
        {
            throw new InvalidDataException($"font {path}: too short to be a font");
        }
        return new Font(path, TrueTypeReader.Read(data, path));
    }

    public bool HasGlyph(int codepoint) => _glyphOf is null ? codepoint is >= 32 and < 127 : _glyphOf.ContainsKey(codepoint);

    /// <summary>The horizontal advance of a character in em; characters the font lacks advance as its missing-glyph box.</summary>
    public float Advance(int codepoint) => (uint)codepoint < DirectLimit ? _direct[codepoint] : LookUp(codepoint);

    private float LookUp(int codepoint)
    {
        if (_advances is null)
        {
            return codepoint == ' ' ? 0.3f : 0.6f;
        }
        var glyph = _glyphOf!.TryGetValue(codepoint, out var g) ? g : 0;
        return _advances[Math.Min(glyph, _advances.Length - 1)] / _unitsPerEm;
    }

    private static Font CreateBuiltin()
    {
        var font = new Font("builtin", null, 0.8f, -0.2f, 0.1f);
        for (var c = 0; c < DirectLimit; c++)
        {
            font._direct[c] = font.LookUp(c);
        }
        return font;
    }

    public override string ToString() => $"Font({Name})";
}
