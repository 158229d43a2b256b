using Flipora.Engine.Core;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.InGame;

/// <summary>The play script of a first game, run against the real game as the executable's --script runs it.</summary>
public sealed class FirstGameScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-first-game-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AFirstGameWithoutFlippersEndsOnTheGameOverAndCountsOneGame()
    {
        var state = ScriptRun.States(_folder, Path.Combine("tests", "Flipora.Game.Tests", "InGame", "first-game.txt"))[^1];
        Assert.Equal(1, (int)state["GameState"]!["GamePlayedCout"]!);
    }
}
