/*
 * Runs the built game as a child process with a play script and checks what comes back. Each test
 * writes a script into its own temporary folder, passes it to Run, then judges the exit code and
 * the captured text. The first test compares a headless run with a windowed one through
 * ScriptLines; the second needs a failing step to end the windowed run with exit code 1. The
 * folder is deleted in a finally block, so it goes even when an assertion or the timeout throws.
 */
using System.Diagnostics;

namespace Flipora.Window.Tests;

/// <summary>A play script drives the game in the window as it does headless: the same steps, frame for frame.</summary>
public sealed class WindowScriptTests
{
    [Fact]
    public void A_script_plays_the_window_frame_for_frame_as_it_plays_headless()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-window-script-").FullName;
        try
        {
            var script = Path.Combine(folder, "play.txt");
            // A launch, a flip caught mid-swing, and the game's state after: any frame run otherwise shows in the angle or the score.
            File.WriteAllText(script, string.Join('\n',
                "until screen LevelScreen 5", "key Down 0.8", "wait 2", "down Left", "frames 2", "angle FlipperLeft/Body", "up Left",
                "wait 1", "angle FlipperLeft/Body", "state") + "\n");
            var headless = Run(folder, "headless", ["--headless", "--table", "Levels/morvik", "--script", script]);
            var window = Run(folder, "window", ["--table", "Levels/morvik", "--script", script, "--no-vsync"]);

            Assert.True(window.Exit == 0, window.Errors);
            Assert.Equal(ScriptLines(headless.Output), ScriptLines(window.Output));
            // Two angle steps and one state step give three lines. Without this count, two runs
            // that both printed nothing would compare as equal.
            Assert.Equal(3, ScriptLines(window.Output).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_script_step_that_fails_in_the_window_fails_the_run()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-window-script-").FullName;
        try
        {
            var script = Path.Combine(folder, "play.txt");
            // The first step waits for the level, so the run fails on the second step, whose
            // screen name must then appear in the error text.
            File.WriteAllText(script, "until screen LevelScreen 5\nexpect screen GameOverPopup\n");

            var window = Run(folder, "window", ["--table", "Levels/morvik", "--script", script, "--no-vsync"]);

            Assert.Equal(1, window.Exit);
            Assert.Contains("GameOverPopup", window.Errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What the script's steps printed, without the window library's own notes on the same output.</summary>
    private static string[] ScriptLines(string output) =>
        output.Split('\n').Where(l => l.StartsWith("angle: ", StringComparison.Ordinal) || l.StartsWith('{')).ToArray();

    private static (int Exit, string Output, string Errors) Run(string folder, string name, string[] arguments)
    {
        // Data and config directories are named after the run, so the headless and windowed games
        // in one folder share no saved state that could make their output differ.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "flipora.dll"), .. arguments, "--data-dir", Path.Combine(folder, name)])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, name + "-config");
        using var game = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an undrained pipe blocks on writing
        // and would never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"flipora {string.Join(' ', arguments)} did not end within 60 s");
        }
        return (game.ExitCode, output.Result, errors.Result);
    }
}
