using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// The two tiers of writes and what happens when the disk refuses them. A durable write is one transaction synced before it
/// returns; a deferred one joins the open <see cref="CommitBatch"/>. Writes the disk refused are held by their writers and
/// written again, all in one transaction, by <see cref="Retry"/>; until then new writes join them rather than reach the disk first.
/// </summary>
internal sealed class ProfileWriteTiers
{
    private readonly SqliteConnection _connection;
    private readonly CommitBatch _batch;
    private readonly WriteFailureState _failure;
    private readonly List<IProfileWriter> _writers = new();
    private SqliteException? _statementFailure;
    private bool _holding;
    private readonly bool _numbered;
    private readonly WriterToken _token;
    private bool _inDurable;
    private string? _conflict;

    /// <param name="numbered">True to number each transaction for the change log.</param>
    public ProfileWriteTiers(SqliteConnection connection, CommitBatch batch, WriteFailureState failure, bool numbered, WriterToken token)
    {
        _connection = connection;
        _batch = batch;
        _failure = failure;
        _numbered = numbered;
        _token = token;
    }

    /// <summary>
    /// Why this run may write no more (another game took the profile, or changed a balance under it), or null while it may.
    /// Set once; every write after it is only noted by its writer, never saved.
    /// </summary>
    public string? StopReason { get; private set; }

    public event Action? Stopped;

    public void Register(IProfileWriter writer) => _writers.Add(writer);

    public void Durable(Action writes)
    {
        if (_inDurable)
        {
            writes();
            return;
        }
        // What was deferred happened before: it must not be outlived by what comes after it.
        Flush();
        if (StopReason is not null)
        {
            Hold(writes);
            return;
        }
        if (_failure.Reason is not null)
        {
            // Earlier writes wait for their retry: these join them rather than reach the disk before them.
            Hold(writes);
            Retry();
            return;
        }
        ProfileSql.Execute(_connection, "PRAGMA synchronous=FULL");
        try
        {
            if (!TryBegin(batch: false))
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
                Rollback();
                throw;
            }
            finally
            {
                _inDurable = false;
            }
            if (!TryCommit(batch: false))
            {
                Retry();
            }
        }
        finally
        {
            ProfileSql.Execute(_connection, "PRAGMA synchronous=NORMAL");
        }
    }

    public void Deferred(Action writes)
    {
        if (_inDurable)
        {
            writes();
            return;
        }
        if (_failure.Reason is not null || StopReason is not null)
        {
            Hold(writes);
            return;
        }
        if (!_batch.IsOpen)
        {
            if (!TryBegin(batch: true))
            {
                Hold(writes);
                return;
            }
            _batch.Opened();
        }
        writes();
    }

    public void Flush()
    {
        if (!_batch.IsOpen)
        {
            return;
        }
        _batch.Close();
        if (!TryCommit(batch: true))
        {
            Retry();
        }
    }

    public bool Write(SqliteCommand command, string? unlessChanged = null)
    {
        if (_holding)
        {
            return false;
        }
        try
        {
            if (command.ExecuteNonQuery() == 0 && unlessChanged is not null)
            {
                // The file no longer holds what this run read from it: nothing more of the transaction may be written.
                _conflict ??= unlessChanged;
                _holding = true;
                return false;
            }
            return true;
        }
        catch (SqliteException e) when (WriteFailureState.IsRefusal(e))
        {
            _statementFailure ??= e;
            _holding = true;
            return false;
        }
    }

    public bool Retry()
    {
        if (_inDurable || _batch.IsOpen || StopReason is not null)
        {
            return false;
        }
        _failure.Tried();
        if (!TryBegin(batch: false))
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
        if (!TryCommit(batch: false))
        {
            return false;
        }
        _failure.Set(null);
        return true;
    }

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

    /// <summary>Begins the batch's transaction, or an immediate one that takes the write lock at once.</summary>
    private bool TryBegin(bool batch)
    {
        try
        {
            if (batch)
            {
                if (!_batch.Begin())
                {
                    Stop(TakenOver);
                    return false;
                }
            }
            else
            {
                ProfileSql.Execute(_connection, "BEGIN IMMEDIATE");
                if (_numbered)
                {
                    Numbered();
                }
                if (!HoldsToken())
                {
                    Rollback();
                    Stop(TakenOver);
                    return false;
                }
            }
            return true;
        }
        catch (SqliteException e) when (WriteFailureState.IsRefusal(e))
        {
            _failure.Set(e);
            return false;
        }
    }

    /// <summary>Runs writes that are no save of the game (the log's trim) in a transaction of their own, unnumbered.</summary>
    public void Housekeeping(Action writes)
    {
        if (StopReason is not null)
        {
            return;
        }
        ProfileSql.Execute(_connection, "BEGIN IMMEDIATE");
        if (!HoldsToken())
        {
            Rollback();
            Stop(TakenOver);
            return;
        }
        writes();
        ProfileSql.Execute(_connection, "COMMIT");
        _token.Ended(committed: true);
    }

    /// <summary>
    /// Renews the writer's claim when no transaction is open and nothing waits for a retry (their commits renew it); a disk
    /// that refuses it now is tried again a renewal later, not at every frame.
    /// </summary>
    public void Renew()
    {
        if (StopReason is not null || _inDurable || _batch.IsOpen || _failure.Reason is not null)
        {
            return;
        }
        try
        {
            if (!_batch.Renew())
            {
                Stop(TakenOver);
            }
        }
        catch (SqliteException e) when (WriteFailureState.IsRefusal(e))
        {
            // Not a save: the player is told of a refusing disk by the next one.
            _token.Postpone();
        }
    }

    private const string TakenOver = "another game has opened the profile since this one started";

    private bool HoldsToken()
    {
        try
        {
            return _token.Holds(_connection);
        }
        catch (SqliteException)
        {
            Rollback();
            throw;
        }
    }

    private void Stop(string reason)
    {
        if (StopReason is not null)
        {
            return;
        }
        StopReason = reason;
        Stopped?.Invoke();
    }

    private void Numbered()
    {
        try
        {
            ProfileSql.Execute(_connection, ProfileChangeLog.NextTransaction);
        }
        catch (SqliteException)
        {
            Rollback();
            throw;
        }
    }

    /// <summary>Commits unless a statement failed; on failure rolls back, so the writers keep what was in it.</summary>
    private bool TryCommit(bool batch)
    {
        var failure = _statementFailure;
        var conflict = _conflict;
        _statementFailure = null;
        _conflict = null;
        _holding = false;
        if (conflict is not null)
        {
            Rollback();
            _token.Ended(committed: false);
            Stop(conflict);
            return false;
        }
        if (failure is null)
        {
            try
            {
                if (batch)
                {
                    _batch.Commit();
                }
                else
                {
                    ProfileSql.Execute(_connection, "COMMIT");
                }
                _token.Ended(committed: true);
                foreach (var writer in _writers)
                {
                    writer.Committed();
                }
                return true;
            }
            catch (SqliteException e) when (WriteFailureState.IsRefusal(e))
            {
                failure = e;
            }
        }
        Rollback();
        _token.Ended(committed: false);
        _failure.Set(failure);
        return false;
    }

    private void Rollback() => ProfileSql.TryRollback(_connection);
}
