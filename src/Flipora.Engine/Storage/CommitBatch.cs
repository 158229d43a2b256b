using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// The open batch of deferred writes: begun by the first of them, due for its commit <see cref="ProfileDatabase.MaxDeferral"/>
/// later. The batch opens and commits several times a second in play, so its two statements (and the one numbering it) are native ones prepared once,
/// which allocate nothing.
/// </summary>
internal sealed class CommitBatch : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly System.Diagnostics.Stopwatch _age = new();
    private readonly bool _numbered;
    private readonly WriterToken _token;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _next;
    private sqlite3_stmt? _rollback;
    private sqlite3_stmt? _commit;

    /// <param name="numbered">True to number each batch as a transaction of the change log.</param>
    public CommitBatch(SqliteConnection connection, bool numbered, WriterToken token)
    {
        _connection = connection;
        _numbered = numbered;
        _token = token;
    }

    /// <summary>True while deferred writes wait for their commit.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True once the batch's first write is <see cref="ProfileDatabase.MaxDeferral"/> old.</summary>
    public bool IsDue => IsOpen && _age.Elapsed >= ProfileDatabase.MaxDeferral;

    /// <summary>
    /// Begins the transaction; the batch counts as open only when <see cref="Opened"/> says so. False (rolled back) when the
    /// profile's writer row holds another game's token.
    /// </summary>
    public bool Begin()
    {
        Step(ref _begin, "BEGIN");
        try
        {
            if (_numbered)
            {
                Step(ref _next, ProfileChangeLog.NextTransaction);
            }
            if (!_token.Holds(_connection))
            {
                Step(ref _rollback, "ROLLBACK");
                return false;
            }
            return true;
        }
        catch (SqliteException)
        {
            TryRollback();
            throw;
        }
    }

    /// <summary>
    /// Renews the writer's claim in a transaction of its own, outside any batch; false (rolled back) when the row holds
    /// another game's token.
    /// </summary>
    public bool Renew()
    {
        Step(ref _begin, "BEGIN");
        try
        {
            if (!_token.Holds(_connection))
            {
                Step(ref _rollback, "ROLLBACK");
                return false;
            }
            Step(ref _commit, "COMMIT");
            return true;
        }
        catch (SqliteException)
        {
            TryRollback();
            throw;
        }
    }

    public void Opened()
    {
        IsOpen = true;
        _age.Restart();
    }

    /// <summary>The batch ends: its commit follows, and a write after it starts the next one.</summary>
    public void Close() => IsOpen = false;

    public void Commit() => Step(ref _commit, "COMMIT");

    public void Dispose()
    {
        _begin?.Dispose();
        _next?.Dispose();
        _rollback?.Dispose();
        _commit?.Dispose();
    }

    /// <summary>A rollback after a failed statement, which a full or failing disk may already have rolled back.</summary>
    private void TryRollback()
    {
        try
        {
            Step(ref _rollback, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // No transaction was left open.
        }
    }

    private void Step(ref sqlite3_stmt? statement, string sql)
    {
        if (statement is null && raw.sqlite3_prepare_v2(_connection.Handle, sql, out statement) != raw.SQLITE_OK)
        {
            throw new SqliteException(raw.sqlite3_errmsg(_connection.Handle).utf8_to_string(), raw.sqlite3_errcode(_connection.Handle));
        }
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            throw new SqliteException(raw.sqlite3_errmsg(_connection.Handle).utf8_to_string(), result, raw.sqlite3_extended_errcode(_connection.Handle));
        }
    }
}
