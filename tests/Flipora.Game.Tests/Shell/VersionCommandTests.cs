/*
 * Runs the real program with --version and checks that it prints a single line in a fixed form,
 * with the version number that GameSession holds.
 */
using System.Text.RegularExpressions;
using Flipora.Game.Tests.Support;
using Flipora.Services.Setup;

namespace Flipora.Game.Tests.Shell;

public sealed class VersionCommandTests
{
    [Fact]
    public void Version_names_the_credits_version_and_the_commit_with_its_date()
    {
        var run = FliporaProcess.Run("", ["--version"], timeoutSeconds: 10, dataDirFirst: true);

        Assert.Equal(0, run.Exit);
        var line = run.Output.TrimEnd('\n');
        var match = Regex.Match(line, @"^Flipora (\d+\.\d+\.\d+) \(([0-9a-f]{7,}|unknown), (\d{4}-\d\d-\d\d|unknown)\)$");
        Assert.True(match.Success, $"flipora --version printed \"{line}\"");
        // The credits popup shows this same number after "version: ".
        Assert.Equal(GameSession.AppVersion, match.Groups[1].Value);
        // Commit and date come as a pair: either both are known or both read "unknown".
        Assert.Equal(match.Groups[2].Value == "unknown", match.Groups[3].Value == "unknown");
    }
}
