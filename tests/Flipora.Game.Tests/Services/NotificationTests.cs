/*
 * Checks the notification service and the static LocalNotificationsWrapper against a real database
 * file in a temporary folder. Start opens a service on that file and builds a harness that
 * registers it together with a clock the test controls; wrapper calls then reach that service.
 * Each OpenService call creates its own ProfileDatabase, so reopening the file shows what was
 * stored and not what an instance remembers.
 */
using Flipora.Engine.Storage;
using Flipora.Game.Services;
using Flipora.Services.Notifications;

namespace Flipora.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    private const string Title = "Flipora";
    private const string Text = "Get your flipper fingers ready for play!";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Time moves only when a test assigns Now, so fire times can be compared exactly.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero));
    private ServiceHarness? _harness;

    private readonly List<ProfileDatabase> _databases = [];

    private string DatabasePath => _folder.File("profile.db");

    /// <summary>The service on a connection of its own to the file, as a later run of the game would open it.</summary>
    private LocalNotificationService OpenService(string path, Action<string>? warn = null)
    {
        var database = new ProfileDatabase(path);
        _databases.Add(database);
        return new LocalNotificationService(database, warn);
    }

    public void Dispose()
    {
        // The folder goes last, because a database file that is still open can block its deletion
        // on some systems.
        _harness?.Dispose();
        foreach (var database in _databases)
        {
            database.Dispose();
        }
        _folder.Dispose();
    }

    [Fact]
    public void Reminders_replace_each_other_across_launches_and_survive_reopening()
    {
        // First launch: nothing to cancel under id 0, reminder 1 for 23 hours later.
        Launch(previousId: 0);
        // 82800 seconds are 23 hours, so a launch at 10:00 on 1 May expects a reminder at 09:00 on
        // 2 May.
        var first = Scheduled();
        Assert.Equal([new ScheduledNotification(1, "game", Title, Text, _clock.Now.AddSeconds(82800))], first);

        // Second launch two hours later: reminder 1 is cancelled, reminder 2 fires 23 hours after this launch.
        _clock.Now = _clock.Now.AddHours(2);
        Launch(previousId: 1);

        // Comparing the whole list also proves that reminder 1 is gone. The clock now stands at
        // 12:00, which puts reminder 2 at 11:00 the next day.
        Assert.Equal([new ScheduledNotification(2, "game", Title, Text, _clock.Now.AddSeconds(82800))], Scheduled());
        using var reopened = OpenService(DatabasePath);
        // Both launches went through the wrapper, yet one channel is stored: registering the same
        // id again adds no second entry.
        var channel = Assert.Single(reopened.GetChannels());
        Assert.Equal(("game", "Game Notifications", "Game Notifications", 3), (channel.Id, channel.Name, channel.Description, channel.Importance));
    }

    [Fact]
    public void A_disabled_notification_registers_no_channel_and_schedules_nothing()
    {
        using var notifications = Start();

        LocalNotificationsWrapper.SendNotificationSimple(4, 60, Title, Text, isNotificationEnabled: false);

        // The channel list must be empty too, so the enabled flag has to be honoured before the
        // channel is registered and not just before scheduling.
        Assert.Empty(notifications.GetChannels());
        Assert.Empty(notifications.GetScheduled());
    }

    [Fact]
    public void Cancelling_all_clears_every_kept_notification()
    {
        using var notifications = Start();
        LocalNotificationsWrapper.SendNotificationSimple(1, 60, "a", "b", true);
        // The negative delay gives a fire time one minute in the past, so cancelling has to clear
        // overdue entries as well as coming ones.
        LocalNotificationsWrapper.SendNotificationSimple(2, -60, "c", "d", true);

        LocalNotificationsWrapper.CancelAllNotifications();

        Assert.Empty(notifications.GetScheduled());
    }

    [Fact]
    public void The_service_refuses_an_unregistered_channel_and_replaces_by_id()
    {
        var warnings = new List<string>();
        using var notifications = OpenService(DatabasePath, warnings.Add);
        // No channel exists yet: the call must drop the notification with one warning instead of
        // throwing.
        notifications.Schedule(1, "game", "t", "b", _clock.Now);
        Assert.Empty(notifications.GetScheduled());
        Assert.Single(warnings);

        notifications.RegisterChannel(new NotificationChannel { Id = "game", Name = "Game Notifications" });
        notifications.Schedule(1, "game", "old", "old", _clock.Now.AddHours(1));
        // Same id as the line before, so this entry replaces the first, title and fire time alike.
        notifications.Schedule(1, "game", "new", "new", _clock.Now.AddHours(2));

        var only = Assert.Single(notifications.GetScheduled());
        Assert.Equal(("new", _clock.Now.AddHours(2)), (only.Title, only.FireAt));
    }

    [Fact]
    public void Shares_the_profile_database_with_the_preferences_store()
    {
        using var database = new ProfileDatabase(DatabasePath);
        using var preferences = new PreferencesStore(database);
        preferences.Set("GameState", "{}");
        using (var notifications = OpenService(DatabasePath))
        {
            notifications.RegisterChannel(new NotificationChannel { Id = "game", Name = "Game Notifications" });
            notifications.Schedule(3, "game", "t", "b", _clock.Now);
        }
        // Writes through the older connection after another one has changed the file, to show that
        // neither store loses or overwrites the other's data.
        preferences.Set("GameState", "{\"x\":1}");

        using var reopened = OpenService(DatabasePath);
        Assert.Equal(3, Assert.Single(reopened.GetScheduled()).Id);
        Assert.Equal("{\"x\":1}", preferences.Get("GameState"));
    }

    /// <summary>One start of the game as the root context does it: cancel the previous reminder, schedule the next.</summary>
    private void Launch(int previousId)
    {
        using var notifications = Start();
        LocalNotificationsWrapper.CancelNotification(previousId);
        LocalNotificationsWrapper.SendNotificationSimple(previousId + 1, 82800, Title, Text, true);
        // The harness ends before the service it uses, which the using declaration disposes on
        // return. Clearing the field keeps Dispose from tearing the harness down a second time.
        _harness!.Dispose();
        _harness = null;
    }

    /// <summary>
    /// The caller owns the returned service and disposes it, while the harness stays in the field
    /// for Dispose or Launch to end.
    /// </summary>
    private LocalNotificationService Start()
    {
        var notifications = OpenService(DatabasePath);
        _harness = new ServiceHarness(new GameServices { Notifications = notifications, Clock = _clock });
        return notifications;
    }

    private IReadOnlyList<ScheduledNotification> Scheduled()
    {
        using var reopened = OpenService(DatabasePath);
        // The service is disposed as this returns, so the list must already hold its data and not
        // read from the database later.
        return reopened.GetScheduled();
    }
}
