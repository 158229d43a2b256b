/*
 * Implements the analytics service by keeping each logged event in memory in call order, so tests
 * can compare names and parameters directly or as the text Lines builds.
 */
using Flipora.Game.Services;

namespace Flipora.Game.Tests.Services;

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];

    public void LogEvent(string name) => Events.Add((name, []));

    public void LogEvent(string name, AnalyticsParameter[] parameters) => Events.Add((name, parameters));

    /// <summary>The events as "name: a=1, b=2", easy to compare.</summary>
    public List<string> Lines() => Events.ConvertAll(e => e.Name + ": " + string.Join(", ", e.Parameters.Select(p => p.ToString())));
}
