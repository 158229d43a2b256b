namespace Flipora.Game.Services;

/// <summary>A notification channel; importance on the scale none 0, low 2, default 3, high 4.</summary>
public sealed class NotificationChannel
{
    public const int ImportanceNone = 0;
    public const int ImportanceLow = 2;
    public const int ImportanceDefault = 3;
    public const int ImportanceHigh = 4;

    public required string Id { get; init; }

    public required string Name { get; init; }

    public string Description { get; init; } = "";

    public int Importance { get; init; } = ImportanceDefault;
}
