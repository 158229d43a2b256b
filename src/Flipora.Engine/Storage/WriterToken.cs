using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// The running game's claim on the profile: a row holding a token of this run, the time the claim was last renewed and the
/// process that holds it (its id and start time). The game renews it every <see cref="HeartbeatInterval"/> and in every write transaction, which finds
/// no row to renew once another game took the claim, is rolled back, and stops that game. A start that finds the claim held
/// by a running process and renewed within <see cref="StaleAfter"/> takes nothing: the game playing keeps the profile and the
/// new one stops before it writes. A claim gone stale, or held by a process that is gone (a killed or closed game), is taken over, so a restart
/// after a crash need not wait.
/// </summary>
/// <remarks>
/// The renewal is wall time (milliseconds since 1970 by the run's clock): it is the one time that two processes, and a start
/// after a reboot, read alike. When the next renewal is due is measured on a monotonic watch, so a clock set back cannot
/// stop the renewals. Earlier builds wrote only <c>id</c> and <c>token</c>; the other columns have defaults, so such a row
/// reads as stale and those builds' check by token keeps working.
/// </remarks>
internal sealed class WriterToken : IDisposable
{
    public const string Table = "profile_writer";

    /// <summary>How often the running game renews its claim.</summary>
    public static readonly TimeSpan HeartbeatInterval = TimeSpan.FromSeconds(2);

    /// <summary>A claim not renewed for this long (four renewals missed) belongs to no running game.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(8);

    private readonly TimeProvider _clock;
    private readonly string _token = Guid.NewGuid().ToString("N");
    private readonly Stopwatch _sinceRenewal = new();
    private sqlite3_stmt? _renew;
    private sqlite3? _renewHandle;

    public WriterToken(TimeProvider clock)
    {
        _clock = clock;
        // The token is a literal of the statement, so it is prepared once and binds only the time per transaction.
        RenewSql = $"UPDATE main.{Table} SET renewed = ?1 WHERE id = 1 AND token = '{_token}'";
    }

    private string RenewSql { get; }

    /// <summary>True once this run's claim is committed; until then a write transaction makes it.</summary>
    public bool IsClaimed { get; set; }

    /// <summary>True while the open transaction makes the claim; its commit makes it this run's.</summary>
    public bool Claiming { get; private set; }

    /// <summary>True when the claim is this run's and its renewal is due.</summary>
    public bool IsRenewalDue => IsClaimed && _sinceRenewal.Elapsed >= HeartbeatInterval;

    /// <summary>A renewal the disk refused is tried again an interval later.</summary>
    public void Postpone() => _sinceRenewal.Restart();

    /// <summary>
    /// Inside a write transaction: creates the row's table (or the columns an earlier build did not write) and writes this run's
    /// token into it.
    /// </summary>
    public void Claim(SqliteConnection connection)
    {
        ProfileSql.Execute(connection, $"CREATE TABLE IF NOT EXISTS main.{Table}(id INTEGER PRIMARY KEY CHECK (id = 1), token TEXT NOT NULL, " +
            "renewed INTEGER NOT NULL DEFAULT 0, pid INTEGER NOT NULL DEFAULT 0, started INTEGER NOT NULL DEFAULT 0)");
        var columns = Columns(connection);
        foreach (var column in (ReadOnlySpan<string>)["renewed", "pid", "started"])
        {
            if (!columns.Contains(column))
            {
                ProfileSql.Execute(connection, $"ALTER TABLE main.{Table} ADD COLUMN {column} INTEGER NOT NULL DEFAULT 0");
            }
        }
        ProfileSql.Execute(connection, $"INSERT OR REPLACE INTO main.{Table}(id, token, renewed, pid, started) VALUES(1, '{_token}', {Now()}, {Environment.ProcessId}, {OwnStart.Value})");
        _sinceRenewal.Restart();
    }

