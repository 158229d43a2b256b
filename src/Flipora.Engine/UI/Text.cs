/*
 * Turns a string into positioned, coloured glyphs and keeps them until an input changes. Reading
 * Glyphs, LineCount or ResolvedFontSize runs EnsureLayout, which parses the string, picks a size,
 * breaks lines and places glyphs, in that order, since each step reads buffers filled by the one
 * before. The setters of text, font, size and alignment mark the layout dirty; other inputs, such
 * as the rectangle and colour, are noticed by comparing a LayoutKey. The line arrays are shared
 * scratch space that PreferredWidth and best fit also overwrite, so they are valid only for the
 * latest BreakLines call.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>
/// A text in its rectangle: font, size in pixels of the em, alignment, wrapping, best fit and colour tags. Layout happens here, without
/// the backend, so sizes and positions are the same with or without a window; it is redone only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic, IReadableText
{
    [Copied] private string _value = "";
    [Copied] private Font? _font;
    [Copied] private int _fontSize = 14;
    [Copied] private TextAnchor _alignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Parallel to _colors: entry i of both describes the same shown character, and only the first
    /// _charCount entries count.
    /// </summary>
    private int[] _codepoints = new int[16];
    private Color[] _colors = new Color[16];
    /// <summary>
    /// The three line arrays share one index and grow together in AddLine. Start is inclusive and
    /// end exclusive, both indexing _codepoints.
    /// </summary>
    private int[] _lineStart = new int[4];
    private int[] _lineEnd = new int[4];
    private float[] _lineWidth = new float[4];
    private TextGlyph[] _glyphs = new TextGlyph[16];
    private int _glyphCount;
    private int _charCount;
    private int _lineCount;
    /// <summary>
    /// Starts true so that the first read lays out even if the key happens to equal the default
    /// _laidOut.
    /// </summary>
    private bool _dirty = true;
    private LayoutKey _laidOut;
    private int _resolvedSize;

    /// <summary>The text as set, tags included.</summary>
    public string Value
    {
        get => _value;
        set
        {
            // Null is stored as an empty string, so the parser and PlainText need no null case.
            value ??= "";
            if (!ReferenceEquals(value, _value) && value != _value)
            {
                _value = value;
                _dirty = true;
            }
        }
    }

    /// <summary>The characters shown, without colour tags.</summary>
    public string PlainText => RichTextEnabled ? RichText.Strip(_value) : _value;

    /// <summary>None uses the default font (<see cref="FontLocator.Default"/>).</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            _dirty = true;
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize != value)
            {
                // Clamped to 1, so setting 0 or a negative size stores 1.
                _fontSize = Math.Max(1, value);
                _dirty = true;
            }
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            _dirty = true;
        }
    }

    [field: Copied]
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    [field: Copied]
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    [field: Copied]
    public float LineSpacing { get; set; } = 1f;

    [field: Copied]
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Chooses the largest size between the minimum and maximum at which the whole text fits its rectangle.</summary>
    [field: Copied]
    public bool ResizeTextForBestFit { get; set; }

    [field: Copied]
    public int ResizeTextMinSize { get; set; } = 10;

    [field: Copied]
    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>The size the text is drawn at: best fit's choice, or the font size.</summary>
    public int ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _resolvedSize;
        }
    }

    /// <summary>The width the text needs on one line per line break, at the font size.</summary>
    public float PreferredWidth
    {
        get
        {
            // Measures at _fontSize even when best fit is on. With an infinite width only line
            // breaks end a line, so the widest entry is the answer.
            var font = ResolveFont();
            Parse();
            var lines = BreakLines(font, _fontSize, float.PositiveInfinity);
            var width = 0f;
            for (var i = 0; i < lines; i++)
            {
                width = MathF.Max(width, _lineWidth[i]);
            }
            // The parse and line buffers now hold the unwrapped measurement, so the next layout
            // read rebuilds them. Alternating this property with Glyphs therefore costs a full
            // layout each time.
            _dirty = true;
            return width;
        }
    }

    public Font ResolvedFont => ResolveFont();

    /// <summary>The laid-out characters, up to date with the text and its rectangle.</summary>
    public ReadOnlySpan<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            // A view of the reused buffer, not a copy: a later layout overwrites it, so read it
            // before changing the text.
            return _glyphs.AsSpan(0, _glyphCount);
        }
    }

    /// <summary>
    /// Counts the lines after wrapping, including those that truncation leaves without glyphs.
    /// </summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lineCount;
        }
    }

    private Font ResolveFont() => _font ?? FontLocator.Default;

    private float WrapWidth() => HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : float.PositiveInfinity;

    /// <summary>
    /// Must run before any read of the glyphs, line count or resolved size. Without a RectTransform
    /// the size is zero and the pivot central.
    /// </summary>
    private void EnsureLayout()
    {
        var rt = Transform as RectTransform;
        var size = rt?.Size ?? Vector2.Zero;
        var font = ResolveFont();
        // Holds the resolved font rather than _font, so a change of the default font is noticed
        // too.
        var key = new LayoutKey(size, rt?.Pivot ?? new Vector2(0.5f, 0.5f), Color, font, HorizontalOverflow, VerticalOverflow, LineSpacing,
            RichTextEnabled, ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize);
        if (!_dirty && key == _laidOut)
        {
            return;
        }
        _dirty = false;
        _laidOut = key;
        Parse();
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap ? size.X : float.PositiveInfinity;
        var fontSize = _fontSize;
        if (ResizeTextForBestFit)
        {
            fontSize = BestFit(font, size, wrap);
        }
        _resolvedSize = fontSize;
        // Needed even after best fit, because the last size tried there need not be the one chosen
        // and its lines are still in the arrays.
        _lineCount = BreakLines(font, fontSize, wrap);
        Place(font, fontSize, size);
    }

    /// <summary>
    /// The base colour goes into the per-character colours here, which is why a colour change needs
    /// a new layout.
    /// </summary>
    private void Parse() => _charCount = RichText.Parse(_value, RichTextEnabled, Color, ref _codepoints, ref _colors);

    /// <summary>
    /// Binary search over whole sizes, ignoring _fontSize. The minimum is raised to 1 and the
    /// maximum to at least the minimum. The minimum is the fallback and is returned untested when
    /// nothing larger fits.
    /// </summary>
    private int BestFit(Font font, Vector2 size, float wrap)
    {
        var lo = Math.Max(1, ResizeTextMinSize);
        var hi = Math.Max(lo, ResizeTextMaxSize);
        if (Fits(font, hi, size, wrap))
        {
            return hi;
        }
        // Here hi is known not to fit, and lo either fits or is the minimum. With 10 to 40 and 27
        // the largest that fits, the sizes tried are 40, 25, 32, 28, 26 and 27. This relies on a
        // size fitting whenever a larger one does.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Fits(font, mid, size, wrap))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>
    /// Breaks the text at this size, overwriting the line arrays, then compares height and widths
    /// with a tolerance of 0.01 against rounding.
    /// </summary>
    private bool Fits(Font font, int fontSize, Vector2 size, float wrap)
    {
        var lines = BreakLines(font, fontSize, wrap);
        if (lines * font.LineHeight * fontSize * LineSpacing > size.Y + 0.01f)
        {
            return false;
        }
        // Wrapping alone does not bound the width: with overflow lines are unlimited, and a single
        // character wider than the rectangle still gets a line.
        for (var i = 0; i < lines; i++)
        {
            if (_lineWidth[i] > size.X + 0.01f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Greedy line breaking at spaces; a word wider than the line breaks between characters. Returns the line count.</summary>
    private int BreakLines(Font font, float fontSize, float maxWidth)
    {
        var lines = 0;
        var start = 0;
        var n = _charCount;
        // Includes start equal to n, so empty text gives one empty line and a final line break
        // adds an empty line after it.
        while (start <= n)
        {
            var width = 0f;
            var lastSpace = -1;
            var i = start;
            var end = n;
            var next = n + 1;
            while (i < n)
            {
                var cp = _codepoints[i];
                if (cp == '\n')
                {
                    end = i;
                    next = i + 1;
                    break;
                }
                var advance = font.Advance(cp) * fontSize;
                // A space never triggers a break itself; it may run past the edge and only marks
                // where the next character can break. Tabs are not break points.
                if (cp == ' ')
                {
                    lastSpace = i;
                }
                else if (width + advance > maxWidth && i > start)
                {
                    // With advances of 10 and a width of 40, "ab cd" reaches 50 at the d, so the
                    // first line ends at the space (index 2) and the next starts at 3. That space
                    // belongs to neither line.
                    if (lastSpace >= start)
                    {
                        end = lastSpace;
                        next = lastSpace + 1;
                    }
                    else
                    {
                        // No space on this line, so the word is cut before the character that did
                        // not fit. The test i > start guarantees at least one character per line,
                        // without which the loop would never advance.
                        end = i;
                        next = i;
                    }
                    break;
                }
                width += advance;
                i++;
            }
            AddLine(lines++, start, end, font, fontSize);
            if (next > n)
            {
                break;
            }
            start = next;
        }
        return lines;
    }

    /// <summary>
    /// Index must rise by one per call from 0, since the arrays only double when it equals their
    /// length.
    /// </summary>
    private void AddLine(int index, int start, int end, Font font, float fontSize)
    {
        if (index == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, index * 2);
            Array.Resize(ref _lineEnd, index * 2);
            Array.Resize(ref _lineWidth, index * 2);
        }
        // Trailing spaces take no room when the line is aligned.
        var visibleEnd = end;
        while (visibleEnd > start && _codepoints[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }
        var width = 0f;
        for (var i = start; i < visibleEnd; i++)
        {
            width += font.Advance(_codepoints[i]) * fontSize;
        }
        _lineStart[index] = start;
        // Keeps the untrimmed end; Place draws nothing for spaces, so only the width needs
        // trimming.
        _lineEnd[index] = end;
        _lineWidth[index] = width;
    }

    /// <summary>
    /// Works in the rectangle's own space, with the origin at the pivot and y up: a 100 by 40
    /// rectangle with a central pivot runs from -50 to 50 and from -20 to 20.
    /// </summary>
    private void Place(Font font, int fontSize, Vector2 size)
    {
        var pivot = Transform is RectTransform rt ? rt.Pivot : new Vector2(0.5f, 0.5f);
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var lineHeight = font.LineHeight * fontSize * LineSpacing;
        var lines = _lineCount;
        if (VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            // Keeps whole lines only, but at least one: a height of 50 with lines of 20 shows 2,
            // and a height of 10 still shows 1.
            lines = Math.Min(lines, Math.Max(1, (int)((size.Y + 0.01f) / lineHeight)));
        }
        var total = lines * lineHeight;
        // Relies on the enum running row by row from the top left: value 5 gives column 2 and row
        // 1, right-aligned at middle height.
        var column = (int)_alignment % 3;
        var row = (int)_alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2,
            _ => rect.Y + total,
        };
        // The first baseline sits one ascender below the top; extra line spacing goes below each line.
        var extra = (font.LineHeight * LineSpacing - (font.Ascender - font.Descender)) * fontSize;
        // Half of any surplus goes above the first line. With line height 1.2, ascender 0.8,
        // descender -0.2 and size 10 the surplus is 2, so the baseline lies 9 below the top. Tight
        // spacing gives a negative surplus, which counts as 0.
        var baseline = top - font.Ascender * fontSize - MathF.Max(0, extra) / 2;
        _glyphCount = 0;
        for (var l = 0; l < lines; l++)
        {
            var x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - _lineWidth[l] / 2,
                _ => rect.XMax - _lineWidth[l],
            };
            for (var i = _lineStart[l]; i < _lineEnd[l]; i++)
            {
                var cp = _codepoints[i];
                // Spaces and tabs get no glyph but still move x on below.
                if (cp != ' ' && cp != '\t')
                {
                    if (_glyphCount == _glyphs.Length)
                    {
                        Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    }
                    _glyphs[_glyphCount++] = new TextGlyph(cp, new Vector2(x, baseline), fontSize, _colors[i]);
                }
                x += font.Advance(cp) * fontSize;
            }
            baseline -= lineHeight;
        }
    }

    /// <summary>
    /// The inputs that can change without marking _dirty. A new property that affects layout must
    /// be added here or set _dirty in its setter, or stale glyphs stay in use.
    /// </summary>
    private readonly record struct LayoutKey(
        Vector2 Size,
        Vector2 Pivot,
        Color Color,
        Font Font,
        HorizontalWrapMode Horizontal,
        VerticalWrapMode Vertical,
        float LineSpacing,
        bool Rich,
        bool BestFit,
        int MinSize,
        int MaxSize);
}
