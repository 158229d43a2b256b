using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// The key/value preferences store: string keys to string values in the <c>prefs</c> table of the
/// profile database. A write is a durable transaction of its own, or joins the database's batch or the durable
/// transaction around it; a crash leaves either the old value or the new one. Changes not yet committed are held
/// here, read back from here and written again when the disk refused them. Main thread only.
/// </summary>
public sealed class PreferencesStore : IDisposable, IProfileWriter
{
    // Key to value (null: deleted) of every change since the last commit.
    private readonly Dictionary<string, string?> _uncommitted = new(StringComparer.Ordinal);

    private readonly ProfileDatabase _database;
    private readonly bool _ownsDatabase;

    // Prepared once: the game saves its whole record on every change, so Set and Get run often.
    private readonly SqliteCommand _set;
    private readonly SqliteParameter _setKey;
    private readonly SqliteParameter _setValue;
    private readonly SqliteCommand _get;
    private readonly SqliteParameter _getKey;
    private readonly SqliteCommand _exists;
    private readonly SqliteParameter _existsKey;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _all;
    private bool _disposed;

    /// <summary>
    /// A prefs table without the key and value columns (written by something else) is renamed out of the way, so its rows are
    /// kept for a person to look at and the store starts a fresh table instead of failing at every call.
    /// </summary>
    private static void KeepAsideIfMisshapen(SqliteConnection connection, string file, TimeProvider clock, Action<string> warn)
    {
        var columns = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }
        if (columns.Count == 0 || columns.Contains("key") && columns.Contains("value"))
        {
            return;
        }
        var aside = $"prefs_damaged_{clock.GetLocalNow():yyyyMMddHHmmss}";
        using (var rename = connection.CreateCommand())
        {
            rename.CommandText = $"ALTER TABLE prefs RENAME TO \"{aside}\"";
            rename.ExecuteNonQuery();
        }
        warn($"Profile database {file}: the prefs table had the columns ({string.Join(", ", columns)}); kept it as {aside} and started a fresh one.");
    }

    /// <summary>Uses a database that others share; disposing the store leaves it open unless it is handed over.</summary>
    /// <param name="ownsDatabase">True to close the database when the store is disposed.</param>
    /// <param name="warn">Told when a prefs table of the wrong shape is kept aside; standard error when none is given.</param>
    public PreferencesStore(ProfileDatabase database, bool ownsDatabase = false, Action<string>? warn = null)
    {
        _database = database;
        _ownsDatabase = ownsDatabase;
        var connection = database.Connection;

        KeepAsideIfMisshapen(connection, database.FilePath, database.Clock, warn ?? Console.Error.WriteLine);
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }

        _set = CreateKeyed(connection,
            "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            out _setKey);
        _setValue = _set.Parameters.Add("$value", SqliteType.Text);
        _get = CreateKeyed(connection, "SELECT value FROM prefs WHERE key = $key", out _getKey);
        _exists = CreateKeyed(connection, "SELECT 1 FROM prefs WHERE key = $key", out _existsKey);
        _delete = CreateKeyed(connection, "DELETE FROM prefs WHERE key = $key", out _deleteKey);
        _all = connection.CreateCommand();
        _all.CommandText = "SELECT key, value FROM prefs ORDER BY key";

        _set.Prepare();
        _get.Prepare();
        _exists.Prepare();
        _delete.Prepare();
        _all.Prepare();
        database.Register(this);
    }

    /// <summary>Opens the profile database in the data folder for this store alone and closes it on dispose.</summary>
    public static PreferencesStore Open(DataPaths paths, Action<string>? warn = null) =>
        new(new ProfileDatabase(paths, warn), ownsDatabase: true, warn);

    public ProfileDatabase Database => _database;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing what was there.</summary>
    public void Set(string key, string value)
    {
        Check(key, value);
        _database.Durable(() => Write(key, value));
    }

    /// <summary>Like <see cref="Set"/>, in the database's batch that is committed a fraction of a second later.</summary>
    public void SetDeferred(string key, string value)
    {
        Check(key, value);
        _database.Deferred(() => Write(key, value));
    }

    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_uncommitted.TryGetValue(key, out var held))
        {
            return held;
        }

        _getKey.Value = key;
        return _get.ExecuteScalar() as string;
    }

    void IProfileWriter.Committed() => _uncommitted.Clear();

    void IProfileWriter.Rewrite()
    {
        foreach (var (key, value) in _uncommitted)
        {
            Execute(key, value);
        }
    }

    private void Check(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
    }

    private void Write(string key, string? value)
    {
        _uncommitted[key] = value;
        Execute(key, value);
    }

    private void Execute(string key, string? value)
    {
        if (value is null)
        {
            _deleteKey.Value = key;
            _database.Write(_delete);
        }
        else
        {
            _setKey.Value = key;
            _setValue.Value = value;
            _database.Write(_set);
        }
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string Get(string key, string defaultValue) => Get(key) ?? defaultValue;

    public bool Exists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_uncommitted.TryGetValue(key, out var held))
        {
            return held is not null;
        }

        _existsKey.Value = key;
        return _exists.ExecuteScalar() != null;
    }

    /// <summary>Removes the key; false when it was not there.</summary>
    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        var existed = Exists(key);
        _database.Durable(() => Write(key, null));
        return existed;
    }

    /// <summary>Every entry, sorted by key (ordinal on the UTF-8 bytes), for dumping the saved state.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        ThrowIfDisposed();
        var entries = new List<KeyValuePair<string, string>>();
        using var reader = _all.ExecuteReader();
        while (reader.Read())
        {
            entries.Add(new KeyValuePair<string, string>(reader.GetString(0), reader.GetString(1)));
        }

        return entries;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _set.Dispose();
        _get.Dispose();
        _exists.Dispose();
        _delete.Dispose();
        _all.Dispose();
        if (_ownsDatabase)
        {
            _database.Dispose();
        }
    }

    private static SqliteCommand CreateKeyed(SqliteConnection connection, string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
