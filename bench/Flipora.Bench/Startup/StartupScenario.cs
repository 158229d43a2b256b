using System.Diagnostics;
using System.Reflection;

namespace Flipora.Bench;

/// <summary>
/// The start as a player sees it: the built executable, from the moment it is started to the log lines of its first drawn frame
/// and of the start screen taking touches. Cold is a first start (no sprite cache: every SVG is drawn), warm the start after it.
/// </summary>
internal static class StartupScenario
{
    public const string Name = "startup";

    private const string FirstFrameLine = "first frame drawn";
    private const string StartScreenLine = "start screen shown";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The game's executable in its own build folder (compiled ahead of time there), else the copy beside this program.</summary>
    private static string GameExecutable =>
        typeof(StartupScenario).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameExecutable")?.Value is { } built
        && File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "flipora");

    public static void Run(TextWriter output, BenchOptions options)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-startup-").FullName;
        try
        {
            if (Start(folder) is not ({ } coldFirst, { } coldScreen))
            {
                output.WriteLine("startup: skipped (the game did not reach its start screen; is there a display?)");
                return;
            }
            if (Start(folder) is not ({ } first, { } screen))
            {
                output.WriteLine("startup: skipped (the second start did not reach its start screen)");
                return;
            }
            output.WriteLine($"first frame: {first:F0} ms");
            output.WriteLine($"start screen: {screen:F0} ms");
            output.WriteLine($"first frame (cold): {coldFirst:F0} ms");
            output.WriteLine($"start screen (cold): {coldScreen:F0} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Starts the game's executable on the folder's profile, settings and cache, and times the two log lines from
    /// the start; the process is ended once the start screen shows. Null when it exits or stalls before that.
    /// </summary>
    private static (double FirstFrame, double StartScreen)? Start(string folder)
    {
        var start = new ProcessStartInfo(GameExecutable, ["--data-dir", Path.Combine(folder, "data")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        double firstFrame = double.NaN, startScreen = double.NaN;
        using var shown = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            // Timed as the lines arrive: the game's own figure would leave out the runtime's start before its clock.
            var at = clock.Elapsed.TotalMilliseconds;
            if (e.Data is not { } line)
            {
                shown.Set();
                return;
            }
            if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal))
            {
                firstFrame = at;
            }
            else if (line.StartsWith(StartScreenLine, StringComparison.Ordinal))
            {
                startScreen = at;
                shown.Set();
            }
        };
        process.OutputDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        shown.Wait(Patience);
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
        return double.IsNaN(firstFrame) || double.IsNaN(startScreen) ? null : (firstFrame, startScreen);
    }
}
