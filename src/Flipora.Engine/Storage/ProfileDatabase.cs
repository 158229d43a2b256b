using Microsoft.Data.Sqlite;
using Flipora.Engine.Core;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Opens the player's profile database (<c>profile.db</c>), the one SQLite file that the preferences
/// store and the goods store share, and holds its single connection until disposed.
/// A damaged file (an empty one included) is moved aside under a timestamped name and a fresh database takes its place,
/// holding every row that could still be read from it; a file that cannot be opened for any other reason is left alone
/// and the run goes on in memory.
/// </summary>
/// <remarks>
/// Journal: WAL with synchronous=NORMAL, so a second process (the <c>state</c> dump) can read while the game writes.
/// Writes come in two tiers. <see cref="Durable"/> (a purchase, a gift, an unlock) is one transaction synced to disk
/// before it returns. <see cref="Deferred"/> (coins picked up in play, game-state saves) joins a batch that is committed
/// at most <see cref="MaxDeferral"/> after its first write, by <see cref="CommitIfDue"/> each frame, before any durable
/// write and on <see cref="Flush"/> or dispose: a killed process loses at most that last fraction of a second of play,
/// never a purchase, and a normal quit loses nothing. Transactions are plain SQL statements, so every store's prepared
/// commands run inside whichever one is open. The connection belongs to the main thread.
/// </remarks>
public sealed class ProfileDatabase : IDisposable, IEngineSystem
{
    public const string FileName = "profile.db";

    private const int BusyTimeoutSeconds = 2;

    /// <summary>The longest a deferred write waits for its commit.</summary>
    public static readonly TimeSpan MaxDeferral = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// Names the commit (counted from 1 over the run) at which the process kills itself just before it reaches the disk.
    /// The durability tests crash a real run at each commit in turn this way.
    /// </summary>
    public const string KillAtCommitVariable = "FLIPORA_KILL_AT_COMMIT";

    private readonly Action<string> _warn;
    private readonly System.Diagnostics.Stopwatch _batchAge = new();
    // Held so the native hook's delegate lives as long as the connection.
    private readonly delegate_commit? _killHook;
    private int _commits;
    private bool _batchOpen;
    private bool _inDurable;
    private bool _disposed;

    /// <summary>Opens <c>profile.db</c> in the data folder, creating the folder when needed.</summary>
    /// <param name="warn">Receives warnings about damaged or unusable files; the standard error stream when null.</param>
    /// <param name="clock">Dates the name of a damaged file that is moved aside; the system clock when null.</param>
    public ProfileDatabase(DataPaths paths, Action<string>? warn = null, TimeProvider? clock = null)
        : this(Path.Combine(paths.DataDirectory, FileName), warn, clock)
    {
    }

    /// <summary>Opens the database file at <paramref name="filePath"/>, creating its folder when needed.</summary>
    public ProfileDatabase(string filePath, Action<string>? warn = null, TimeProvider? clock = null)
    {
        _warn = warn ?? Console.Error.WriteLine;
        FilePath = Path.GetFullPath(filePath);
        Connection = OpenOrRecover(clock ?? TimeProvider.System);
        if (int.TryParse(Environment.GetEnvironmentVariable(KillAtCommitVariable), out var killAt) && killAt > 0)
        {
            _killHook = _ => KillAt(killAt);
            raw.sqlite3_commit_hook(Connection.Handle, _killHook, null);
        }
    }

    private int KillAt(int commit)
    {
        if (++_commits == commit)
        {
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        }

        return 0;
    }

    /// <summary>The database file's full path.</summary>
    public string FilePath { get; }

    /// <summary>The open connection; it stays open until <see cref="Dispose"/>.</summary>
    public SqliteConnection Connection { get; }

    /// <summary>False when the file could not be used and this run keeps its data in memory only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Where a damaged file was moved on opening, or null when none was.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>
    /// What the player is told about the file on opening, or null when all is well: a damaged file, what was restored and
    /// where it is kept; or a file that could not be used, so that nothing of the run is saved.
    /// </summary>
    public string? Notice => _notices.Count == 0 ? null : string.Join("\n\n", _notices);

    private readonly List<string> _notices = new();

    /// <summary>Adds to what the player is told at the start about the profile (a store that found values it could not use).</summary>
    public void Tell(string notice) => _notices.Add(notice);

    /// <summary>True when the file did not exist before this run (or a damaged one was replaced), so no saved table is missing.</summary>
    public bool IsNew { get; private set; }

    /// <summary>True while deferred writes wait for their commit.</summary>
    public bool HasPendingWrites => _batchOpen;

