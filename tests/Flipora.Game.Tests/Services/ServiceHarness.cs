using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Services;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Services;

/// <summary>
/// A headless run on a <see cref="GameHost"/> with the given outside services put in place of the run's own, recording the
/// log. The parts of the main scene are the test's choice; by default it builds its own objects alone.
/// </summary>
internal sealed class ServiceHarness : IDisposable
{
    private readonly GameHost _run = new(quiet: true);

    public ServiceHarness(GameServices services, Action? buildScene = null, HostParts parts = HostParts.None)
    {
        Services = services;
        _run.Replace(services);
        _run.Boot(parts, buildScene);
    }

    public HeadlessHost Host => _run.Host;

    public GameServices Services { get; }

    public List<(LogLevel Level, string Message)> LogLines => _run.LogLines;

    public IEnumerable<string> Errors => _run.Errors;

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

    public void Dispose() => _run.Dispose();
}
