using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Flipora.Game.Replay;

/// <summary>
/// A fingerprint of the documents a table's game is built from: the table's own and every prefab it may place. A game kept on
/// other documents plays otherwise, so it is refused as such rather than found out of step halfway. A document's title is left
/// out, byte for byte: it names the table and changes nothing in play, so a renamed table still plays the games kept on it.
/// </summary>
public static class TableFingerprint
{
    private const string TablesFolder = "Levels";
    private const string PrefabsFolder = "Prefabs";

    /// <summary>A table's resource path as a header may hold it: a name in the tables' folder, nothing that leaves it.</summary>
    public static bool IsTableName(string table)
    {
        if (!table.StartsWith(TablesFolder + "/", StringComparison.Ordinal) || table.Length == TablesFolder.Length + 1)
        {
            return false;
        }
        foreach (var c in table.AsSpan(TablesFolder.Length + 1))
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The fingerprint of the table's documents under the assets folder; none when the table has no document there.</summary>
    public static string? Of(string assetsDirectory, string table)
    {
        var document = Path.Combine(assetsDirectory, table + ".json");
        if (!IsTableName(table) || !File.Exists(document))
        {
            return null;
        }
        var prefabs = Path.Combine(assetsDirectory, PrefabsFolder);
        var files = Directory.Exists(prefabs) ? Directory.GetFiles(prefabs, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, table, document);
        foreach (var file in files)
        {
            Add(hash, PrefabsFolder + "/" + Path.GetFileNameWithoutExtension(file), file);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Add(IncrementalHash hash, string name, string file)
    {
        // Each document under its name and length, so moving bytes from one to the next changes the fingerprint too.
        var content = WithoutTitle(File.ReadAllBytes(file));
        hash.AppendData(Encoding.UTF8.GetBytes(name));
        hash.AppendData(BitConverter.GetBytes((long)content.Length));
        hash.AppendData(content);
    }

    /// <summary>
    /// The document as it reads without its root's "title" and the separator that joins it to its neighbours, so a document
    /// given a title hashes as it did before it had one. A document that does not read as JSON is taken whole.
    /// </summary>
    private static byte[] WithoutTitle(byte[] content)
    {
        try
        {
            var reader = new Utf8JsonReader(content, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return content;
            }
            var previousEnd = reader.BytesConsumed;
            var first = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isTitle = reader.ValueTextEquals("title"u8);
                reader.Read();
                reader.Skip();
                var valueEnd = reader.BytesConsumed;
                if (isTitle)
                {
                    // After a neighbour the comma before the title goes with it; as the first member, the comma after it.
                    var (from, to) = first ? (previousEnd, CommaAfter(content, valueEnd)) : (previousEnd, valueEnd);
                    return [.. content.AsSpan(0, (int)from), .. content.AsSpan((int)to)];
                }
                previousEnd = valueEnd;
                first = false;
            }
            return content;
        }
        catch (JsonException)
        {
            return content;
        }
    }

    private static long CommaAfter(byte[] content, long at)
    {
        var i = at;
        while (i < content.Length && content[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            i++;
        }
        return i < content.Length && content[i] == (byte)',' ? i + 1 : at;
    }
}