    /// <summary>
    /// Whether the file's claim belongs to another game that is playing now: renewed within <see cref="StaleAfter"/> (either
    /// way, a clock set back counts too) by a process that still runs.
    /// </summary>
    public bool HeldByAnother(SqliteConnection connection)
    {
        if (!Columns(connection).Contains("started"))
        {
            // No row, or one of an earlier build, which never renews it.
            return false;
        }
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT token, renewed, pid, started FROM main.{Table} WHERE id = 1";
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.GetString(0) == _token)
        {
            return false;
        }
        var age = Math.Abs(Now() - reader.GetInt64(1));
        return age < (long)StaleAfter.TotalMilliseconds && IsRunning(reader.GetInt64(2), reader.GetInt64(3));
    }

    /// <summary>
    /// Inside the open write transaction: claims the row when this run has not yet (its start could not write), else renews
    /// the claim; false when the row holds another game's token.
    /// </summary>
    public bool Holds(SqliteConnection connection)
    {
        if (!IsClaimed)
        {
            if (HeldByAnother(connection))
            {
                return false;
            }
            Claim(connection);
            Claiming = true;
            return true;
        }
        return Renew(connection);
    }

    /// <summary>The transaction ended: committed, the claim it made holds; rolled back, it is made again by the next.</summary>
    public void Ended(bool committed)
    {
        IsClaimed |= committed && Claiming;
        Claiming = false;
    }

    /// <summary>
    /// Inside the open write transaction: dates this run's claim now, by a statement prepared once (no allocation in play);
    /// false when the row holds another token.
    /// </summary>
    private bool Renew(SqliteConnection connection)
    {
        var handle = connection.Handle!;
        if (_renew is null || _renewHandle != handle)
        {
            _renew?.Dispose();
            if (raw.sqlite3_prepare_v2(handle, RenewSql, out _renew) != raw.SQLITE_OK)
            {
                _renew = null;
                throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), raw.sqlite3_errcode(handle));
            }
            _renewHandle = handle;
        }
        raw.sqlite3_bind_int64(_renew, 1, Now());
        var result = raw.sqlite3_step(_renew);
        raw.sqlite3_reset(_renew);
        if (result != raw.SQLITE_DONE)
        {
            throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), result, raw.sqlite3_extended_errcode(handle));
        }
        var holds = raw.sqlite3_changes(handle) == 1;
        if (holds)
        {
            _sinceRenewal.Restart();
        }
        return holds;
    }

    /// <summary>
    /// Outside any transaction, when this run closes: its claim is given up, so a start in the next seconds need not take the
    /// process that closed it (still running a tool or a test) for a game in play.
    /// </summary>
    public void Release(SqliteConnection connection)
    {
        if (!IsClaimed)
        {
            return;
        }
        try
        {
            ProfileSql.Execute(connection, $"UPDATE main.{Table} SET renewed = 0 WHERE id = 1 AND token = '{_token}'");
        }
        catch (SqliteException)
        {
            // A disk that refuses it leaves the claim to go stale.
        }
    }

    public void Dispose()
    {
        _renew?.Dispose();
        _renew = null;
    }

    private static readonly Lazy<long> OwnStart = new(() =>
    {
        using var own = Process.GetCurrentProcess();
        return StartOf(own);
    });

    private static long StartOf(Process process) => new DateTimeOffset(process.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static HashSet<string> Columns(SqliteConnection connection)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name FROM pragma_table_info('{Table}', 'main')";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }
        return columns;
    }

    /// <summary>
    /// Whether another game runs as that process. A claim of this very process was made by an earlier open of the file in it
    /// (a tool or a reopened profile), never by a second game: it is taken over as before.
    /// </summary>
    private static bool IsRunning(long pid, long started)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }
        try
        {
            // Process ids come round again soon on a busy machine: the start time tells the game from a later process.
            using var process = Process.GetProcessById((int)pid);
            return !process.HasExited && Math.Abs(StartOf(process) - started) < 1000;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
