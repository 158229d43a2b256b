using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// Tells damage in an index from damage in its table. When the two disagree about a row, the check cannot say which side is
/// wrong, and rebuilding the index from a damaged table would make the damage permanent (a misspelt item id becomes the item).
/// The newest good backup decides: the table is trusted where its key is the one the backup has, or the index has no entry.
/// </summary>
internal static class IndexDamage
{
    /// <summary>
    /// True when every disagreement between an index and its table is the index's fault as far as <paramref name="backupPath"/>
    /// shows; with no backup there is nothing to tell the sides apart and the table is trusted. False when a table is the
    /// one that changed, when the backup cannot settle it, or when the file cannot be read well enough to compare.
    /// </summary>
    public static bool IsConfinedToIndexes(SqliteConnection connection, string? backupPath)
    {
        using var backup = backupPath is null ? null : OpenReadOnly(backupPath);
        try
        {
            foreach (var (index, table, columns) in Indexes(connection))
            {
                var key = string.Join(" || ',' || ", columns.Select(c => $"quote({Quote(c)})"));
                var inTable = Keys(connection, $"SELECT rowid, {key} FROM {Quote(table)} NOT INDEXED");
                var inIndex = Keys(connection, $"SELECT rowid, {key} FROM {Quote(table)} INDEXED BY {Quote(index)} ORDER BY {string.Join(", ", columns.Select(Quote))}");
                foreach (var (rowid, tableKey) in inTable)
                {
                    var indexKey = inIndex.GetValueOrDefault(rowid);
                    if (indexKey == tableKey || indexKey is null)
                    {
                        continue;
                    }
                    if (backup is not null && !(Holds(backup, table, key, tableKey) && !Holds(backup, table, key, indexKey)))
                    {
                        return false;
                    }
                }
            }
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static List<(string Index, string Table, List<string> Columns)> Indexes(SqliteConnection connection)
    {
        var indexes = new List<(string, string, List<string>)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, tbl_name FROM sqlite_master WHERE type = 'index'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                indexes.Add((reader.GetString(0), reader.GetString(1), new List<string>()));
            }
        }
        foreach (var (index, _, columns) in indexes)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT name FROM pragma_index_info({Literal(index)}) ORDER BY seqno";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // An index on an expression has no column name: it cannot be compared this way, so it does not settle anything.
                if (reader.IsDBNull(0))
                {
                    throw new SqliteException($"index {index} is on an expression", 1);
                }
                columns.Add(reader.GetString(0));
            }
        }
        return indexes;
    }

    private static Dictionary<long, string> Keys(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var keys = new Dictionary<long, string>();
        while (reader.Read())
        {
            keys[reader.GetInt64(0)] = reader.GetString(1);
        }
        return keys;
    }

    private static bool Holds(SqliteConnection backup, string table, string key, string value)
    {
        using var command = backup.CreateCommand();
        command.CommandText = $"SELECT EXISTS (SELECT 1 FROM {Quote(table)} WHERE {key} = $value)";
        command.Parameters.AddWithValue("$value", value);
        return (long)command.ExecuteScalar()! == 1;
    }

    private static SqliteConnection? OpenReadOnly(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch (SqliteException)
        {
            connection.Dispose();
            return null;
        }
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Literal(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";
}
