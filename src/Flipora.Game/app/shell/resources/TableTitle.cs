using Flipora.Engine.Core;
using Flipora.Engine.Documents;

namespace Flipora.Game.Shell;

/// <summary>
/// A table's title as players see it ("Table 1 - Deep Sea"), held by its document's "title": the table's number or kind, then
/// after " - " its theme.
/// </summary>
public static class TableTitle
{
    private const string TablesFolder = "Levels/";
    private const string Prefix = "Titles/";
    private const string Separator = " - ";

    /// <summary>Reads a table document's title; a table without one fails naming the file and the field.</summary>
    public static string Read(string documentFile) => ObjectDocument.ReadTitle(documentFile)
        ?? throw new DocumentException(documentFile, "title", "is missing: every table has its title, e.g. \"title\": \"Table 1 - Deep Sea\"");

    /// <summary>Where a table's title is found among the resources, beside the table's own document.</summary>
    public static string ResourcePath(string table) => Prefix + table;

    public static bool IsTable(string resourcePath) => resourcePath.StartsWith(TablesFolder, StringComparison.Ordinal);

    /// <summary>The table's title; none when the table has no document, or its title is damaged (named once in the start's check).</summary>
    public static string? Of(string table)
    {
        try
        {
            return Resources.LoadText(ResourcePath(table))?.Text;
        }
        catch (DocumentException)
        {
            return null;
        }
    }

    /// <summary>The title's two parts: the table's number or kind, and its theme (empty when the title names none).</summary>
    public static (string Name, string Theme) Split(string title)
    {
        var at = title.IndexOf(Separator, StringComparison.Ordinal);
        return at < 0 ? (title, "") : (title[..at], title[(at + Separator.Length)..]);
    }
}
