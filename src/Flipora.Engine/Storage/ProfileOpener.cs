using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Opens the profile file and recovers from what can be wrong with it. The file gets SQLite's full integrity check: damage
/// confined to indexes is rebuilt in place; a damaged file (an empty one included) is replaced by <see cref="ProfileRepair"/>
/// and kept under a timestamped name; a file that cannot be opened for any other reason is left alone and the run goes on in
/// memory. The journal is set up here: WAL with synchronous=NORMAL, so a second process (the <c>state</c> dump) can read while
/// the game writes; and the change log that numbers each write transaction.
/// </summary>
internal sealed class ProfileOpener
{
    private const int BusyTimeoutSeconds = 2;

    private readonly Action<string> _warn;
    private readonly TimeProvider _clock;
    private readonly CommitKillHook? _kill;
    private readonly WriterToken _token;
    private int _openError;

    public ProfileOpener(string filePath, Action<string> warn, TimeProvider clock, CommitKillHook? kill, WriterToken token)
    {
        FilePath = filePath;
        _warn = warn;
        _clock = clock;
        _kill = kill;
        _token = token;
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

    /// <summary>True when every write transaction is numbered and logged (see <see cref="ProfileChangeLog"/>).</summary>
    public bool IsLogged { get; private set; }

    /// <summary>The connection the run works on: to the file, to its repaired copy, or in memory.</summary>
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

        var repair = new ProfileRepair(FilePath, _clock, _kill);
        try
        {
            repair.ResumeIfUnfinished();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenInMemory($"Cannot finish the repair of profile database {FilePath} that an earlier run began ({e.Message})");
        }

        IsNew = !File.Exists(FilePath);
        var outcome = TryOpen(FilePath, out var connection, out var problem);
        if (outcome == Outcome.Usable)
        {
            return Persistent(connection!);
        }
        if (outcome == Outcome.Unusable)
        {
            if (Unwritable(_openError) is { } why && !IsNew && OpenReadOnly(why, problem) is { } readOnly)
            {
                return readOnly;
            }
            if (problem is not null && problem.Contains("locked", StringComparison.Ordinal))
            {
                Notices.Add($"Your saved game at {FilePath} is locked by another program, so nothing of this game will be saved. Close that program and start the game again.");
            }
            return OpenInMemory($"Cannot open profile database {FilePath} ({problem}); the file is left as it is");
        }

        // Closing must not fold the damaged file's WAL into it: the original is kept as it was found.
        raw.sqlite3_db_config(connection!.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        connection.Dispose();
        try
        {
            repair.Repair(problem!, new ProfileBackups(FilePath, _clock, _kill));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            return OpenInMemory($"Profile database {FilePath} is damaged ({problem}) and could not be repaired ({e.Message}); the file is left as it is");
        }

        if (TryOpen(FilePath, out connection, out var freshProblem) != Outcome.Usable)
        {
            connection?.Dispose();
            return OpenInMemory($"Profile database {FilePath} is damaged ({problem}); its repaired copy cannot be opened ({freshProblem})");
        }
        return Persistent(connection!);
    }

    /// <summary>
    /// The file's connection, once the player is told what a repair that swapped it in restored, and its writes are numbered.
    /// </summary>
    private SqliteConnection Persistent(SqliteConnection connection)
    {
        RefuseIfPlayedOn(connection);
        _kill?.Attach(connection);
        IsPersistent = true;
        if (ProfileRepair.ReadMarker(connection) is { } repaired)
        {
            DamagedFileMovedTo = repaired.MovedTo;
            _warn(repaired.Warning);
            Notices.Add(repaired.Notice);
            IsNew = !repaired.Restored;
            try
            {
                ProfileSql.Execute(connection, $"DROP TABLE {ProfileRepair.MarkerTable}");
            }
            catch (SqliteException)
            {
                // Left for the next start, which tells the player again rather than not at all.
            }
        }
        InstallLog(connection);
        return connection;
    }

    private void InstallLog(SqliteConnection connection)
    {
        try
        {
            ProfileSql.Execute(connection, "BEGIN IMMEDIATE");
            // Read again under the write lock: a game that started meanwhile claimed it first.
            RefuseIfPlayedOn(connection, inTransaction: true);
            try
            {
                ProfileChangeLog.Install(connection);
                // From here on this run is the profile's writer, unless its claim goes stale.
                _token.Claim(connection);
                ProfileSql.Execute(connection, "COMMIT");
                _token.IsClaimed = true;
                IsLogged = true;
            }
            catch
            {
                ProfileSql.TryRollback(connection);
                throw;
            }
        }
        catch (SqliteException e) when (WriteFailureState.IsRefusal(e))
        {
            // A full or read-only disk: the game runs as before, its transactions just are not numbered for a restore.
            _warn($"Profile database {FilePath}: cannot number its saves ({e.Message.TrimEnd('.')}); a damaged file could be restored only up to its last backup.");
        }
    }

    /// <summary>
    /// Another game playing on the file keeps it: this run closes the file before it writes anything, not even its claim.
    /// </summary>
    private void RefuseIfPlayedOn(SqliteConnection connection, bool inTransaction = false)
    {
        bool held;
        try
        {
            held = _token.HeldByAnother(connection);
        }
        catch (SqliteException) when (inTransaction)
        {
            ProfileSql.TryRollback(connection);
            throw;
        }
        if (!held)
        {
            return;
        }
        if (inTransaction)
        {
            ProfileSql.Execute(connection, "ROLLBACK");
        }
        // Not even a checkpoint: the file is the other game's.
        raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        connection.Dispose();
        throw new ProfilePlayedOnException(Path.GetDirectoryName(FilePath)!);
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
        return InMemory(connection);
    }

    private SqliteConnection InMemory(SqliteConnection connection)
    {
        _kill?.Attach(connection);
        ProfileChangeLog.Install(connection);
        _token.Claim(connection);
        _token.IsClaimed = true;
        IsLogged = true;
        return connection;
    }

    /// <summary>Why the file cannot be written, for the errors that say so; null for any other.</summary>
    private static string? Unwritable(int error) => error switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN => "the file or its folder cannot be written",
        raw.SQLITE_IOERR => "the disk reported an error",
        _ => null,
    };

