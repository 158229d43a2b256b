using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

/// <summary>
/// A signal closes the real game as its close button does: what was picked up is saved and the game's recording kept, quickly;
/// a headless script cut short exits 128 plus the signal's number, so it is never taken for one that finished.
/// </summary>
public sealed class QuitSignalTests : IDisposable
{
    // The state step marks the moment to signal: the game is on the table with coins picked up, and an hour of steps follows.
    private const string Script = """
        until screen PrivacyPolicyPopup 5
        press AcceptButton
        press StartScreen/PlayButton
        press PlayButton
        expect screen LevelScreen
        key Down 1.3
        wait 6
        state
        wait 3600
        wait 3600
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    [InlineData(1, 129)]
    public void AScriptCutShortBySignalExitsWithItsCodeAndSavesTheCoinsAndTheReplay(int signal, int exit)
    {
        var data = Path.Combine(_folder, "data");
        var script = Path.Combine(_folder, "play.txt");
        File.WriteAllText(script, Script);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { FliporaProcess.Executable, "--headless", "--script", script, "--data-dir", data })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config");
        using var game = Process.Start(start)!;
        var errors = new StringBuilder();
        game.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        game.BeginErrorReadLine();
        using var guard = new Timer(_ => game.Kill(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);

        var seen = game.StandardOutput.ReadLine();
        Assert.True(seen is not null && !game.HasExited, $"the script ended before its state step: {errors}");
        Assert.Equal(0, Kill(game.Id, signal));
        var closing = Stopwatch.StartNew();
        var ended = game.WaitForExit(TimeSpan.FromSeconds(10));
        closing.Stop();

        Assert.True(ended, "the game was still running 10 s after the signal");
        Assert.True(closing.Elapsed < TimeSpan.FromSeconds(2), $"the game took {closing.Elapsed.TotalSeconds:0.00} s to close");
        game.WaitForExit();
        Assert.True(game.ExitCode == exit, $"exit {game.ExitCode}: {errors}");
        var before = Coins(seen!);
        var after = Coins(FliporaProcess.Run(data, ["state"]).Output);
        Assert.True(before > 100, $"{before} coins when the signal came: the script picked none up");
        Assert.True(after >= before, $"{after} coins saved, {before} seen before the signal");
        var replays = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay");
        Assert.True(replays.Length == 1 && new FileInfo(replays[0]).Length > 0, "the game cut short left no recording");
    }

    private static long Coins(string state) => JsonNode.Parse(state)!["balances"]!["soft_currency"]!.GetValue<long>();

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
