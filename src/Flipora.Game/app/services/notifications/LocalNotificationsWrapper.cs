using Flipora.Engine.Core;

namespace Flipora.Game.Services;

/// <summary>Schedules and cancels the game's local notifications on the channel "game".</summary>
public static class LocalNotificationsWrapper
{
    public const string ChannelId = "game";
    public const string ChannelName = "Game Notifications";
    public const string ChannelDescription = "Game Notifications";

    /// <summary>Registers the channel and schedules the notification for now + the delay; does nothing when not enabled.</summary>
    public static void SendNotificationSimple(int id, long delayInSeconds, string title, string message, bool isNotificationEnabled)
    {
        if (!isNotificationEnabled)
        {
            return;
        }
        var notifications = Runtime.Services.Get<INotificationService>();
        notifications.RegisterChannel(new NotificationChannel
        {
            Id = ChannelId,
            Name = ChannelName,
            Description = ChannelDescription,
            Importance = NotificationChannel.ImportanceDefault,
        });
        var fireAt = Runtime.Services.Get<TimeProvider>().GetLocalNow().AddSeconds(delayInSeconds);
        notifications.Schedule(id, ChannelId, title, message, fireAt);
    }

    /// <summary>Cancels the scheduled notification with that id and removes a shown one.</summary>
    public static void CancelNotification(int id)
    {
        var notifications = Runtime.Services.Get<INotificationService>();
        notifications.CancelScheduled(id);
        notifications.CancelDisplayed(id);
    }

    public static void CancelAllNotifications()
    {
        var notifications = Runtime.Services.Get<INotificationService>();
        notifications.CancelAllScheduled();
        notifications.CancelAllDisplayed();
    }
}
