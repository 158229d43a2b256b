using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// Numbers every write transaction of the profile and logs, by triggers, each row it wrote, so that a damaged profile restored
/// from a backup can take back the whole transactions committed after that backup, and only whole ones: a purchase's charge and
/// its good are one transaction, so neither comes back without the other. The log is trimmed to what is newer than the oldest
/// backup kept. The triggers are temporary ones of the connection that writes, created at each start: they cost the file's
/// schema nothing, which is the part of it a damaged byte costs most.
/// </summary>
internal static class ProfileChangeLog
{
    public const string SequenceTable = "profile_sequence";
    public const string TransactionsTable = "profile_transactions";
    public const string ChangesTable = "profile_changes";

    /// <summary>The statement every write transaction begins with; the trigger on it opens the transaction's entry.</summary>
    public const string NextTransaction = "UPDATE " + SequenceTable + " SET seq = seq + 1";

    private const string TriggerPrefix = "profile_log_";

    /// <summary>True for the log's own tables (and the writer's claim, made anew by each run), which are not logged.</summary>
    public static bool IsOwnTable(string name) =>
        name is SequenceTable or TransactionsTable or ChangesTable or ProfileRepair.MarkerTable or WriterToken.Table;

    /// <summary>Creates the sequence and the log when the file has none (a write), and logs every table (no write).</summary>
    public static void Install(SqliteConnection connection)
    {
        using (var find = connection.CreateCommand())
        {
            find.CommandText = $"SELECT count(*) FROM main.sqlite_master WHERE type = 'table' AND name IN ('{SequenceTable}', '{TransactionsTable}', '{ChangesTable}')";
            if ((long)find.ExecuteScalar()! < 3)
            {
                ProfileSql.Execute(connection,
                    $"CREATE TABLE IF NOT EXISTS main.{SequenceTable}(id INTEGER PRIMARY KEY CHECK (id = 1), seq INTEGER NOT NULL);" +
                    $"INSERT OR IGNORE INTO main.{SequenceTable}(id, seq) VALUES(1, 0);" +
                    $"CREATE TABLE IF NOT EXISTS main.{TransactionsTable}(seq INTEGER PRIMARY KEY, changes INTEGER NOT NULL);" +
                    $"CREATE TABLE IF NOT EXISTS main.{ChangesTable}(id INTEGER PRIMARY KEY, seq INTEGER NOT NULL, tbl TEXT NOT NULL, op TEXT NOT NULL, row TEXT NOT NULL);");
            }
        }
        ProfileSql.Execute(connection,
            $"CREATE TEMP TRIGGER IF NOT EXISTS {TriggerPrefix}sequence AFTER UPDATE OF seq ON main.{SequenceTable} " +
            $"BEGIN INSERT OR REPLACE INTO {TransactionsTable}(seq, changes) VALUES(NEW.seq, 0); END;" +
            // Each transaction counts its changes, so a replay can tell a whole one from one that lost a row to the damage.
            $"CREATE TEMP TRIGGER IF NOT EXISTS {TriggerPrefix}count AFTER INSERT ON main.{ChangesTable} " +
            $"BEGIN UPDATE {TransactionsTable} SET changes = changes + 1 WHERE seq = NEW.seq; END;");
        LogNewTables(connection);
    }

    /// <summary>Adds the triggers of tables created since the last call (the stores create theirs after the file is opened); no write.</summary>
    public static void LogNewTables(SqliteConnection connection)
    {
        var missing = new List<string>();
        using (var find = connection.CreateCommand())
        {
            find.CommandText = "SELECT name FROM main.sqlite_master t WHERE type = 'table' AND name NOT LIKE 'sqlite_%' AND NOT EXISTS " +
                $"(SELECT 1 FROM sqlite_temp_master g WHERE g.type = 'trigger' AND g.name = '{TriggerPrefix}' || t.name || '_put') " +
                "AND EXISTS (SELECT 1 FROM pragma_table_info(t.name) WHERE pk > 0)";
            using var reader = find.ExecuteReader();
            while (reader.Read())
            {
                missing.Add(reader.GetString(0));
            }
        }
        foreach (var table in missing)
        {
            if (!IsOwnTable(table))
            {
                AddTriggers(connection, table);
            }
        }
    }

    /// <summary>Logs a table whose columns have changed with all of them: its triggers were made for the columns it had.</summary>
    public static void Relog(SqliteConnection connection, string table)
    {
        var name = TriggerPrefix + table;
        ProfileSql.Execute(connection,
            $"DROP TRIGGER IF EXISTS temp.{Quote(name + "_put")}; DROP TRIGGER IF EXISTS temp.{Quote(name + "_change")}; " +
            $"DROP TRIGGER IF EXISTS temp.{Quote(name + "_delete")};");
        AddTriggers(connection, table);
    }

    /// <summary>The number of the last transaction committed to the file; null when it keeps none or cannot be read.</summary>
    public static long? Sequence(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT seq FROM {SequenceTable} WHERE id = 1";
            return command.ExecuteScalar() is long seq ? seq : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>Forgets the transactions up to <paramref name="sequence"/>, which every kept backup holds already.</summary>
    public static void TrimTo(SqliteConnection connection, long sequence)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"DELETE FROM {ChangesTable} WHERE seq <= $seq; DELETE FROM {TransactionsTable} WHERE seq <= $seq;";
        command.Parameters.AddWithValue("$seq", sequence);
        command.ExecuteNonQuery();
    }

