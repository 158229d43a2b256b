using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Whether the disk is refusing the profile's writes, why, and when to try again; warns once per change of reason, so a full disk
/// is not reported on every frame.
/// </summary>
internal sealed class WriteFailureState
{
    private readonly string _filePath;
    private readonly Action<string> _warn;
    private readonly System.Diagnostics.Stopwatch _sinceFailure = new();

    public WriteFailureState(string filePath, Action<string> warn)
    {
        _filePath = filePath;
        _warn = warn;
    }

    /// <summary>Why the last write could not be saved ("disk full" and the like), or null while everything is saved.</summary>
    public string? Reason { get; private set; }

    public event Action? Changed;

    /// <summary>True when writes are refused and <see cref="ProfileDatabase.RetryInterval"/> has passed since the last try.</summary>
    public bool IsRetryDue => Reason is not null && _sinceFailure.Elapsed >= ProfileDatabase.RetryInterval;

    /// <summary>A try begins now: the next one is due an interval later.</summary>
    public void Tried() => _sinceFailure.Restart();

    /// <summary>Records the outcome of a write: the refusal it met, or null when it reached the disk.</summary>
    public void Set(SqliteException? e)
    {
        var reason = e is null ? null : Describe(e);
        if (reason is not null)
        {
            _sinceFailure.Restart();
        }
        if (reason == Reason)
        {
            return;
        }
        if (reason is not null)
        {
            _warn($"Profile database {_filePath}: progress cannot be saved ({e!.Message.TrimEnd('.')}); it is kept and tried again.");
        }
        else
        {
            _warn($"Profile database {_filePath}: progress is saved again.");
        }
        Reason = reason;
        Changed?.Invoke();
    }

    /// <summary>Errors of the disk or of access, which a later try may overcome; anything else is a fault of the program.</summary>
    public static bool IsRefusal(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_FULL or raw.SQLITE_IOERR or raw.SQLITE_READONLY
        or raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_CANTOPEN or raw.SQLITE_PERM;

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        raw.SQLITE_FULL => "disk full",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN => "the profile cannot be written",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is using the profile",
        _ => "disk error",
    };
}
