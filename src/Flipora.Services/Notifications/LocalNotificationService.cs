/*
 * Keeps notifications and their channels in two SQLite tables, over the connection of the
 * ProfileDatabase it is given. The constructor creates the tables; after that a channel must be
 * registered before Schedule accepts a notification for it. Changes go through Execute, which
 * turns a SqliteException into a warning, while GetScheduled and GetChannels let one reach the
 * caller. No timer runs here and nothing happens when a notification's time comes: its row stays
 * until a cancel call deletes it or the same id is scheduled again.
 */
using System.Globalization;
using Flipora.Engine.Storage;
using Flipora.Game.Services;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Notifications;

/// <summary>
/// Local notifications kept in the profile database, tables <c>notifications</c> and <c>notification_channels</c>.
/// The desktop shows nothing; a notification past its time stands for one that was shown, and cancelling removes it
/// either way.
/// </summary>
public sealed class LocalNotificationService : INotificationService, IDisposable
{
    /// <summary>
    /// Borrowed from the ProfileDatabase passed to the constructor, so Dispose leaves it open.
    /// </summary>
    private readonly SqliteConnection _connection;
    private readonly Action<string> _warn;
    private bool _disposed;

    /// <param name="database">The run's profile database.</param>
    /// <param name="warn">Receives warnings about refused notifications and changes that could not be saved.</param>
    public LocalNotificationService(ProfileDatabase database, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        _warn = warn ?? Flipora.Engine.Core.Log.Warning;
        _connection = database.Connection;
        // A failure here leaves the constructor as an exception, not as a warning, because the
        // table creation does not go through Execute.
        CreateTables(_connection);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        // Registering an id again updates its row instead of failing on the primary key, so
        // repeated registration is allowed.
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
        // Scheduling an id that is already kept replaces that notification. A null title or body
        // becomes empty text because both columns are NOT NULL. The "O" format keeps the offset
        // and the full precision, which GetScheduled parses back.
        Execute(
            "INSERT INTO notifications(id, channel, title, body, fire_at) VALUES($id, $channel, $title, $body, $fireAt) " +
            "ON CONFLICT(id) DO UPDATE SET channel = excluded.channel, title = excluded.title, body = excluded.body, fire_at = excluded.fire_at",
            ("$id", id), ("$channel", channelId), ("$title", title ?? ""), ("$body", body ?? ""),
            ("$fireAt", fireAt.ToString("O", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// An id without a row deletes nothing and gives no warning. CancelDisplayed runs the same
    /// statement, as the table does not record whether a notification was shown.
    /// </summary>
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
        // Sorted here and not in SQL because the stored text keeps each offset: 10:00+02:00 is
        // 08:00 UTC and comes before 09:00+00:00 of the same day, though its text sorts after it.
        // Equal times fall back to the id, which is unique, so the order is fixed even though
        // List.Sort is not stable.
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
        // Only bars further use through this object; the rows and the connection are left as they
        // are.
        _disposed = true;
    }

    private bool HasChannel(string channelId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM notification_channels WHERE id = $id";
        command.Parameters.AddWithValue("$id", channelId);
        try
        {
            // ExecuteScalar gives null when no row matches, so any value means the channel exists.
            return command.ExecuteScalar() is not null;
        }
        catch (SqliteException e)
        {
            _warn($"Cannot read the notification channels ({e.Message}).");
            // An unreadable table counts as an unregistered channel, so Schedule refuses the
            // notification instead of storing it unchecked.
            return false;
        }
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        // Checked outside the try block, so a call after Dispose throws and is not reduced to a
        // warning.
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

    private static void CreateTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // IF NOT EXISTS keeps the rows of earlier runs. The channel column has no foreign key; the
        // check in Schedule is what ties a notification to a registered channel.
        command.CommandText =
            "CREATE TABLE IF NOT EXISTS notification_channels(id TEXT PRIMARY KEY, name TEXT NOT NULL, description TEXT NOT NULL, importance INTEGER NOT NULL);" +
            "CREATE TABLE IF NOT EXISTS notifications(id INTEGER PRIMARY KEY, channel TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL, fire_at TEXT NOT NULL);";
        command.ExecuteNonQuery();
    }
}
