using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

/// <summary><c>flipora phases</c> prints the frame as a booted game registers it, and the README shows that same list.</summary>
public sealed class PhasesCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-phases-command-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_phases_are_printed_in_order_with_the_games_systems_in_theirs_and_the_readme_shows_the_same_list()
    {
        var data = Path.Combine(_folder, "data");

        var run = FliporaProcess.Run(data, ["phases"]);

        Assert.True(run.Exit == 0, run.Errors);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["tap", "input", "frame start", "fixed steps", "update", "late update", "frame end", "draw"], lines.Where(l => !l.StartsWith(' ')));
        Assert.Equal("GameRecorder.BeforeFrame", lines[1].Trim());
        // The adverts' events before the touches, the interface's touches before the table's: the order recorded games replay in.
        var frameStart = lines.SkipWhile(l => l != "frame start").Skip(1).TakeWhile(l => l.StartsWith(' ')).Select(l => l.Trim().Split("  ")[^1]);
        Assert.Equal(
            ["Runtime.AtFrameStart", "LocalAdNetwork.OnFrameStart", "UIEventSystem.OnFrameStart", "PhysicsWorld.OnFrameStart", "Behaviour.Start", "Behaviour.ReadInput"],
            frameStart);
        Assert.Contains(run.Output, File.ReadAllText(Path.Combine(Repository.Root, "README.md")), StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "listing the phases made a profile in the data folder");
    }
}