    /// <summary>
    /// The saved profile, copied into memory from a read that changes nothing, for a run that cannot write the file: the player
    /// sees what was saved, never a fresh profile in its place. Null when the file cannot even be read.
    /// </summary>
    private SqliteConnection? OpenReadOnly(string why, string? problem)
    {
        SqliteConnection? source;
        try
        {
            source = ProfileReader.Open(FilePath);
        }
        catch (Exception e) when (e is ProfileUnreadableException or IOException or UnauthorizedAccessException)
        {
            _warn($"Cannot read profile database {FilePath} either ({e.Message.TrimEnd('.')}).");
            return null;
        }
        if (source is null)
        {
            return null;
        }
        var memory = new SqliteConnection("Data Source=:memory:");
        try
        {
            OpenNative(memory);
            source.BackupDatabase(memory);
        }
        catch (SqliteException e)
        {
            memory.Dispose();
            _warn($"Cannot read profile database {FilePath} either ({e.Message.TrimEnd('.')}).");
            return null;
        }
        finally
        {
            ProfileReader.Release(source);
        }
        _warn($"Cannot write profile database {FilePath} ({problem}); the game shows what is saved and progress of this run will not be saved.");
        Notices.Add($"Your saved game at {FilePath} cannot be written ({why}), so nothing of this game will be saved; what you see is what was saved before. " +
            "Close the game, make room or make the folder writable, and start the game again.");
        IsPersistent = false;
        IsNew = false;
        return InMemory(memory);
    }

    private enum Outcome { Usable, Damaged, Unusable }

    /// <summary>
    /// Opens and checks the file. A usable or damaged file comes back with its connection still open;
    /// an unusable one with the connection closed.
    /// </summary>
    private Outcome TryOpen(string path, out SqliteConnection? connection, out string? problem)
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
            // The profile is small: the full check costs milliseconds, and only it compares indexes with their tables.
            var check = IntegrityCheck(connection);
            if (check != "ok" && !Reindexed(connection, path, check))
            {
                problem = "integrity check: " + check;
                return Outcome.Damaged;
            }
            if (SchemaDamage.Find(connection, new ProfileBackups(path, _clock, _kill).NewestGood()?.Path) is { } damage)
            {
                problem = damage;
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
            _openError = e.SqliteErrorCode;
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

    private static string IntegrityCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(20)";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(reader.GetString(0));
        }
        return lines.Count == 0 ? "no answer" : string.Join("; ", lines);
    }

    /// <summary>
    /// Mends damage confined to indexes in place: they are rebuilt from their tables, and the result is kept only when the whole
    /// file then passes the check. A table that disagrees with its index and the backup, or anything else, rolls back untouched
    /// and is left to the repair.
    /// </summary>
    private bool Reindexed(SqliteConnection connection, string path, string check)
    {
        try
        {
            if (!IndexDamage.IsConfinedToIndexes(connection, new ProfileBackups(path, _clock, _kill).NewestGood()?.Path))
            {
                return false;
            }
            ProfileSql.Execute(connection, "BEGIN IMMEDIATE");
            var mended = false;
            try
            {
                ProfileSql.Execute(connection, "REINDEX");
                mended = IntegrityCheck(connection) == "ok";
            }
            catch (SqliteException)
            {
                // A table the rebuild cannot read: that is not index damage.
            }
            ProfileSql.Execute(connection, mended ? "COMMIT" : "ROLLBACK");
            if (mended)
            {
                _warn($"Profile database {path}: rebuilt its indexes ({check}); nothing was lost.");
            }
            return mended;
        }
        catch (SqliteException)
        {
            return false;
        }
    }
}
