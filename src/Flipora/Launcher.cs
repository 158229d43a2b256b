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
        // The sound presets and the sprites' sizes are read while the window's display is checked; what they warn of is logged
        // on this thread once the window is open.
        var reading = Task.Run(static () =>
        {
            var warnings = new List<string>();
            var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? [], warnings.Add, readSprites: true);
            // The saved game's reader, built here, is not built by the main scene's first frame.
            SimpleLocalStorage.Prepare<GameStateVO>();
            return (Setup: setup, Warnings: warnings);
        });
        // The settings and the profile open on a thread of their own meanwhile; the window opens with the settings while the
        // profile is still opening. No settings means the profile's start failed (and said why).
        var settings = new TaskCompletionSource<Settings?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var opening = Task.Factory.StartNew(() =>
        {
            try
            {
                var session = Open(options, settings.SetResult);
                if (session is not null)
                {
                    // The music is the longest work of a start: rendered while the window opens, the loader finds it done or
                    // nearly. Started once the profile is open, so it does not hold the profile up on a machine with few cores.
                    reading.GetAwaiter().GetResult().Setup.Sounds?.RenderAllAside();
                }
                return session;
            }
            finally
            {
                settings.TrySetResult(null);
            }
        }, TaskCreationOptions.LongRunning);
        try
        {
            // The window closes as its close button would, and exits as it does.
            var exit = DesktopHost.Run(() => settings.Task.GetAwaiter().GetResult() is { } read ? WindowOptions(read, opening, reading, options, signals) : null);
            return opening.GetAwaiter().GetResult() is { } opened ? ExitOf(opened, exit) : exit;
        }
        finally
        {
            opening.GetAwaiter().GetResult()?.Dispose();
        }
    }

    /// <summary>The run's session, or null when the profile cannot be opened (said on standard error).</summary>
    private static GameSession? Open(LaunchOptions options, Action<Settings>? settingsRead = null)
    {
        try
        {
            return GameSession.Open(options.DataDir, openPages: !options.Headless, playerRun: !options.Headless, network: !options.Headless,
                recordGames: options.Screenshot is null, settingsRead: settingsRead);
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

    /// <summary>
    /// The window's options from the settings; the rest of the run (the session, the scene's setup) is taken once the window is
    /// open, before it is shown.
    /// </summary>
    private static DesktopOptions WindowOptions(Settings settings, Task<GameSession?> opening, Task<(SceneSetup Setup, List<string> Warnings)> reading,
        LaunchOptions options, QuitSignals signals)
    {
        var window = settings.Window;
        var paths = new DataPaths(options.DataDir);
        GameSession? session = null;
        SceneSetup? setup = null;
        // Made once the session is there: the window asks every frame.
        Func<bool> quit = static () => false;
        return new DesktopOptions
        {
            SpriteFolder = Path.Combine(GameSession.AssetsDirectory, "sprites"),
            Width = window.Width > 0 ? window.Width : null,
            Height = window.Height > 0 ? window.Height : null,
            ClampToScreen = true,
            Fullscreen = window.Fullscreen,
            Position = window.X is { } x && window.Y is { } y ? (x, y) : null,
            // A screenshot run is a tool's run: it leaves the player's window where it was.
            WindowClosing = options.Screenshot is not null ? null : (w, h, x, y) => SettingsLoader.SaveWindow(paths.ConfigDirectory, w, h, x, y, Log.Warning),
            NoVsync = options.NoVsync || !window.Vsync,
            LateInput = window.LateInput,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames,
            DataDirectory = paths.DataDirectory,
            CacheDirectory = paths.CacheDirectory,
            Seed = options.Seed,
            ShowWhen = () =>
            {
                if (opening.GetAwaiter().GetResult() is not { } opened)
                {
                    return false;
                }
                session = opened;
                quit = ShouldQuit(opened);
                var (made, warnings) = reading.GetAwaiter().GetResult();
                foreach (var warning in warnings)
                {
                    Log.Warning(warning);
                }
                setup = made;
                return true;
            },
            BuildScene = () => Build(session!, setup!, options),
            ShouldQuit = () => signals.Requested || quit(),
            // A script plays the window's frames at the headless frame time, so it runs as it does without a window.
            DriveFrames = options.ScriptLines is { } script
                ? (runFrame, closing) => RunScript(session!, new HeadlessHost(runFrame: runFrame) { StopWhen = () => signals.Requested || closing() }, options, script)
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

    /// <summary>
    /// Shared by both kinds of run, so a table option opens that table alone whether or not there
    /// is a window.
    /// </summary>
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
