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
        if (options.Headless)
        {
            if (Open(options) is not { } session)
            {
                return 1;
            }
            int exit;
            using (session)
            {
                exit = ExitOf(session, RunHeadless(session, options, signals));
            }
            // A headless run cut short must not pass for a finished script.
            return signals.ExitCode ?? exit;
        }
        // The profile and the settings open on a thread of their own while the window's display is checked.
        var opening = Task.Factory.StartNew(() => Open(options), TaskCreationOptions.LongRunning);
        try
        {
            // The window closes as its close button would, and exits as it does.
            var exit = RunWindow(opening, options, signals);
            return opening.GetAwaiter().GetResult() is { } opened ? ExitOf(opened, exit) : exit;
        }
        finally
        {
            opening.GetAwaiter().GetResult()?.Dispose();
        }
    }

    /// <summary>The run's session, or null when the profile cannot be opened (said on standard error).</summary>
    private static GameSession? Open(LaunchOptions options)
    {
        try
        {
            return GameSession.Open(options.DataDir, openPages: !options.Headless, playerRun: !options.Headless, network: !options.Headless,
                recordGames: options.Screenshot is null);
        }
        catch (Exception e) when (e is ProfileInUseException or ProfileLockException or ProfilePlayedOnException)
        {
            Console.Error.WriteLine($"Flipora cannot start: {e.Message}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Flipora cannot open its profile in {options.DataDir ?? "the data folder"}: {e.Message}");
            return null;
        }
    }

    /// <summary>A game stopped because another took its profile over fails, saying so, whatever its own run returned.</summary>
    private static int ExitOf(GameSession session, int exit)
    {
        if (session.Profile.Database.StopReason is not { } reason)
        {
            return exit;
        }
        Console.Error.WriteLine($"Flipora stopped: {reason}; what this game did after that is not saved. " +
            $"Play one game at a time on the profile in {session.Paths.DataDirectory}.");
        return 1;
    }

    /// <summary>The game quits when it asks to, and when its profile may no longer be saved (another game took it over).</summary>
    private static Func<bool> ShouldQuit(GameSession session) =>
        () => QuitRequest.IsRequested() || session.Profile.Database.StopReason is not null;

    private static int RunHeadless(GameSession session, LaunchOptions options, QuitSignals signals)
    {
        var host = new HeadlessHost { StopWhen = () => signals.Requested };
        var setup = GameSession.Setup(withSound: false);
        host.Boot(() => Build(session, setup, options), options.Seed);
        if (options.ScriptLines is { } script)
        {
            return RunScript(session, host, options, script);
        }
        var frames = options.Frames ?? 60;
        var quit = ShouldQuit(session);
        for (var i = 0; i < frames && !quit() && !host.Stopped; i++)
        {
            host.Step();
        }
        return 0;
    }

    /// <summary>Runs the play script on the host's frames, headless or in the window alike.</summary>
    private static int RunScript(GameSession session, HeadlessHost host, LaunchOptions options, IReadOnlyList<string> script)
    {
        var driver = new AutomationDriver(host)
        {
            Screens = new NavigatorProbe(),
            WorldToScreen = static p => Camera.Main?.WorldToScreenPoint(p) ?? p,
        };
        return new ScriptRunner(driver, Console.Out, session.State, Console.Error) { QuitRequested = ShouldQuit(session) }.Run(script, options.Script!);
    }

    private static int RunWindow(Task<GameSession?> opening, LaunchOptions options, QuitSignals signals)
    {
        var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? []);
        return DesktopHost.Run(() =>
        {
            if (opening.GetAwaiter().GetResult() is not { } session)
            {
                return null;
            }
            // The music is the longest work of a start: rendered while the window opens, the loader finds it done or nearly.
            // Started once the profile is open, so it does not hold the profile up on a machine with few cores.
            setup.Sounds?.RenderAllAside();
            return WindowOptions(session, setup, options, signals);
        });
    }

    private static DesktopOptions WindowOptions(GameSession session, SceneSetup setup, LaunchOptions options, QuitSignals signals)
    {
        var window = session.Services.Settings.Window;
        // Made once: the window asks every frame.
        var quit = ShouldQuit(session);
        return new DesktopOptions
        {
            SpriteFolder = Path.Combine(GameSession.AssetsDirectory, "sprites"),
            Width = window.Width > 0 ? window.Width : null,
            Height = window.Height > 0 ? window.Height : null,
            ClampToScreen = true,
            Fullscreen = window.Fullscreen,
            Position = window.X is { } x && window.Y is { } y ? (x, y) : null,
            // A screenshot run is a tool's run: it leaves the player's window where it was.
            WindowClosing = options.Screenshot is not null ? null : (w, h, x, y) => SettingsLoader.SaveWindow(session.Paths.ConfigDirectory, w, h, x, y, Log.Warning),
            NoVsync = options.NoVsync || !window.Vsync,
            LateInput = window.LateInput,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames,
            DataDirectory = session.Paths.DataDirectory,
            CacheDirectory = session.Paths.CacheDirectory,
            Clock = session.Clock,
            Seed = options.Seed,
            BuildScene = () => Build(session, setup, options),
            ShouldQuit = () => signals.Requested || quit(),
            // A script plays the window's frames at the headless frame time, so it runs as it does without a window.
            DriveFrames = options.ScriptLines is { } script
                ? (runFrame, closing) => RunScript(session, new HeadlessHost(runFrame: runFrame) { StopWhen = () => signals.Requested || closing() }, options, script)
                : null,
            AfterFrame = new StartLog(options.StartedAt).AfterFrame,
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
        };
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
    public static int PrintState(string? dataDir) => Read(dataDir, "{\"balances\":{}}" + Environment.NewLine,
        (connection, file) => StateDump.Write(connection, problem => Console.Error.WriteLine($"Flipora: {file}: {problem}.")) + Environment.NewLine);

    /// <summary>Prints the frame's phases and their work, from a game booted headless on a profile of its own.</summary>
    public static int PrintPhases()
    {
        Console.Write(PhasesReport.Write());
        return 0;
    }

    /// <summary>Prints the ten best scores of each table with their dates; like <see cref="PrintState"/>, it changes nothing.</summary>
    public static int PrintScores(string? dataDir) => Read(dataDir, ScoresReport.NoScores + Environment.NewLine, static (connection, _) =>
        ScoresReport.Write(connection, GameSession.AssetsDirectory, static problem => Console.Error.WriteLine($"Flipora: {problem}.")));

    /// <summary>Runs a report on the profile opened only to read it: nothing in the data folder is created or changed.</summary>
    private static int Read(string? dataDir, string whenNone, Func<Microsoft.Data.Sqlite.SqliteConnection, string, string> report)
    {
        var file = Path.Combine(new DataPaths(dataDir).DataDirectory, ProfileDatabase.FileName);
        try
        {
            var connection = ProfileReader.Open(file);
            if (connection is null)
            {
                Console.Error.WriteLine($"No saved profile at {file} yet.");
                Console.Write(whenNone);
                return 0;
            }
            try
            {
                Console.Write(report(connection, file));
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
}
