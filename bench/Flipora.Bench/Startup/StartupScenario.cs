/*
 * Takes two separate views of starting up. ProcessToFirstFrame launches the executable as a child
 * and times its whole life, while Run then opens the window in this process and notes two moments
 * on one clock from the AfterFrame callback. The child's figure is printed first and stands even
 * when the window cannot be opened here. Both use temporary profile folders, which are deleted
 * afterwards.
 */
using System.Diagnostics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Game.Shell;
using Flipora.Services.Setup;

namespace Flipora.Bench;

/// <summary>
/// The start as a player sees it: the built executable's process to its first drawn frame, and, in this process with the
/// executable's own wiring, the first frame and the start screen taking touches (the loader gone).
/// </summary>
internal static class StartupScenario
{
    public const string Name = "startup";

    /// <summary>
    /// Bounds the wait for the start screen, so a start that never gets there still ends.
    /// </summary>
    private const int MaxFrames = 3000;

    public static void Run(TextWriter output, BenchOptions options)
    {
        output.WriteLine($"process to first frame: {ProcessToFirstFrame():F0} ms");
        var folder = Directory.CreateTempSubdirectory("flipora-startup-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var setup = GameSession.Setup(withSound: true, static sprites => [() => DesktopHost.Instance?.Preload(sprites)]);
        // Started after the session and setup exist, so their cost is outside both in-process
        // figures.
        var clock = Stopwatch.StartNew();
        double firstFrame = 0, startScreen = 0;
        Log.WriteToConsole = false;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 540,
            Height = 960,
            Audio = false,
            BuildScene = () => session.Build(setup),
            AfterFrame = frame =>
            {
                if (frame == 1)
                {
                    firstFrame = clock.Elapsed.TotalMilliseconds;
                }
                // Ready means that the main scene is active and a screen lies on top of the
                // holder. A holder that is not registered yet yields null and counts as not ready,
                // so the loop goes on.
                if (SceneManager.ActiveScene == GameScenes.MainScene && Runtime.Services.Find<ScreenHolder>()?.TopItem.ScreenId is not null)
                {
                    startScreen = clock.Elapsed.TotalMilliseconds;
                    return false;
                }
                return frame < MaxFrames;
            },
        });
        Log.WriteToConsole = true;
        Runtime.Reset();
        Directory.Delete(folder, recursive: true);
        // The host's exit code decides between figures and the skip line; the cleanup above has
        // run either way.
        if (exit != 0)
        {
            output.WriteLine("startup: skipped (no window could be opened)");
            return;
        }
        output.WriteLine($"first frame: {firstFrame:F0} ms");
        output.WriteLine($"start screen: {startScreen:F0} ms");
    }

    /// <summary>Starts the executable beside this program for one frame and times it to its exit.</summary>
    private static double ProcessToFirstFrame()
    {
        // The child gets a fresh folder for both its data and its configuration, so it does not
        // start from the user's own profile.
        var folder = Directory.CreateTempSubdirectory("flipora-startup-").FullName;
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "flipora"), ["--frames", "1", "--data-dir", folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment["XDG_CONFIG_HOME"] = folder;
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            // The time covers the child's launch, its one frame and its shutdown. A failed child
            // gives NaN, which is printed in place of a number rather than passing for a quick
            // start.
            return process.ExitCode == 0 ? clock.Elapsed.TotalMilliseconds : double.NaN;
        }
        finally
        {
            // Runs even when the executable cannot be started and Process.Start throws.
            Directory.Delete(folder, recursive: true);
        }
    }
}
