using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Flipora.Engine.Rendering;

/// <summary>
/// The size and origin of an SVG picture, read from its root element without drawing it, so a run without a window knows sprite sizes.
/// The picture's origin (0, 0) in its view box is the sprite's pivot; a view box that does not contain the origin is pivoted at its centre.
/// Unless told otherwise the whole document is read, so one that is cut or not XML is named at start rather than when the window
/// draws it.
/// </summary>
public readonly record struct SvgHeader(Vector2 Size, Vector2 Pivot, Rect ViewBox)
{
    public static SvgHeader Read(string path, bool wholeDocument = true)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream, path, wholeDocument);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"sprite {path}: cannot be read: {e.Message}", e);
        }
    }

    public static SvgHeader Read(Stream stream, string path, bool wholeDocument = true)
    {
        // As the drawing's filter reads it: a DTD is refused there, so it is here.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
            {
                throw new InvalidDataException($"sprite {path}: the root element is <{reader.LocalName}>, not <svg>");
            }
            var width = Length(reader.GetAttribute("width"), path, "width");
            var height = Length(reader.GetAttribute("height"), path, "height");
            Rect? viewBox = ViewBoxOf(reader.GetAttribute("viewBox"), path);
            var box = viewBox ?? new Rect(0, 0, width ?? 0, height ?? 0);
            var size = new Vector2(width ?? box.Width, height ?? box.Height);
            if (size.X <= 0 || size.Y <= 0 || box.Width <= 0 || box.Height <= 0)
            {
                throw new InvalidDataException($"sprite {path}: it needs a positive width and height or a viewBox");
            }
            var pivot = new Vector2(0.5f, 0.5f);
            if (box.X < 0 && box.XMax > 0 && box.Y < 0 && box.YMax > 0)
            {
                // SVG y runs down; the pivot's y counts up from the bottom.
                pivot = new Vector2(-box.X / box.Width, box.YMax / box.Height);
            }
            if (wholeDocument)
            {
                reader.Skip();
                while (reader.Read())
                {
                }
            }
            return new SvgHeader(size, pivot, box);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"sprite {path}: not well-formed SVG: {e.Message}", e);
        }
    }

    private static float? Length(string? value, string path, string attribute)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }
        var text = value.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal))
        {
            text = text[..^2];
        }
        if (text.EndsWith('%'))
        {
            return null;
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            throw new InvalidDataException($"sprite {path}: {attribute} \"{value}\" is not a length in pixels");
        }
        return v;
    }

    private static Rect? ViewBoxOf(string? value, string path)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }
        var parts = value.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[4];
        if (parts.Length != 4)
        {
            throw new InvalidDataException($"sprite {path}: viewBox \"{value}\" needs four numbers");
        }
        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]))
            {
                throw new InvalidDataException($"sprite {path}: viewBox \"{value}\" needs four numbers");
            }
        }
        return new Rect(numbers[0], numbers[1], numbers[2], numbers[3]);
    }
}
