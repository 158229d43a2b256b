/*
 * Reads a replay file, checks it against the installed table, plays it in a sandbox and compares
 * the outcome with the recording. Run does the checks and chooses the exit code; PlayInWindow
 * supplies the window, its keys and the moment it closes. Both ways of playing give back a
 * ReplayPlayer, from which Run reads whether the game ended, its score and any fault. The score
 * goes to standard output and everything else to standard error, so a script can read the score by
 * itself.
 */
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Game.Replay;
using Flipora.Services.Setup;

namespace Flipora;

/// <summary>Plays a kept game back, in the window or headless, on a profile of its own, and prints the score it ends with.</summary>
internal static class ReplayLauncher
{
    // In the window the last picture stays a moment, so the end of the game can be seen.
    private const float WindowHoldSeconds = 3f;

    public static int Run(LaunchOptions options)
    {
        // Program comes here only when --replay was given, so the path is not null.
        var path = options.Replay!;
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return 1;
        }
        var header = replay.Header;
        // A header of the first format holds no fingerprint: such a game plays without the check.
        if (header.TableHash is { } recorded && TableFingerprint.Of(GameSession.AssetsDirectory, header.Table) != recorded)
        {
            Console.Error.WriteLine($"{path}: recorded on another version of this table");
            return 1;
        }
        // Unlike a changed table, another version only warns: the game is still played, and the
        // comparison of scores at the end shows a finished game that went differently.
        if (header.Version != GameSession.AppVersion)
        {
            Console.Error.WriteLine($"The replay {path} was recorded by version {header.Version} and plays on {GameSession.AppVersion}; it may play otherwise.");
        }
        // Declared outside the try, so it is disposed after the sandbox: a first signal that comes
        // while the sandbox closes does not cut that short.
        using var signals = QuitSignals.Listen();
        try
        {
            using var sandbox = ReplaySandbox.Create(replay);
            var player = options.Headless ? sandbox.PlayHeadless(() => signals.Requested) : PlayInWindow(sandbox, replay, options, signals);
            // Headless, a signal decides the exit code even if the game had just ended. In the
            // window it counts as closing, and the result is judged below.
            if (options.Headless && signals.ExitCode is { } cut)
            {
                return cut;
            }
            if (!player.Done)
            {
                // A picture taken on the way (--screenshot, --frames) ends the playback early: there is no final score yet.
                Console.Error.WriteLine($"The replay {path} stopped before the end of its game.");
                return 0;
            }
            Console.WriteLine($"score: {player.Score}");
            // A fault of the player comes first. Scores are compared only if the recorded game was
            // finished: 900 against a recorded 1,000 is then a problem, but not for an unfinished
            // game.
            var problem = player.Fault ?? (header.Finished && player.Score != header.Score
                ? $"it ended with {player.Score:N0}, the recorded game with {header.Score:N0}"
                : null);
            if (problem is null)
            {
                return 0;
            }
            Console.Error.WriteLine($"The replay {path} did not play as recorded: {problem}.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"Flipora cannot play the replay {path}: {e.Message}");
            return 1;
        }
    }

    private static ReplayPlayer PlayInWindow(ReplaySandbox sandbox, ReplayFile replay, LaunchOptions options, QuitSignals signals)
    {
        var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? []);
        var player = sandbox.Player!;
        var viewer = new ReplayViewer(player);
        // Each side is judged by itself: a recorded 80 by 200 gives no width, since 80 is under
        // 90, but a height of 200.
        var screen = replay.Tape.StartScreenSize;
        double? doneAt = null;
        DesktopHost.Run(new DesktopOptions
        {
            Title = $"Flipora replay: {replay.Header.Table}, {replay.Header.Recorded:yyyy-MM-dd HH:mm}",
            SpriteFolder = Path.Combine(GameSession.AssetsDirectory, "sprites"),
            Width = screen.X >= 90 ? (int)screen.X : null,
            Height = screen.Y >= 160 ? (int)screen.Y : null,
            BuildScene = () =>
            {
                sandbox.BuildScene(setup);
                viewer.ShowMark();
            },
            FramesBeforePicture = keys => FramesBeforePicture(viewer, keys),
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames,
            NoVsync = options.NoVsync,
            Clock = sandbox.Session.Clock,
            ShouldQuit = () =>
            {
                // A signal closes the window at once, without waiting for the game's end or the
                // hold after it.
                if (signals.Requested)
                {
                    return true;
                }
                if (!player.Done)
                {
                    return false;
                }
                // Only the first frame that finds the game done sets the time; one done at 42
                // seconds closes the window once the clock reaches 45.
                doneAt ??= Engine.Timing.GameTime.UnscaledTime;
                return Engine.Timing.GameTime.UnscaledTime - doneAt >= WindowHoldSeconds;
            },
        });
        // Looked at once the window has closed; Run catches this exception, prints its message and
        // returns 1.
        if (!player.Started)
        {
            throw new InvalidDataException($"the table \"{replay.Header.Table}\" did not start");
        }
        return player;
    }

    /// <summary>The viewer's keys, read raw: the game under replay takes its input from the recording alone.</summary>
    private static int FramesBeforePicture(ReplayViewer viewer, ViewerKeys keys)
    {
        // The keys are flags tested one by one, so several pressed together all act, in this
        // order.
        if ((keys & ViewerKeys.Space) != 0)
        {
            viewer.TogglePause();
        }
        if ((keys & ViewerKeys.Right) != 0)
        {
            viewer.Faster();
        }
        if ((keys & ViewerKeys.Left) != 0)
        {
            viewer.Slower();
        }
        if ((keys & ViewerKeys.End) != 0)
        {
            viewer.SkipToEnd();
        }
        // Asked after the keys are handled, so a change of pace or a pause already counts for this
        // picture.
        return viewer.FramesBeforePicture();
    }
}
