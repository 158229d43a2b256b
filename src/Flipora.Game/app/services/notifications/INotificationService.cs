namespace Flipora.Game.Services;

/// <summary>The device's local notification service. Called from the main thread.</summary>
public interface INotificationService
{
    /// <summary>Creates or updates a channel; notifications are sent on a registered channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification under the caller's id, replacing one scheduled under that id before.</summary>
    void Schedule(int id, string channelId, string title, string body, DateTimeOffset fireAt);

    void CancelScheduled(int id);

    /// <summary>Removes a notification with that id that has been shown already.</summary>
    void CancelDisplayed(int id);

    void CancelAllScheduled();

    void CancelAllDisplayed();
}
