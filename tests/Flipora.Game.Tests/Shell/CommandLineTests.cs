/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. Exit code 2 means the arguments or the script were refused up
 * front, 1 that a well-formed script failed while running, and 0 that it ran to its end. In the
 * refusal tests a missing profile.db shows that the game stopped before it opened a profile.
 */
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

/// <summary>The executable refuses what it cannot do before it loads anything, with a message and exit code 2.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-command-line-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// In a row, '' stands for an empty argument. Levels/../Prefabs/Ball would lead to an existing
    /// prefab if followed as a path, so it checks that the name is not resolved that way.
    /// </summary>
    [Theory]
    [InlineData("--data-dir ''", "--data-dir needs the name of a folder; leave it out to use the default profile.")]
    [InlineData("state --data-dir ''", "--data-dir needs the name of a folder; leave it out to use the default profile.")]
    [InlineData("scores --data-dir ''", "--data-dir needs the name of a folder; leave it out to use the default profile.")]
    [InlineData("--headless --screenshot shot.png", "--screenshot saves the window, so it cannot be used with --headless.")]
    [InlineData("--screenshot /no/such/folder/shot.png", "--screenshot /no/such/folder/shot.png: the file cannot be written")]
    [InlineData("--replay game.replay --table Levels/morvik", "--replay plays a kept game on its own: it cannot be combined with --script or --table.")]
    [InlineData("--screenshot ''", "--screenshot needs the name of a PNG file to save the window to.")]
    [InlineData("--table Prefabs/Ball", "--table Prefabs/Ball: no such table; the tables are Levels/features, Levels/morvik, Levels/table2")]
    [InlineData("--headless --table Levels/../Prefabs/Ball", "--table Levels/../Prefabs/Ball: no such table")]
    [InlineData("--headless --script /dev/zero", "/dev/zero: not a play script: it is not a file or a pipe")]
    [InlineData("--headless --script /dev/null", "/dev/null: not a play script: it is not a file or a pipe")]
    public void ArgumentsThatCannotWorkAreRefused(string arguments, string message)
    {
        // Splitting at spaces means that no argument in a row can contain one: "state --data-dir
        // ''" becomes state, --data-dir and an empty string. /dev/zero has no end, so it must be
        // refused by its kind, not after reading it.
        var run = FliporaProcess.Run(Path.Combine(_folder, "data"), arguments.Split(' ').Select(a => a == "''" ? "" : a).ToArray(), timeoutSeconds: 10, dataDirFirst: true);

        Assert.Equal(2, run.Exit);
        Assert.Contains(message, run.Errors);
        Assert.False(File.Exists(Path.Combine(_folder, "data", "profile.db")));
    }

    [Theory]
    [InlineData("binary", "not a play script: it is not UTF-8 text (byte 1)")]
    [InlineData("large", "not a play script: it is larger than 1 MB")]
    [InlineData("folder", "not a play script: it is a folder")]
    public void AScriptThatIsNotUtf8TextOfAtMostOneMegabyteIsRefusedBeforeTheGameLoads(string kind, string message)
    {
        var file = Path.Combine(_folder, "play.txt");
        switch (kind)
        {
            case "binary":
                // 0xFF cannot occur in UTF-8. It follows the valid 'w', so the message names byte
                // 1, counting from 0.
                File.WriteAllBytes(file, [(byte)'w', 0xFF, 0xFE, (byte)'\n']);
                break;
            case "large":
                // A valid script, one line short of nothing but a byte too long.
                File.WriteAllText(file, "frames 1\n" + new string('#', (1 << 20) - 8));
                break;
            default:
                Directory.CreateDirectory(file);
                break;
        }

        var run = FliporaProcess.Run(Path.Combine(_folder, "data"), ["--headless", "--script", file], timeoutSeconds: 10);

        Assert.Equal(2, run.Exit);
        Assert.Contains($"{file}: {message}", run.Errors);
        Assert.False(File.Exists(Path.Combine(_folder, "data", "profile.db")));
    }

    [Fact]
    public void AScriptOfExactlyOneMegabyteAndAScriptFromAPipeRun()
    {
        var file = Path.Combine(_folder, "play.txt");
        // The two steps take 9 + 6 = 15 bytes, so the padding fills the file to exactly 1048576,
        // the largest size allowed.
        File.WriteAllText(file, "frames 1\nstate\n" + new string('#', (1 << 20) - 15));
        Assert.Equal(1 << 20, new FileInfo(file).Length);

        var whole = FliporaProcess.Run(Path.Combine(_folder, "data"), ["--headless", "--script", file]);
        // A shell's process substitution hands the game a pipe.
        var shell = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The arguments after the bash command text become $0 and $1, so the paths need no
        // escaping inside it. With exec, dotnet replaces bash, and the exit code read below is the
        // game's own.
        foreach (var argument in new[] { "-c", "exec dotnet \"$0\" --headless --script <(printf 'frames 1\\nstate\\n') --data-dir \"$1\"", FliporaProcess.Executable, Path.Combine(_folder, "piped") })
        {
            shell.ArgumentList.Add(argument);
        }
        // This run is started by hand, so its configuration has to be pointed into the test's
        // folder here.
        shell.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "piped-config");
        using var piped = System.Diagnostics.Process.Start(shell)!;
        var pipedErrors = new System.Text.StringBuilder();
        piped.ErrorDataReceived += (_, e) => pipedErrors.AppendLine(e.Data);
        // Errors are read in the background while the output is read to its end. Without that, a
        // full error pipe could block the game and ReadToEnd would wait for ever.
        piped.BeginErrorReadLine();
        var pipedOutput = piped.StandardOutput.ReadToEnd();
        Assert.True(piped.WaitForExit(TimeSpan.FromSeconds(60)), "the piped script did not end");

        Assert.True(whole.Exit == 0, whole.Errors);
        Assert.Contains("\"balances\"", whole.Output);
        // The wait with a time limit can return before the last error lines are delivered; this
        // one also waits for them, so pipedErrors is complete when it is used as the message.
        piped.WaitForExit();
        Assert.True(piped.ExitCode == 0, pipedErrors.ToString());
        Assert.Contains("\"balances\"", pipedOutput);
    }

    /// <summary>
    /// The first two rows have a valid first line and a bad second one, and are refused with 2. The
    /// third parses, and its unknown popup is found only when the show step runs, hence 1.
    /// </summary>
    [Theory]
    [InlineData("wait 2\nfrmes 3\n", 2, "play.txt:2: frmes 3: unknown step \"frmes\"")]
    [InlineData("wait 1\nwait 100000\n", 2, "play.txt:2: wait 100000: 100000 is out of range: seconds from 0 to 3600")]
    [InlineData("until screen PrivacyPolicyPopup 5\nshow NoSuchPopup\n", 1, "play.txt:2: show NoSuchPopup: no screen or popup \"NoSuchPopup\"")]
    public void AScriptIsCheckedWholeBeforeItRunsAndAShowOfAnUnknownIdFails(string script, int exit, string message)
    {
        var file = Path.Combine(_folder, "play.txt");
        File.WriteAllText(file, script);

        var run = FliporaProcess.Run(Path.Combine(_folder, "data"), ["--headless", "--script", file]);

        Assert.Equal(exit, run.Exit);
        // The rows cannot know the temporary folder, so play.txt is replaced by the full path that
        // the game was given and prints.
        Assert.Contains(message.Replace("play.txt", file), run.Errors);
    }
}
