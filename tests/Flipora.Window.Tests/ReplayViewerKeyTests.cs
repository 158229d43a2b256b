/*
 * Plays a recorded game in a child process and works its window with keys sent by xdotool: End,
 * then Space to hold the result, then Space again to let it go. The window must outlast the hold
 * and close after the release. Both output streams are read from the start and awaited only once
 * the process has ended, when the printed score is checked.
 */
using System.Diagnostics;

namespace Flipora.Window.Tests;

/// <summary>The replay viewer's keys on a real window, pressed through the X server while the committed game on table 1 plays.</summary>
public sealed class ReplayViewerKeyTests
{
    /// <summary>
    /// Four steps up from the binaries' folder (bin, configuration and framework below the project)
    /// lead to the folder of the test projects, so the recording is read from the source tree.
    /// </summary>
    private static readonly string Recording = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "Flipora.Game.Tests", "Replay",
        "Recordings", "keyboard-morvik-18966.replay");

    [Fact]
    public async Task End_reaches_the_recorded_result_and_Space_holds_it_on_screen_until_pressed_again()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-replay-keys-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "flipora.dll"), "--replay", Recording, "--data-dir", Path.Combine(folder, "data")])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
            using var game = Process.Start(start)!;
            // Both pipes are drained at the same time, since a full one would block the game.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                // With --sync the search waits until such a window exists. It prints one id to a
                // line, and the first is used.
                var window = Xdotool("search --sync --onlyvisible --name \"^Flipora replay\"").Split('\n')[0];
                // The recorded game lasts most of a minute at real time: End shows its end at once.
                Xdotool($"key --window {window} End sleep 1 key --window {window} space");
                // Past the three seconds the result stays up by itself.
                await Task.Delay(4000);
                Assert.False(game.HasExited, "the window closed while the viewer held the result on screen");
                Xdotool($"key --window {window} space");
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the window stayed open after the viewer let the result go");
            }
            finally
            {
                if (!game.HasExited)
                {
                    // Takes the game's own children along, before the folder is deleted.
                    game.Kill(entireProcessTree: true);
                }
            }
            Assert.True(game.ExitCode == 0, await errors);
            // The line break closes the number: 189660 would not match.
            Assert.Contains("score: 18966\n", await output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Xdotool(string arguments)
    {
        // No shell is involved: .NET splits the arguments itself and keeps a quoted window name as
        // one.
        using var xdotool = Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true })!;
        var output = xdotool.StandardOutput.ReadToEnd();
        Assert.True(xdotool.WaitForExit(30_000) && xdotool.ExitCode == 0, $"xdotool {arguments} failed");
        return output.Trim();
    }
}
