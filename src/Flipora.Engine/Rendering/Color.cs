/*
 * Colour arithmetic in floats, with conversion to and from bytes and hex text. The operators and
 * Lerp work per component, alpha included; the operators do not clamp, so results may leave 0..1
 * until ToByte limits them. Hex text is read and written with red in the highest byte and alpha in
 * the lowest.
 */
using System.Globalization;

namespace Flipora.Engine.Rendering;

/// <summary>An RGBA colour with components in 0..1, unpremultiplied.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The component as a byte, rounded and clamped.</summary>
    public static byte ToByte(float component) => (byte)Math.Clamp((int)MathF.Round(component * 255f), 0, 255);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the leading '#' optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set first, so that the failing returns below leave white in the out value.
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }
        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }
        // Eight hex digits at most fill a uint, so the length check above rules out overflow; a
        // sign, a space or a 0x prefix fails here.
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        if (text.Length == 6)
        {
            // Appends an opaque alpha: ff8000 becomes ff8000ff, which then splits into bytes just
            // as eight digits do.
            value = value << 8 | 0xff;
        }
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public string ToHex() => $"#{ToByte(R):x2}{ToByte(G):x2}{ToByte(B):x2}{ToByte(A):x2}";
}
