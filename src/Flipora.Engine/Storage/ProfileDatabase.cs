using Microsoft.Data.Sqlite;
using Flipora.Engine.Core;

namespace Flipora.Engine.Storage;

/// <summary>
/// The player's profile database (<c>profile.db</c>), the one SQLite file that the preferences store and the goods store share:
/// opened (and recovered when damaged) by <see cref="ProfileOpener"/>, written through <see cref="ProfileWriteTiers"/>, and
/// holding its single connection until disposed.
/// </summary>
/// <remarks>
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

    /// <summary>The longest a deferred write waits for its commit.</summary>
    public static readonly TimeSpan MaxDeferral = TimeSpan.FromMilliseconds(200);

    /// <summary>How often writes the disk refused are tried again while the game waits.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Names the step (counted from 1 over the run) at which the process kills itself just before it reaches the disk: the
    /// steps are the commits and the renames of the profile's files. The durability tests crash a real run at each in turn.
    /// </summary>
    public const string KillAtCommitVariable = "FLIPORA_KILL_AT_COMMIT";

    private readonly Action<string> _warn;
    private readonly List<string> _notices;
    private readonly CommitBatch _batch;
    private readonly WriteFailureState _failure;
    private readonly ProfileWriteTiers _tiers;
    private readonly ProfileBackups _backups;
    private readonly bool _logged;
    private readonly WriterToken _token;
    // Held for as long as the connection: the native hook calls into it.
    private readonly CommitKillHook? _killHook;
    private bool _disposed;

    /// <summary>Opens <c>profile.db</c> in the data folder, creating the folder when needed.</summary>
    /// <param name="warn">Receives warnings about damaged or unusable files; the standard error stream when null.</param>
    /// <param name="clock">The run's wall clock (see <see cref="Clock"/>); the system clock when null.</param>
    public ProfileDatabase(DataPaths paths, Action<string>? warn = null, TimeProvider? clock = null)
        : this(Path.Combine(paths.DataDirectory, FileName), warn, clock)
    {
    }

    /// <summary>Opens the database file at <paramref name="filePath"/>, creating its folder when needed.</summary>
    public ProfileDatabase(string filePath, Action<string>? warn = null, TimeProvider? clock = null)
    {
        _warn = warn ?? Console.Error.WriteLine;
        FilePath = Path.GetFullPath(filePath);
        Clock = clock ?? TimeProvider.System;
        _killHook = CommitKillHook.FromEnvironment();
        var token = new WriterToken(Clock);
        _token = token;
        var opener = new ProfileOpener(FilePath, _warn, Clock, _killHook, token);
        Connection = opener.Open();
        IsPersistent = opener.IsPersistent;
        IsNew = opener.IsNew;
        DamagedFileMovedTo = opener.DamagedFileMovedTo;
        _notices = opener.Notices;
        _logged = opener.IsLogged;
        _batch = new CommitBatch(Connection, opener.IsLogged, token);
        _failure = new WriteFailureState(FilePath, _warn);
        _tiers = new ProfileWriteTiers(Connection, _batch, _failure, opener.IsLogged, token);
        _tiers.Stopped += () => _warn($"Profile database {FilePath}: this game stops saving ({StopReason}).");
        _backups = new ProfileBackups(FilePath, Clock, _killHook);
    }

    /// <summary>The database file's full path.</summary>
    public string FilePath { get; }

    /// <summary>The run's wall clock: what is kept in or beside the profile is dated by it, so a test can set the date.</summary>
    public TimeProvider Clock { get; }

    /// <summary>The open connection; it stays open until <see cref="Dispose"/>.</summary>
    public SqliteConnection Connection { get; }

    /// <summary>False when the file could not be used and this run keeps its data in memory only.</summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// Why this run may save nothing more and must stop, or null while it may save: another game took the profile over, or a
    /// saved balance changed under this run. Every write after it is dropped; the game is to stop and say so.
    /// </summary>
    public string? StopReason => _tiers.StopReason;

    /// <summary>Raised once, when <see cref="StopReason"/> is set.</summary>
    public event Action? Stopped
    {
        add => _tiers.Stopped += value;
        remove => _tiers.Stopped -= value;
    }

    /// <summary>Where a damaged file found on opening is kept, or null when none was found.</summary>
    public string? DamagedFileMovedTo { get; }

    /// <summary>
    /// What the player is told about the file on opening, or null when all is well: a damaged file, what was restored and
    /// where it is kept; or a file that could not be used, so that nothing of the run is saved.
    /// </summary>
    public string? Notice => _notices.Count == 0 ? null : string.Join("\n\n", _notices);

    /// <summary>Adds to what the player is told at the start about the profile (a store that found values it could not use).</summary>
    public void Tell(string notice) => _notices.Add(notice);

    /// <summary>True when the file did not exist before this run (or a damaged one was replaced), so no saved table is missing.</summary>
    public bool IsNew { get; }

    /// <summary>True while deferred writes wait for their commit.</summary>
    public bool HasPendingWrites => _batch.IsOpen;

    /// <summary>Why the last write could not be saved ("disk full" and the like), or null while everything is saved.</summary>
    public string? WriteFailure => _failure.Reason;

    /// <summary>Raised when <see cref="WriteFailure"/> changes: saving has failed, or has come right again.</summary>
    public event Action? WriteFailureChanged
    {
        add => _failure.Changed += value;
        remove => _failure.Changed -= value;
    }

    /// <summary>
    /// Runs the writes as one transaction that is on disk (fully synced) when this returns.
    /// Durable and deferred writes made inside it join it, so a grant and the flag that records it commit together.
    /// A write the disk refuses (full, read-only, locked by another program) is retried at once; when it still fails the
    /// writers keep it to write again, <see cref="WriteFailure"/> says why, and the game goes on from what it holds.
    /// </summary>
    public void Durable(Action writes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _tiers.Durable(writes);
    }

    /// <summary>
    /// Runs the writes in the open batch (starting one), to be committed within <see cref="MaxDeferral"/>; inside a
    /// <see cref="Durable"/> call they join its transaction instead.
    /// </summary>
    public void Deferred(Action writes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _tiers.Deferred(writes);
    }

    /// <summary>Commits the batch once its first write is <see cref="MaxDeferral"/> old; the frame loop calls it every frame.</summary>
    public void CommitIfDue()
    {
        if (_disposed)
        {
            return;
        }
        if (_batch.IsDue)
        {
            _tiers.Flush();
        }
        else if (_failure.IsRetryDue)
        {
            _tiers.Retry();
        }
        else if (_token.IsRenewalDue)
        {
            _tiers.Renew();
        }
    }

    void IEngineSystem.OnFrameEnd() => CommitIfDue();

    /// <summary>Commits the deferred writes now; a failed commit is retried at once and then kept for later, as in <see cref="Durable"/>.</summary>
    public void Flush()
    {
        if (!_disposed)
        {
            _tiers.Flush();
        }
    }

    /// <summary>A store added columns to its table: a logged profile logs its rows with them from now on.</summary>
    public void ColumnsChanged(string table)
    {
        if (_logged)
        {
            ProfileChangeLog.Relog(Connection, table);
        }
    }

    /// <summary>Takes part in every transaction: told when one committed, and asked to write again what a failed one lost.</summary>
    public void Register(IProfileWriter writer) => _tiers.Register(writer);

    /// <summary>
    /// Runs one write statement of a writer in the open transaction. False when it did not run or failed for lack of room or
    /// access; the writer keeps the change for <see cref="IProfileWriter.Rewrite"/>, and the transaction is rolled back at its end.
    /// </summary>
    public bool Write(SqliteCommand command) => _tiers.Write(command);

    /// <summary>
    /// Like <see cref="Write(SqliteCommand)"/> for a statement that must change a row (a balance changed by an amount, within
    /// its bounds): when it changes none, the file holds something other than what this run read, so the transaction is
    /// rolled back and the run stops saving with <paramref name="reason"/> (see <see cref="StopReason"/>).
    /// </summary>
    public bool Write(SqliteCommand command, string reason) => _tiers.Write(command, reason);

    /// <summary>Writes again, in one transaction, everything the failed writes lost; true when it is all saved now.</summary>
    public bool Retry() => !_disposed && _tiers.Retry();

    /// <summary>
    /// Keeps a good copy of the profile beside it, at most once every <see cref="ProfileBackups.MinInterval"/>: the deferred
    /// writes are committed first, the copy is checked, and the newest three good ones are kept. A damaged profile is restored
    /// from the newest. Called when a game ends; a copy that cannot be written is warned about and the game goes on.
    /// </summary>
    public void KeepGoodCopy()
    {
        if (_disposed || !IsPersistent)
        {
            return;
        }
        Flush();
        if (_batch.IsOpen || WriteFailure is not null || StopReason is not null)
        {
            return;
        }
        try
        {
            // Tables the stores created after the file was opened get logged before the copy, so every later change is.
            if (_logged)
            {
                ProfileChangeLog.LogNewTables(Connection);
            }
            if (_backups.Write(Connection) is { } held && _logged)
            {
                // What every kept copy holds need not be logged any more. Housekeeping, not a save: it is not numbered, but it
                // checks the writer's token as every write does.
                _tiers.Housekeeping(() => ProfileChangeLog.TrimTo(Connection, held));
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            ProfileSql.TryRollback(Connection);
            _warn($"Profile database {FilePath}: cannot keep a backup of it ({e.Message.TrimEnd('.')}).");
        }
    }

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
        if (StopReason is null)
        {
            _token.Release(Connection);
        }
        _disposed = true;
        _token.Dispose();
        // Closing the last connection checkpoints the WAL into the main file.
        _batch.Dispose();
        Connection.Dispose();
    }
}
