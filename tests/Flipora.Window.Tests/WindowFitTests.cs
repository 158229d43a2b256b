/*
 * Starts the built game as a child process with a settings file that asks for a window far larger
 * than the screen. The test then checks the exit code, the message on standard error and the size
 * the game wrote back to the same settings file. Everything lives in a temporary folder that is
 * deleted at the end.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Flipora.Window.Tests;

/// <summary>A window asked for in the settings opens no larger than the screen (the test server's is 1280 x 1024).</summary>
public sealed class WindowFitTests
{
    [Fact]
    public void AWindowOfTheLargestSizeTheSettingsAllowOpensClampedToTheScreen()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-window-fit-").FullName;
        try
        {
            var config = Path.Combine(folder, "config", "flipora");
            Directory.CreateDirectory(config);
            var settings = Path.Combine(config, "settings.json");
            File.WriteAllText(settings, """{ "window": { "width": 16384, "height": 16384 } }""");
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "flipora.dll"), "--data-dir", Path.Combine(folder, "data"), "--frames", "5"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            };
            // Set for the child alone, this makes it read the file written above instead of the
            // player's own settings.
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
            using var game = Process.Start(start)!;
            // Standard error is drained before the wait, because a child that fills the pipe would
            // block and not exit.
            var errors = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");

            Assert.True(game.ExitCode == 0, errors);
            Assert.Contains("a window of 16384x16384 does not fit the screen of 1280x1024", errors);
            // The window is saved at the size it had when it closed.
            var window = JsonNode.Parse(File.ReadAllText(settings))!["window"]!;
            Assert.True(window["width"]!.GetValue<int>() <= 1280 && window["height"]!.GetValue<int>() <= 1024, window.ToJsonString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
