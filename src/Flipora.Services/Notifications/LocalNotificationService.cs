using System.Globalization;
using Flipora.Game.Services;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Notifications;

/// <summary>
/// Local notifications kept in the profile database, tables <c>notifications</c> and <c>notification_channels</c>,
/// on a connection of its own. The desktop shows nothing; a notification past its time stands for one that was shown,
/// and cancelling removes it either way. A file that cannot be used leaves the run with notifications in memory.
/// </summary>
public sealed class LocalNotificationService : INotificationService, IDisposable
{
    private const int BusyTimeoutMilliseconds = 2000;

    private readonly SqliteConnection _connection;
    private readonly Action<string> _warn;
    private bool _disposed;

    /// <param name="databasePath">The profile database, usually <c>profile.db</c> in the data folder.</param>
    /// <param name="warn">Receives warnings about a file that cannot be used and refused notifications.</param>
    public LocalNotificationService(string databasePath, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        _warn = warn ?? Flipora.Engine.Core.Log.Warning;
        DatabasePath = databasePath;
        _connection = OpenOrInMemory(databasePath);
    }

    public string DatabasePath { get; }

    /// <summary>False when the file could not be used and notifications of this run are not kept.</summary>
    public bool IsPersistent { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        Execute(
            "INSERT INTO notification_channels(id, name, description, importance) VALUES($id, $name, $description, $importance) " +
            "ON CONFLICT(id) DO UPDATE SET name = excluded.name, description = excluded.description, importance = excluded.importance",
            ("$id", channel.Id), ("$name", channel.Name), ("$description", channel.Description), ("$importance", channel.Importance));
    }

    public void Schedule(int id, string channelId, string title, string body, DateTimeOffset fireAt)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        if (!HasChannel(channelId))
        {
            // A device refuses notifications on a channel that was never registered; so do we.
            _warn($"Notification {id} not scheduled: channel \"{channelId}\" is not registered.");
            return;
        }
        Execute(
            "INSERT INTO notifications(id, channel, title, body, fire_at) VALUES($id, $channel, $title, $body, $fireAt) " +
            "ON CONFLICT(id) DO UPDATE SET channel = excluded.channel, title = excluded.title, body = excluded.body, fire_at = excluded.fire_at",
            ("$id", id), ("$channel", channelId), ("$title", title ?? ""), ("$body", body ?? ""),
            ("$fireAt", fireAt.ToString("O", CultureInfo.InvariantCulture)));
    }

    public void CancelScheduled(int id) => Execute("DELETE FROM notifications WHERE id = $id", ("$id", id));

    public void CancelDisplayed(int id) => Execute("DELETE FROM notifications WHERE id = $id", ("$id", id));

    public void CancelAllScheduled() => Execute("DELETE FROM notifications");

    public void CancelAllDisplayed() => Execute("DELETE FROM notifications");

    /// <summary>The kept notifications, soonest first.</summary>
    public IReadOnlyList<ScheduledNotification> GetScheduled()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT id, channel, title, body, fire_at FROM notifications";
        using var reader = command.ExecuteReader();
        var list = new List<ScheduledNotification>();
        while (reader.Read())
        {
            var fireAt = DateTimeOffset.Parse(reader.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            list.Add(new ScheduledNotification(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), fireAt));
        }
        list.Sort(static (a, b) => a.FireAt.CompareTo(b.FireAt) is var c && c != 0 ? c : a.Id.CompareTo(b.Id));
        return list;
    }

    public IReadOnlyList<NotificationChannel> GetChannels()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT id, name, description, importance FROM notification_channels ORDER BY id";
        using var reader = command.ExecuteReader();
        var list = new List<NotificationChannel>();
        while (reader.Read())
        {
            list.Add(new NotificationChannel
            {
                Id = reader.GetString(0),
                Name = reader.GetString(1),
                Description = reader.GetString(2),
                Importance = reader.GetInt32(3),
            });
        }
        return list;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _connection.Dispose();
    }

    private bool HasChannel(string channelId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM notification_channels WHERE id = $id";
        command.Parameters.AddWithValue("$id", channelId);
        try
        {
            return command.ExecuteScalar() is not null;
        }
        catch (SqliteException e)
        {
            _warn($"Cannot read the notification channels ({e.Message}).");
            return false;
        }
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Notifications are a courtesy; a locked or failing file must not stop the game.
            _warn($"Notification change not saved ({e.Message}).");
        }
    }

    private SqliteConnection OpenOrInMemory(string databasePath)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(databasePath));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            var connection = Open(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // One connection for the run; a pooled handle would keep the file open after Dispose.
                Pooling = false,
                DefaultTimeout = BusyTimeoutMilliseconds / 1000,
            }.ToString());
            IsPersistent = true;
            return connection;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _warn($"Cannot keep notifications in {databasePath} ({e.Message}); they last for this run only.");
            IsPersistent = false;
            return Open("Data Source=:memory:");
        }
    }

    private static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText =
                $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds};" +
                "CREATE TABLE IF NOT EXISTS notification_channels(id TEXT PRIMARY KEY, name TEXT NOT NULL, description TEXT NOT NULL, importance INTEGER NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS notifications(id INTEGER PRIMARY KEY, channel TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL, fire_at TEXT NOT NULL);";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
