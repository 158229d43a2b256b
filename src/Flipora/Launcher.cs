using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Storage;

namespace Flipora;

/// <summary>The composition root: opens the profile, wires the services and backends, and runs the game headless or in a window.</summary>
internal static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        using var session = GameSession.Open(options.DataDir);
        if (!options.Headless)
        {
            Console.Error.WriteLine("The window is not available in this build yet; run with --headless.");
            return 1;
        }
        var host = new HeadlessHost();
        session.Boot(host, options.Seed);
        if (options.Script is { } script)
        {
            var driver = new AutomationDriver(host);
            return new ScriptRunner(driver, Console.Out, session.State).Run(script);
        }
        host.Step(options.Frames ?? 60);
        return 0;
    }

    public static int PrintState(string? dataDir)
    {
        using var profile = Profile.Open(new DataPaths(dataDir));
        Console.WriteLine(StateDump.Write(profile.Preferences, profile.Store));
        return 0;
    }
}
