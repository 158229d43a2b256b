namespace Flipora.Game.Services;

/// <summary>The outside analytics service: logs named events, queueing or dropping them by itself; it never throws at the caller.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    /// <summary>Logs the event with its parameters in the given order.</summary>
    void LogEvent(string name, AnalyticsParameter[] parameters);
}
