using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Opens the profile file and recovers from what can be wrong with it. A damaged file (an empty one included) is moved aside under
/// a timestamped name and a fresh database takes its place, holding every row that could still be read from it; a file that
/// cannot be opened for any other reason is left alone and the run goes on in memory. The journal is set up here: WAL with
/// synchronous=NORMAL, so a second process (the <c>state</c> dump) can read while the game writes.
/// </summary>
internal sealed class ProfileOpener
{
    private const int BusyTimeoutSeconds = 2;

    private readonly Action<string> _warn;
    private readonly TimeProvider _clock;

    public ProfileOpener(string filePath, Action<string> warn, TimeProvider clock)
    {
        FilePath = filePath;
        _warn = warn;
        _clock = clock;
    }

    /// <summary>The database file's full path.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and the run keeps its data in memory only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>True when the file did not exist before (or a damaged one was replaced and nothing was restored).</summary>
    public bool IsNew { get; private set; }

    /// <summary>Where a damaged file was moved, or null when none was.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>What the player is to be told about the file, in order.</summary>
    public List<string> Notices { get; } = new();

    /// <summary>The connection the run works on: to the file, to its fresh replacement, or in memory.</summary>
    public SqliteConnection Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenInMemory($"Cannot create the folder of profile database {FilePath} ({e.Message})");
        }

        IsNew = !File.Exists(FilePath);
        var outcome = TryOpen(FilePath, out var connection, out var problem);
        if (outcome == Outcome.Usable)
        {
            return Persistent(connection!);
        }
        if (outcome == Outcome.Unusable)
        {
            if (problem is not null && problem.Contains("locked", StringComparison.Ordinal))
            {
                Notices.Add($"Your saved game at {FilePath} is locked by another program, so nothing of this game will be saved. Close that program and start the game again.");
            }
            return OpenInMemory($"Cannot open profile database {FilePath} ({problem}); the file is left as it is");
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(connection!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenInMemory($"Profile database {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message})");
        }
        DamagedFileMovedTo = movedTo;

        if (TryOpen(FilePath, out connection, out var freshProblem) != Outcome.Usable)
        {
            connection?.Dispose();
            return OpenInMemory($"Profile database {FilePath} is damaged ({problem}); moved it to {movedTo}, and cannot create a fresh one ({freshProblem})");
        }
        var salvage = Salvage(movedTo, connection!);
        _warn($"Profile database {FilePath} is damaged ({problem}); moved it to {movedTo} and started a fresh one with the " +
            $"{salvage.RowsRestored} rows that could be read{(salvage.RowsLost ? "; the others are lost" : "")}.");
        Notices.Add(salvage.RowsRestored == 0
            ? $"Your saved game was damaged and nothing in it could be read, so a new one has been started. The damaged file is kept as {movedTo}"
            : $"Your saved game was damaged. {salvage.RowsRestored} saved entries were restored{(salvage.RowsLost ? "; some could not be read" : "")}. " +
              $"The damaged file is kept as {movedTo}");
        IsNew = salvage.RowsRestored == 0;
        return Persistent(connection!);
    }

    private static ProfileSalvage.Result Salvage(string damagedFile, SqliteConnection fresh)
    {
        try
        {
            return ProfileSalvage.Copy(damagedFile, fresh);
        }
        catch (SqliteException)
        {
            // The copy is one transaction: a failure leaves the fresh database empty, as without salvage.
            return new ProfileSalvage.Result(0, RowsLost: true);
        }
    }

    private SqliteConnection Persistent(SqliteConnection connection)
    {
        IsPersistent = true;
        return connection;
    }

    private SqliteConnection OpenInMemory(string reason)
    {
        _warn(reason + "; progress of this run will not be saved.");
        if (Notices.Count == 0)
        {
            Notices.Add($"Your saved game at {FilePath} could not be opened, so nothing of this game will be saved. Close the game and check the file and its folder.");
        }
        IsNew = true;
        IsPersistent = false;
        var connection = new SqliteConnection("Data Source=:memory:");
        OpenNative(connection);
        return connection;
    }

    private enum Outcome { Usable, Damaged, Unusable }

    /// <summary>
    /// Opens and checks the file. A usable or damaged file comes back with its connection still open;
    /// an unusable one with the connection closed.
    /// </summary>
    private static Outcome TryOpen(string path, out SqliteConnection? connection, out string? problem)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would outlive Dispose and keep the old file open after it is moved aside;
            // with one connection for the whole run a pool buys nothing.
            Pooling = false,
            // Another writer holds a lock for milliseconds; waiting longer would only freeze the game.
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            // SQLite takes an empty file for a new database; a profile that was written once is never empty, unless its
            // pages are all still in the journal.
            if (File.Exists(path) && new FileInfo(path).Length == 0 && !(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0))
            {
                problem = "the file is empty";
                OpenNative(connection);
                return Outcome.Damaged;
            }
            OpenNative(connection);
            // Opening reads nothing: the first statement is what finds a file that is not a database.
            var check = QuickCheck(connection);
            if (check != "ok")
            {
                problem = "integrity check: " + check;
                return Outcome.Damaged;
            }
            ProfileSql.Execute(connection, "PRAGMA journal_mode=WAL");
            ProfileSql.Execute(connection, "PRAGMA synchronous=NORMAL");
            problem = null;
            return Outcome.Usable;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT)
        {
            problem = e.Message.TrimEnd('.');
            return Outcome.Damaged;
        }
        catch (SqliteException e)
        {
            // Busy, locked, read-only or permission errors are not damage: moving such a file aside
            // would throw away a good profile.
            connection.Dispose();
            connection = null;
            problem = e.Message.TrimEnd('.');
            return Outcome.Unusable;
        }
    }

    private static void OpenNative(SqliteConnection connection)
    {
        try
        {
            connection.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            throw new InvalidOperationException(
                "SQLite's native library (e_sqlite3 from SQLitePCLRaw.bundle_e_sqlite3) could not be loaded for this platform.", e);
        }
    }

    private static string QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(5)";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(reader.GetString(0));
        }
        return lines.Count == 0 ? "no answer" : string.Join("; ", lines);
    }

    /// <summary>
    /// Renames the file and its WAL, shared-memory and journal files to one dated name, then closes the
    /// connection. The renames come first because closing lets SQLite delete the WAL and shared-memory
    /// files, and the WAL of a damaged database may hold its latest good pages.
    /// </summary>
    private string MoveAside(SqliteConnection connection)
    {
        try
        {
            var stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = $"{FilePath}.damaged-{stamp}";
            for (var n = 2; AnyExists(target); n++)
            {
                target = $"{FilePath}.damaged-{stamp}-{n}";
            }

            File.Move(FilePath, target);
            // The companions keep SQLite's suffixes so the set-aside copy opens with its WAL, as it was.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }
            return target;
        }
        finally
        {
            connection.Dispose();
        }
    }

    private static bool AnyExists(string path) =>
        File.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm") || File.Exists(path + "-journal");
}
