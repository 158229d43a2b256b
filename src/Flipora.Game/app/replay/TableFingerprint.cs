using System.Security.Cryptography;
using System.Text;

namespace Flipora.Game.Replay;

/// <summary>
/// A fingerprint of the documents a table's game is built from: the table's own and every prefab it may place. A game kept on
/// other documents plays otherwise, so it is refused as such rather than found out of step halfway.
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
        var content = File.ReadAllBytes(file);
        hash.AppendData(Encoding.UTF8.GetBytes(name));
        hash.AppendData(BitConverter.GetBytes((long)content.Length));
        hash.AppendData(content);
    }
}
