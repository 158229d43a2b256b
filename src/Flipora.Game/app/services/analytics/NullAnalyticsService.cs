namespace Flipora.Game.Services;

/// <summary>Drops every event: the stand-in when a run wires no analytics.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
    }
}
