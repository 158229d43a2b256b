using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Services;

namespace Flipora.Game.Tests.Services;

/// <summary>
/// A headless run wired as the game wires it (a fresh profile in a folder of its own), with the given outside services put
/// in place of the run's own, recording the log. The scene is the test's.
/// </summary>
internal sealed class ServiceHarness : IDisposable
{
    private readonly string _folder;
    private readonly GameSession _session;

    public ServiceHarness(GameServices services, Action? buildScene = null)
    {
        Services = services;
        Log.WriteToConsole = false;
        _folder = Directory.CreateTempSubdirectory("flipora-services-").FullName;
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        _session.Boot(Host, () =>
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
        _session.Dispose();
        Log.WriteToConsole = true;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
