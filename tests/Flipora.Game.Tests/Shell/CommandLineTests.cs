/*
 * Runs the game through FliporaProcess and judges it by its exit code and error text. One theory
 * covers the arguments, the other play scripts; each case has its own temp folder, with the data
 * directory beneath it.
 */
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

/// <summary>The executable refuses what it cannot do before it loads anything, with a message and exit code 2.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-command-line-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--data-dir ''", "--data-dir needs the name of a folder; leave it out to use the default profile.")]
    [InlineData("state --data-dir ''", "--data-dir needs the name of a folder; leave it out to use the default profile.")]
    [InlineData("--headless --screenshot shot.png", "--screenshot saves the window, so it cannot be used with --headless.")]
    [InlineData("--screenshot /no/such/folder/shot.png", "--screenshot /no/such/folder/shot.png: the file cannot be written")]
    [InlineData("--replay game.replay --table Levels/morvik", "--replay plays a kept game on its own: it cannot be combined with --script or --table.")]
    public void ArgumentsThatCannotWorkAreRefused(string arguments, string message)
    {
        // Splitting at spaces cannot yield an empty argument, so '' in a row marks one:
        // "--data-dir ''" becomes "--data-dir" and an empty string.
        var run = FliporaProcess.Run(Path.Combine(_folder, "data"), arguments.Split(' ').Select(a => a == "''" ? "" : a).ToArray(), dataDirFirst: true);

        Assert.Equal(2, run.Exit);
        Assert.Contains(message, run.Errors);
        // With no profile.db, the refusal came before a profile was created.
        Assert.False(File.Exists(Path.Combine(_folder, "data", "profile.db")));
    }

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
        // The program names the script by the path it was given, so the short name in the row is
        // swapped for the full one.
        Assert.Contains(message.Replace("play.txt", file), run.Errors);
    }
}
