namespace Flipora.Services.Notifications;

/// <summary>A notification kept in the profile database until it is cancelled.</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Body, DateTimeOffset FireAt);
