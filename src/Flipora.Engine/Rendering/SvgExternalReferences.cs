using System.Xml;
using System.Xml.Linq;

namespace Flipora.Engine.Rendering;

/// <summary>
/// Removes from an SVG document everything that would make a renderer reach outside it: links (<c>href</c>,
/// <c>xlink:href</c>) that are not to an element of the same document or an inline <c>data:</c> raster picture,
/// <c>url(...)</c> references that are not to one of its own elements, processing instructions (a style sheet named by
/// <c>xml-stylesheet</c>), and a DTD with its entities. A <c>data:</c> link that carries a document (an SVG, XML, HTML) goes
/// too: the renderer would load it as a document of its own, whose links this filter never sees. A sprite then draws from its
/// own file alone, never from another file or a web address.
/// </summary>
public static class SvgExternalReferences
{
    /// <summary>The document without its outside references, and what was removed (empty when nothing was).</summary>
    /// <exception cref="XmlException">The file is not well-formed XML, or declares a DTD.</exception>
    public static string Strip(string path, List<string> removed)
    {
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        var document = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        foreach (var instruction in document.DescendantNodes().OfType<XProcessingInstruction>().ToList())
        {
            removed.Add($"<?{instruction.Target} {instruction.Data}?>");
            instruction.Remove();
        }
        foreach (var element in document.Descendants().ToList())
        {
            foreach (var attribute in element.Attributes().ToList())
            {
                var value = attribute.Value.Trim();
                if (attribute.Name.LocalName == "href" && !value.StartsWith('#') && !IsRasterData(value))
                {
                    removed.Add($"{element.Name.LocalName} {attribute.Name.LocalName}=\"{value}\"");
                    attribute.Remove();
                }
                else if (value.Contains("url(", StringComparison.OrdinalIgnoreCase) && HasOutsideUrl(value))
                {
                    removed.Add($"{element.Name.LocalName} {attribute.Name.LocalName}=\"{value}\"");
                    attribute.Remove();
                }
            }
            if (element.Name.LocalName == "style" && HasOutsideUrl(element.Value))
            {
                removed.Add("style sheet with url(...) or @import");
                element.Remove();
            }
        }
        return document.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>A <c>data:</c> address of a raster picture, which carries pixels and no links.</summary>
    private static bool IsRasterData(string value)
    {
        if (!value.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var type = value.AsSpan(5);
        var end = type.IndexOfAny(';', ',');
        type = (end < 0 ? type : type[..end]).Trim();
        foreach (var raster in (ReadOnlySpan<string>)["image/png", "image/jpeg", "image/jpg", "image/gif", "image/webp", "image/bmp"])
        {
            if (type.Equals(raster, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasOutsideUrl(string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        for (var at = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            var inner = text[(at + 4)..].TrimStart(' ', '\'', '"');
            if (!inner.StartsWith('#'))
            {
                return true;
            }
        }
        return false;
    }
}
