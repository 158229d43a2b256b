using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>
/// Splits a text with colour tags into its visible characters and their colours. Understood: &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt;
/// and &lt;/color&gt;, nested. An empty colour (&lt;color=&gt;) keeps the current colour, so a text built with no colour shows no tags.
/// Anything else that looks like a tag is shown as it is.
/// </summary>
internal static class RichText
{
    private const int MaxDepth = 16;

    /// <summary>Fills the buffers with the visible characters (as code points) and their colours; returns the count.</summary>
    public static int Parse(string text, bool rich, Color baseColor, ref int[] codepoints, ref Color[] colors)
    {
        Span<Color> stack = stackalloc Color[MaxDepth];
        var depth = 0;
        var current = baseColor;
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                var consumed = TryTag(text, i, ref current, stack, ref depth, baseColor);
                if (consumed > 0)
                {
                    i += consumed - 1;
                    continue;
                }
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            if (n == codepoints.Length)
            {
                Array.Resize(ref codepoints, Math.Max(16, n * 2));
                Array.Resize(ref colors, codepoints.Length);
            }
            codepoints[n] = cp;
            colors[n] = current;
            n++;
        }
        return n;
    }

    /// <summary>The text without the tags the parser understands.</summary>
    public static string Strip(string text)
    {
        var codepoints = new int[text.Length];
        var colors = new Color[text.Length];
        var n = Parse(text, true, Color.White, ref codepoints, ref colors);
        var sb = new System.Text.StringBuilder(n);
        for (var i = 0; i < n; i++)
        {
            sb.Append(char.ConvertFromUtf32(codepoints[i]));
        }
        return sb.ToString();
    }

    private static int TryTag(string text, int start, ref Color current, Span<Color> stack, ref int depth, Color baseColor)
    {
        var end = text.IndexOf('>', start);
        if (end < 0)
        {
            return 0;
        }
        var tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.SequenceEqual("/color"))
        {
            if (depth == 0)
            {
                return 0;
            }
            current = stack[--depth];
            return end - start + 1;
        }
        if (!tag.StartsWith("color="))
        {
            return 0;
        }
        var value = tag["color=".Length..];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }
        Color next;
        if (value.IsEmpty)
        {
            next = current;
        }
        else if (Color.TryParseHex(value, out var parsed) && value[0] == '#')
        {
            // The tag's alpha scales the text's own alpha, so a fading text fades its coloured parts too.
            next = parsed with { A = parsed.A * baseColor.A };
        }
        else
        {
            return 0;
        }
        if (depth == MaxDepth)
        {
            return 0;
        }
        stack[depth++] = current;
        current = next;
        return end - start + 1;
    }
}
