using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Services;

namespace Flipora.Game.Tests.Services;

/// <summary>A headless run with the given outside services registered, recording the log.</summary>
internal sealed class ServiceHarness : IDisposable
{
    public ServiceHarness(GameServices services, Action? buildScene = null)
    {
        Services = services;
        Log.WriteToConsole = false;
        Host.Boot(() =>
        {
            services.Register(Runtime.Services);
            Log.AddListener((level, message) => LogLines.Add((level, message)));
            buildScene?.Invoke();
        });
    }

    public HeadlessHost Host { get; } = new();

    public GameServices Services { get; }

    public List<(LogLevel Level, string Message)> LogLines { get; } = [];

    public IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// Steps frames until the condition holds, giving work off the main thread real time to finish. Frames are paced to the
    /// wall clock, so a slow answer (a busy machine) does not let game time run into the next timed check.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double wallSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.Step();
            if (condition())
            {
                return true;
            }
            Thread.Sleep(TimeSpan.FromSeconds(Host.FrameTime));
        }
        return false;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.WriteToConsole = true;
    }
}
