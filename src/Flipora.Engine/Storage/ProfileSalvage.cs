using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// Copies every row that still reads from a damaged profile database into a fresh one. A damaged page loses the rows on
/// it, not the rest: each table is read forwards and backwards up to the damage, then the rows between are looked up
/// one by one.
/// </summary>
public static class ProfileSalvage
{
    // Profiles hold a few hundred rows; a damaged page cannot make the lookups between its neighbours run for long.
    private const long MaxLookups = 100_000;

    /// <summary>What was copied: the rows restored, and whether any could not be read.</summary>
    public readonly record struct Result(int RowsRestored, bool RowsLost);

    /// <summary>Copies the readable tables and rows of <paramref name="damagedFile"/> into <paramref name="fresh"/>, in one transaction.</summary>
    public static Result Copy(string damagedFile, SqliteConnection fresh) => Copy(damagedFile, fresh, null);

    /// <summary>As <see cref="Copy(string, SqliteConnection)"/>, running <paramref name="beforeCommit"/> in the same transaction.</summary>
    internal static Result Copy(string damagedFile, SqliteConnection fresh, Action<Result>? beforeCommit)
    {
        using var damaged = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = damagedFile,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        var tables = new List<(string Name, string Sql)>();
        try
        {
            damaged.Open();
            ReadPastTruncation(damaged);
            using var schema = damaged.CreateCommand();
            schema.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var reader = schema.ExecuteReader();
            while (reader.Read())
            {
                // The change log describes the damaged file's past; the copy starts its own (its sequence goes on).
                if (reader.GetString(0) is var name && (!ProfileChangeLog.IsOwnTable(name) || name == ProfileChangeLog.SequenceTable))
                {
                    tables.Add((reader.GetString(0), reader.GetString(1)));
                }
            }
        }
        catch (SqliteException)
        {
            // No readable schema: nothing can be told apart from garbage.
            var nothing = new Result(0, RowsLost: true);
            if (beforeCommit is not null)
            {
                using var empty = fresh.BeginTransaction();
                beforeCommit(nothing);
                empty.Commit();
            }
            return nothing;
        }

        var restored = 0;
        var lost = false;
        using var transaction = fresh.BeginTransaction();
        foreach (var (name, sql) in tables)
        {
            List<string> columns;
            try
            {
                columns = Columns(damaged, name);
                Execute(fresh, sql);
            }
            catch (SqliteException)
            {
                lost = true;
                continue;
            }
            var rows = ReadRows(damaged, name, columns, ref lost);
            using var insert = fresh.CreateCommand();
            insert.CommandText = $"INSERT OR IGNORE INTO {Quote(name)}({string.Join(", ", columns.Select(Quote))}) " +
                $"VALUES({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
            var parameters = columns.Select((_, i) => insert.Parameters.Add("$p" + i, SqliteType.Blob)).ToArray();
            foreach (var row in rows)
            {
                for (var i = 0; i < row.Length; i++)
                {
                    parameters[i].SqliteType = row[i] switch { long => SqliteType.Integer, double => SqliteType.Real, string => SqliteType.Text, _ => SqliteType.Blob };
                    parameters[i].Value = row[i];
                }
                var inserted = insert.ExecuteNonQuery();
                // The transaction number goes on in the copy; it is not one of the player's entries.
                restored += name == ProfileChangeLog.SequenceTable ? 0 : inserted;
            }
        }
        var result = new Result(restored, lost);
        beforeCommit?.Invoke(result);
        transaction.Commit();
        return result;
    }

    /// <summary>
    /// Lets a connection to a damaged file read a file shorter than its header says: SQLite refuses any read of one unless
    /// the schema is taken as it is, and then fails only on the pages that are gone.
    /// </summary>
    internal static void ReadPastTruncation(SqliteConnection damaged)
    {
        using var command = damaged.CreateCommand();
        command.CommandText = "PRAGMA writable_schema=ON";
        command.ExecuteNonQuery();
    }

    /// <summary>Every row of the table that still reads, in row id order, with the given columns.</summary>
    internal static List<object[]> ReadTable(SqliteConnection damaged, string table, List<string> columns, out bool lost)
    {
        lost = false;
        try
        {
            using var exists = damaged.CreateCommand();
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
            exists.Parameters.AddWithValue("$name", table);
            if ((long)exists.ExecuteScalar()! == 0)
            {
                return [];
            }
        }
        catch (SqliteException)
        {
            lost = true;
            return [];
        }
        return ReadRows(damaged, table, columns, ref lost);
    }

    private static List<object[]> ReadRows(SqliteConnection damaged, string table, List<string> columns, ref bool lost)
    {
        var select = $"SELECT rowid, {string.Join(", ", columns.Select(Quote))} FROM {Quote(table)}";
        var rows = new SortedDictionary<long, object[]>();
        var forward = Scan(damaged, select + " ORDER BY rowid", rows, out var last);
        if (forward is null)
        {
            // A table without row ids: read it in its own order as far as it reads.
            var plain = new List<object[]>();
            lost |= !ScanPlain(damaged, $"SELECT {string.Join(", ", columns.Select(Quote))} FROM {Quote(table)}", plain);
            return plain;
        }
        if (forward == true)
        {
            return rows.Values.ToList();
        }

        lost = true;
        Scan(damaged, select + " ORDER BY rowid DESC", rows, out var first);
        var high = first ?? long.MaxValue;
        var low = last ?? 0;
        using var lookup = damaged.CreateCommand();
        lookup.CommandText = select + " WHERE rowid = $id";
        var id = lookup.Parameters.Add("$id", SqliteType.Integer);
        for (var rowid = low + 1; rowid < high && rowid - low <= MaxLookups; rowid++)
        {
            id.Value = rowid;
            try
            {
                using var reader = lookup.ExecuteReader();
                if (reader.Read())
                {
                    rows[rowid] = Row(reader, 1);
                }
            }
            catch (SqliteException)
            {
                // This row sits on the damaged page.
            }
        }
        return rows.Values.ToList();
    }

    /// <summary>Reads rows in order until the end (true) or the damage (false); null when the table has no row ids.</summary>
    private static bool? Scan(SqliteConnection connection, string sql, SortedDictionary<long, object[]> rows, out long? lastRowid)
    {
        lastRowid = null;
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                lastRowid = reader.GetInt64(0);
                rows[lastRowid.Value] = Row(reader, 1);
            }
            return true;
        }
        catch (SqliteException e) when (lastRowid is null && e.Message.Contains("no such column", StringComparison.Ordinal))
        {
            return null;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static bool ScanPlain(SqliteConnection connection, string sql, List<object[]> rows)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add(Row(reader, 0));
            }

            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static object[] Row(SqliteDataReader reader, int from)
    {
        var row = new object[reader.FieldCount - from];
        for (var i = 0; i < row.Length; i++)
        {
            row[i] = reader.GetValue(from + i);
        }

        return row;
    }

    private static List<string> Columns(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name FROM pragma_table_info({Literal(table)})";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }

        return columns;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Literal(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";
}
