namespace Flipora.Game.Services;

/// <summary>Schedules nothing: the stand-in when a run wires no notification service.</summary>
public sealed class NullNotificationService : INotificationService
{
    public void RegisterChannel(NotificationChannel channel)
    {
    }

    public void Schedule(int id, string channelId, string title, string body, DateTimeOffset fireAt)
    {
    }

    public void CancelScheduled(int id)
    {
    }

    public void CancelDisplayed(int id)
    {
    }

    public void CancelAllScheduled()
    {
    }

    public void CancelAllDisplayed()
    {
    }
}