    /// <summary>What a damaged file gave back: transactions replayed, and the number of the last one it shows it had.</summary>
    public readonly record struct Replayed(int Transactions, long? LastKnown);

    /// <summary>
    /// Replays into <paramref name="target"/> (inside its open transaction) the transactions of <paramref name="damaged"/> that
    /// follow <paramref name="after"/> in an unbroken run, each only when every change it logged still reads.
    /// </summary>
    public static Replayed Replay(SqliteConnection damaged, SqliteConnection target, long after)
    {
        var lastKnown = Sequence(damaged);
        var counts = new Dictionary<long, long>();
        foreach (var row in ProfileSalvage.ReadTable(damaged, TransactionsTable, ["seq", "changes"], out _))
        {
            if (row is [long seq, long changes])
            {
                counts[seq] = changes;
                lastKnown = Math.Max(lastKnown ?? seq, seq);
            }
        }
        var changesOf = new Dictionary<long, List<(string Table, string Op, string Row)>>();
        foreach (var row in ProfileSalvage.ReadTable(damaged, ChangesTable, ["seq", "tbl", "op", "row"], out _))
        {
            if (row is [long seq, string table, string op, string image] && seq > after)
            {
                if (!changesOf.TryGetValue(seq, out var list))
                {
                    changesOf[seq] = list = new List<(string, string, string)>();
                }
                list.Add((table, op, image));
            }
        }

        var replayed = 0;
        using var sequence = target.CreateCommand();
        sequence.CommandText = $"UPDATE {SequenceTable} SET seq = $seq";
        var seqParameter = sequence.Parameters.Add("$seq", SqliteType.Integer);
        for (var seq = after + 1; counts.TryGetValue(seq, out var expected); seq++)
        {
            var changes = changesOf.GetValueOrDefault(seq) ?? [];
            if (changes.Count != expected)
            {
                break;
            }
            ProfileSql.Execute(target, "SAVEPOINT replay");
            try
            {
                seqParameter.Value = seq;
                sequence.ExecuteNonQuery();
                foreach (var (table, op, image) in changes)
                {
                    Apply(target, table, op, image);
                }
                ProfileSql.Execute(target, "RELEASE replay");
            }
            catch (SqliteException)
            {
                // A change that no longer fits the restored tables: the transaction stays out, and all after it.
                ProfileSql.Execute(target, "ROLLBACK TO replay");
                ProfileSql.Execute(target, "RELEASE replay");
                break;
            }
            replayed++;
        }
        return new Replayed(replayed, lastKnown);
    }

    private static void Apply(SqliteConnection target, string table, string op, string image)
    {
        var columns = Columns(target, table);
        if (columns.Count == 0)
        {
            throw new SqliteException($"no table {table} to replay into", 1);
        }
        using var command = target.CreateCommand();
        command.Parameters.AddWithValue("$row", image);
        if (op == "put")
        {
            command.CommandText = $"INSERT OR REPLACE INTO {Quote(table)}({string.Join(", ", columns.Select(c => Quote(c.Name)))}) " +
                $"SELECT {string.Join(", ", columns.Select((_, i) => $"json_extract($row, '$[{i}]')"))}";
        }
        else
        {
            var keys = columns.Any(c => c.Key) ? columns.Where(c => c.Key) : columns;
            command.CommandText = $"DELETE FROM {Quote(table)} WHERE " +
                string.Join(" AND ", keys.Select(c => $"{Quote(c.Name)} IS json_extract($row, '$[{columns.IndexOf(c)}]')"));
        }
        command.ExecuteNonQuery();
    }

    // A trigger's body cannot name a table's database; the log's tables are only in the file, so the names find them there.
    private static void AddTriggers(SqliteConnection connection, string table)
    {
        var columns = Columns(connection, table);
        if (!columns.Any(c => c.Key))
        {
            // A table without a key (values kept aside) has no row a replay could put back in its place.
            return;
        }
        string Log(string op, string row) =>
            $"INSERT INTO {ChangesTable}(seq, tbl, op, row) SELECT seq, {Literal(table)}, '{op}', " +
            $"json_array({string.Join(",", columns.Select(c => row + "." + Quote(c.Name)))}) FROM {SequenceTable};";
        var name = TriggerPrefix + table;
        // An update is logged as the row it leaves: the game never changes a key.
        ProfileSql.Execute(connection,
            $"CREATE TEMP TRIGGER IF NOT EXISTS {Quote(name + "_put")} AFTER INSERT ON main.{Quote(table)} BEGIN {Log("put", "NEW")} END;" +
            $"CREATE TEMP TRIGGER IF NOT EXISTS {Quote(name + "_change")} AFTER UPDATE ON main.{Quote(table)} BEGIN {Log("put", "NEW")} END;" +
            $"CREATE TEMP TRIGGER IF NOT EXISTS {Quote(name + "_delete")} AFTER DELETE ON main.{Quote(table)} BEGIN {Log("del", "OLD")} END;");
    }

    private static List<(string Name, bool Key)> Columns(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name, pk FROM pragma_table_info({Literal(table)}) ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<(string, bool)>();
        while (reader.Read())
        {
            columns.Add((reader.GetString(0), reader.GetInt64(1) > 0));
        }
        return columns;
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Literal(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";
}
