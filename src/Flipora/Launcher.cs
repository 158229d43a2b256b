using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Desktop;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Game.Ads;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Services.Settings;
using Flipora.Services.Setup;

namespace Flipora;

/// <summary>The composition root: opens the profile, wires the services and backends, and runs the game headless or in a window.</summary>
internal static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        // Listening from the start: a signal during a profile's repair waits for the repair, then closes the game.
        using var signals = QuitSignals.Listen();
        GameSession session;
        try
        {
            session = GameSession.Open(options.DataDir, openPages: !options.Headless, playerRun: !options.Headless, network: !options.Headless,
                recordGames: options.Screenshot is null);
        }
        catch (ProfileInUseException e)
        {
            Console.Error.WriteLine($"Flipora cannot start: {e.Message}.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Flipora cannot open its profile in {options.DataDir ?? "the data folder"}: {e.Message}");
            return 1;
        }
        int exit;
        using (session)
        {
            exit = options.Headless ? RunHeadless(session, options, signals) : RunWindow(session, options, signals);
        }
        // The window closes as its close button would; a headless run cut short must not pass for a finished script.
        return options.Headless ? signals.ExitCode ?? exit : exit;
    }

    private static int RunHeadless(GameSession session, LaunchOptions options, QuitSignals signals)
    {
        var host = new HeadlessHost { StopWhen = () => signals.Requested };
        var setup = GameSession.Setup(withSound: false);
        host.Boot(() => Build(session, setup, options), options.Seed);
        if (options.ScriptLines is { } script)
        {
            var driver = new AutomationDriver(host)
            {
                Screens = new NavigatorProbe(),
                WorldToScreen = static p => Camera.Main?.WorldToScreenPoint(p) ?? p,
            };
            return new ScriptRunner(driver, Console.Out, session.State, Console.Error) { QuitRequested = QuitRequest.IsRequested }.Run(script, options.Script!);
        }
        var frames = options.Frames ?? 60;
        for (var i = 0; i < frames && !QuitRequest.IsRequested() && !host.Stopped; i++)
        {
            host.Step();
        }
        return 0;
    }

    private static int RunWindow(GameSession session, LaunchOptions options, QuitSignals signals)
    {
        var window = session.Services.Settings.Window;
        var setup = GameSession.Setup(withSound: true, static sprites => [() => DesktopHost.Instance?.Preload(sprites)]);
        return DesktopHost.Run(new DesktopOptions
        {
            Width = window.Width > 0 ? window.Width : null,
            Height = window.Height > 0 ? window.Height : null,
            ClampToScreen = true,
            Fullscreen = window.Fullscreen,
            Position = window.X is { } x && window.Y is { } y ? (x, y) : null,
            // A screenshot run is a tool's run: it leaves the player's window where it was.
            WindowClosing = options.Screenshot is not null ? null : (w, h, x, y) => SettingsLoader.SaveWindow(session.Paths.ConfigDirectory, w, h, x, y, Log.Warning),
            NoVsync = options.NoVsync || !window.Vsync,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames,
            DataDirectory = session.Paths.DataDirectory,
            CacheDirectory = session.Paths.CacheDirectory,
            Clock = session.Clock,
            Seed = options.Seed,
            BuildScene = () => Build(session, setup, options),
            ShouldQuit = () => signals.Requested || QuitRequest.IsRequested(),
            ApplicationPause = static paused =>
            {
                // The window can be minimised while the loader shows, before either exists.
                if (AdsHelperIronSource.TryGet(out var ads))
                {
                    ads.OnApplicationPause(paused);
                }
                if (Runtime.Services.TryGet<InternetChecker>(out var checker))
                {
                    checker.OnApplicationPause(paused);
                }
            },
        });
    }

    private static void Build(GameSession session, SceneSetup setup, LaunchOptions options)
    {
        if (options.Table is { } table)
        {
            session.BuildTable(setup, table);
        }
        else
        {
            session.Build(setup);
        }
    }

    /// <summary>Prints the saved state; it reads the profile as it is, whether a game plays it or not, and changes nothing.</summary>
    public static int PrintState(string? dataDir)
    {
        var file = Path.Combine(new DataPaths(dataDir).DataDirectory, ProfileDatabase.FileName);
        try
        {
            var connection = ProfileReader.Open(file);
            if (connection is null)
            {
                Console.Error.WriteLine($"No saved profile at {file} yet.");
                Console.WriteLine("{\"balances\":{}}");
                return 0;
            }
            try
            {
                Console.WriteLine(StateDump.Write(connection, problem => Console.Error.WriteLine($"Flipora: {file}: {problem}.")));
                return 0;
            }
            finally
            {
                ProfileReader.Release(connection);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Flipora {e.Message}.");
            return 1;
        }
    }

    /// <summary>Prints the frame's phases and their work, from a game booted headless on a profile of its own.</summary>
    public static int PrintPhases()
    {
        Console.Write(PhasesReport.Write());
        return 0;
    }

    /// <summary>Prints the ten best scores of each table with their dates.</summary>
    public static int PrintScores(string? dataDir)
    {
        try
        {
            using var profile = Profile.Open(new DataPaths(dataDir));
            Console.Write(ScoresReport.Write(new HighScoreTable(profile.Database)));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Flipora cannot read the profile in {dataDir ?? "the data folder"}: {e.Message}");
            return 1;
        }
    }
}
