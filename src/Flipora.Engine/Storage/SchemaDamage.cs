using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// Finds a damaged character in the schema's text, which SQLite's check cannot see: the text still parses, and a misspelt
/// column then fails every start. A statement that differs from the newest good backup's in a character or two, at the same
/// length, is such damage; a change the game makes to a table changes its length.
/// </summary>
internal static class SchemaDamage
{
    private const int MaxChangedCharacters = 2;

    /// <summary>What is wrong with the schema, or null when it matches the backup (or there is none to compare with).</summary>
    public static string? Find(SqliteConnection connection, string? backupPath)
    {
        if (backupPath is null)
        {
            return null;
        }
        try
        {
            using var backup = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(backupPath).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            backup.Open();
            var kept = Schema(backup);
            foreach (var (name, sql) in Schema(connection))
            {
                if (kept.TryGetValue(name, out var keptSql) && keptSql.Length == sql.Length && sql != keptSql &&
                    Differences(sql, keptSql) <= MaxChangedCharacters)
                {
                    return $"the schema of {name} is damaged: \"{sql}\" where its backup has \"{keptSql}\"";
                }
            }
            return null;
        }
        catch (SqliteException)
        {
            // A backup that cannot be read settles nothing.
            return null;
        }
    }

    private static Dictionary<string, string> Schema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, sql FROM sqlite_master WHERE sql IS NOT NULL";
        using var reader = command.ExecuteReader();
        var schema = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            schema[reader.GetString(0)] = reader.GetString(1);
        }
        return schema;
    }

    private static int Differences(string a, string b)
    {
        var count = 0;
        for (var i = 0; i < a.Length; i++)
        {
            count += a[i] == b[i] ? 0 : 1;
        }
        return count;
    }
}