    /// <summary>
    /// Runs the writes as one transaction that is on disk (fully synced) when this returns.
    /// Durable and deferred writes made inside it join it, so a grant and the flag that records it commit together.
    /// A write the disk refuses (full, read-only, locked by another program) is retried at once; when it still fails the
    /// writers keep it to write again, <see cref="WriteFailure"/> says why, and the game goes on from what it holds.
    /// </summary>
    public void Durable(Action writes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inDurable)
        {
            writes();
            return;
        }
        // What was deferred happened before: it must not be outlived by what comes after it.
        Flush();
        if (WriteFailure is not null)
        {
            // Earlier writes wait for their retry: these join them rather than reach the disk before them.
            Hold(writes);
            Retry();
            return;
        }
        Execute(Connection, "PRAGMA synchronous=FULL");
        try
        {
            if (!TryBegin("BEGIN IMMEDIATE"))
            {
                Hold(writes);
                Retry();
                return;
            }
            _inDurable = true;
            try
            {
                writes();
            }
            catch
            {
                Execute(Connection, "ROLLBACK");
                throw;
            }
            finally
            {
                _inDurable = false;
            }
            if (!TryCommit(static db => Execute(db.Connection, "COMMIT")))
            {
                Retry();
            }
        }
        finally
        {
            Execute(Connection, "PRAGMA synchronous=NORMAL");
        }
    }

    /// <summary>
    /// Runs the writes in the open batch (starting one), to be committed within <see cref="MaxDeferral"/>; inside a
    /// <see cref="Durable"/> call they join its transaction instead.
    /// </summary>
    public void Deferred(Action writes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inDurable)
        {
            writes();
            return;
        }
        if (WriteFailure is not null)
        {
            Hold(writes);
            return;
        }
        if (!_batchOpen)
        {
            if (!TryBegin(null))
            {
                Hold(writes);
                return;
            }
            _batchOpen = true;
            _batchAge.Restart();
        }
        writes();
    }

    /// <summary>Commits the batch once its first write is <see cref="MaxDeferral"/> old; the frame loop calls it every frame.</summary>
    public void CommitIfDue()
    {
        if (_batchOpen && _batchAge.Elapsed >= MaxDeferral)
        {
            Flush();
        }
        else if (WriteFailure is not null && _sinceFailure.Elapsed >= RetryInterval)
        {
            Retry();
        }
    }

    void IEngineSystem.OnFrameEnd() => CommitIfDue();

    /// <summary>Commits the deferred writes now; a failed commit is retried at once and then kept for later, as in <see cref="Durable"/>.</summary>
    public void Flush()
    {
        if (!_batchOpen || _disposed)
        {
            return;
        }

        _batchOpen = false;
        if (!TryCommit(static db => db.Step(ref db._commitBatch, "COMMIT")))
        {
            Retry();
        }
    }

    /// <summary>How often writes the disk refused are tried again while the game waits.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    /// <summary>Why the last write could not be saved ("disk full" and the like), or null while everything is saved.</summary>
    public string? WriteFailure { get; private set; }

    /// <summary>Raised when <see cref="WriteFailure"/> changes: saving has failed, or has come right again.</summary>
    public event Action? WriteFailureChanged;

    /// <summary>Takes part in every transaction: told when one committed, and asked to write again what a failed one lost.</summary>
    public void Register(IProfileWriter writer) => _writers.Add(writer);

    /// <summary>
    /// Runs one write statement of a writer in the open transaction. False when it did not run or failed for lack of room or
    /// access; the writer keeps the change for <see cref="IProfileWriter.Rewrite"/>, and the transaction is rolled back at its end.
    /// </summary>
    public bool Write(SqliteCommand command)
    {
        if (_holding)
        {
            return false;
        }

        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (IsRefusal(e))
        {
            _statementFailure ??= e;
            _holding = true;
            return false;
        }
    }

    /// <summary>Writes again, in one transaction, everything the failed writes lost; true when it is all saved now.</summary>
    public bool Retry()
    {
        if (_inDurable || _batchOpen || _disposed)
        {
            return false;
        }

        _sinceFailure.Restart();
        if (!TryBegin("BEGIN IMMEDIATE"))
        {
            return false;
        }

        _inDurable = true;
        try
        {
            foreach (var writer in _writers)
            {
                writer.Rewrite();
            }
        }
        finally
        {
            _inDurable = false;
        }
        if (!TryCommit(static db => Execute(db.Connection, "COMMIT")))
        {
            return false;
        }

        SetFailure(null);
        return true;
    }

    private readonly List<IProfileWriter> _writers = new();
    private readonly System.Diagnostics.Stopwatch _sinceFailure = new();
    private SqliteException? _statementFailure;
    private bool _holding;

    /// <summary>Runs writes without touching the file: the writers only note them for the next retry.</summary>
    private void Hold(Action writes)
    {
        _holding = true;
        _inDurable = true;
        try
        {
            writes();
        }
        finally
        {
            _inDurable = false;
            _holding = false;
        }
    }

    private bool TryBegin(string? sql)
    {
        try
        {
            if (sql is null)
            {
                Step(ref _beginBatch, "BEGIN");
            }
            else
            {
                Execute(Connection, sql);
            }

            return true;
        }
        catch (SqliteException e) when (IsRefusal(e))
        {
            SetFailure(e);
            return false;
        }
    }

    /// <summary>Commits unless a statement failed; on failure rolls back, so the writers keep what was in it.</summary>
    private bool TryCommit(Action<ProfileDatabase> commit)
    {
        var failure = _statementFailure;
        _statementFailure = null;
        _holding = false;
        if (failure is null)
        {
            try
            {
                commit(this);
                foreach (var writer in _writers)
                {
                    writer.Committed();
                }

                return true;
            }
            catch (SqliteException e) when (IsRefusal(e))
            {
                failure = e;
            }
        }
        try
        {
            Execute(Connection, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // The failed statement or commit already ended the transaction.
        }
        SetFailure(failure);
        return false;
    }

    private void SetFailure(SqliteException? e)
    {
        var reason = e is null ? null : Describe(e);
        if (reason is not null)
        {
            _sinceFailure.Restart();
        }

        if (reason == WriteFailure)
        {
            return;
        }

        if (reason is not null)
        {
            _warn($"Profile database {FilePath}: progress cannot be saved ({e!.Message.TrimEnd('.')}); it is kept and tried again.");
        }
        else
        {
            _warn($"Profile database {FilePath}: progress is saved again.");
        }

        WriteFailure = reason;
        WriteFailureChanged?.Invoke();
    }

    /// <summary>Errors of the disk or of access, which a later try may overcome; anything else is a fault of the program.</summary>
    private static bool IsRefusal(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_FULL or raw.SQLITE_IOERR or raw.SQLITE_READONLY
        or raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_CANTOPEN or raw.SQLITE_PERM;

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        raw.SQLITE_FULL => "disk full",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN => "the profile cannot be written",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is using the profile",
        _ => "disk error",
    };

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        if (WriteFailure is not null)
        {
            Retry();
        }

        if (WriteFailure is not null)
        {
            _warn($"Profile database {FilePath}: the progress of this run could not be saved ({WriteFailure}).");
        }

        _disposed = true;
        // Closing the last connection checkpoints the WAL into the main file.
        _beginBatch?.Dispose();
        _commitBatch?.Dispose();
        Connection.Dispose();
    }

    // The batch opens and commits several times a second in play: native statements prepared once allocate nothing.
    private sqlite3_stmt? _beginBatch;
    private sqlite3_stmt? _commitBatch;

    private void Step(ref sqlite3_stmt? statement, string sql)
    {
        if (statement is null && raw.sqlite3_prepare_v2(Connection.Handle, sql, out statement) != raw.SQLITE_OK)
        {
            throw new SqliteException(raw.sqlite3_errmsg(Connection.Handle).utf8_to_string(), raw.sqlite3_errcode(Connection.Handle));
        }

        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            throw new SqliteException(raw.sqlite3_errmsg(Connection.Handle).utf8_to_string(), result, raw.sqlite3_extended_errcode(Connection.Handle));
        }
    }

    private SqliteConnection OpenOrRecover(TimeProvider clock)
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
                _notices.Add($"Your saved game at {FilePath} is locked by another program, so nothing of this game will be saved. Close that program and start the game again.");
            }

            return OpenInMemory($"Cannot open profile database {FilePath} ({problem}); the file is left as it is");
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(connection!, clock);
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
        _notices.Add(salvage.RowsRestored == 0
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
        if (_notices.Count == 0)
        {
            _notices.Add($"Your saved game at {FilePath} could not be opened, so nothing of this game will be saved. Close the game and check the file and its folder.");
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
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Renames the file and its WAL, shared-memory and journal files to one dated name, then closes the
    /// connection. The renames come first because closing lets SQLite delete the WAL and shared-memory
    /// files, and the WAL of a damaged database may hold its latest good pages.
    /// </summary>
    private string MoveAside(SqliteConnection connection, TimeProvider clock)
    {
        try
        {
            var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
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
