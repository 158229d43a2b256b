/*
 * Starts the game as a child process on temporary data and config folders, waits for its stderr to
 * report the start screen, sends SIGTERM and checks how fast and with what code it ends. The
 * settings file's write time then shows that the window was saved, and a second run with the state
 * command reads the profile back. Stderr lines arrive on other threads, so their text is gathered
 * under a lock and an event wakes the test.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Flipora.Window.Tests;

/// <summary>A logout's SIGTERM closes the real window as its close button does: saved, and exit 0.</summary>
public sealed class QuitSignalWindowTests
{
    /// <summary>
    /// Unlike SIGKILL, this signal can be caught, which gives the program the chance to save before
    /// it ends.
    /// </summary>
    private const int SigTerm = 15;

    [Fact]
    public void SigtermClosesTheWindowWithExitZeroAndSavesTheWindowAndTheProfile()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-signal-window-").FullName;
        try
        {
            var data = Path.Combine(folder, "data");
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "flipora.dll"), "--data-dir", data])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            };
            // Moves the settings under the temporary folder, where they are looked up below, and
            // keeps the user's own out of the run.
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
            using var game = Process.Start(start)!;
            var errors = new StringBuilder();
            using var onStartScreen = new ManualResetEventSlim();
            game.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
                // Data is null once the stream ends, hence the comparison with true.
                if (e.Data?.Contains("start screen shown", StringComparison.Ordinal) == true)
                {
                    onStartScreen.Set();
                }
            };
            // Reading begins only here, after the handler is attached, so no early line is missed.
            // It also keeps the pipe from filling up and blocking the game.
            game.BeginErrorReadLine();
            try
            {
                // Signalled once the first screen is up (and the first start's balances with it), however loaded the machine is.
                Assert.True(onStartScreen.Wait(TimeSpan.FromSeconds(60)) || game.HasExited, "the start screen did not come up in 60 s");
                Thread.Sleep(500);
                // The wait above also accepts a game that has already exited, so that this
                // assertion can report it with its error text.
                Assert.False(game.HasExited, $"the game ended before the signal: {errors}");
                var settings = Path.Combine(folder, "config", "flipora", "settings.json");
                // Taken before the signal, so that only a later write counts as the save. A
                // missing file yields a date in 1601, so creating it on close counts too.
                var written = File.GetLastWriteTimeUtc(settings);

                // kill returns 0 when the signal was sent and -1 when it failed.
                Assert.Equal(0, Kill(game.Id, SigTerm));
                var closing = Stopwatch.StartNew();
                var ended = game.WaitForExit(TimeSpan.FromSeconds(10));
                closing.Stop();

                Assert.True(ended, "the window was still open 10 s after SIGTERM");
                Assert.True(closing.Elapsed < TimeSpan.FromSeconds(2), $"the window took {closing.Elapsed.TotalSeconds:0.00} s to close");
                // The wait with a timeout can return before the last stderr lines are handled.
                // This one waits for them too, so the message below has the whole text.
                game.WaitForExit();
                Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors}");
                // The close saves the window's place, as the close button does, and leaves a profile that reads back.
                Assert.True(File.GetLastWriteTimeUtc(settings) > written, "the window's place was not saved");
                var state = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "flipora.dll"), "state", "--data-dir", data])
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                })!;
                // Read to the end before waiting: a child blocked on a full pipe would never exit.
                var saved = state.StandardOutput.ReadToEnd();
                state.WaitForExit();
                Assert.Contains("\"hard_currency\":5", saved);
            }
            finally
            {
                // Reached with the game still running when an assertion failed; it must end before
                // the folder it writes to is deleted.
                if (!game.HasExited)
                {
                    game.Kill();
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
