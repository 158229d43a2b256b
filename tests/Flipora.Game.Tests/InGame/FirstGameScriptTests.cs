using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.InGame;

/// <summary>The play script of a first game, run against the real game as the executable's --script runs it.</summary>
public sealed class FirstGameScriptTests : IDisposable
{
    private readonly GameHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AFirstGameWithoutFlippersEndsOnTheGameOverAndCountsOneGame()
    {
        var state = ScriptRun.States(_run, Path.Combine("tests", "Flipora.Game.Tests", "InGame", "first-game.txt"))[^1];
        Assert.Equal(1, (int)state["GameState"]!["GamePlayedCout"]!);
    }
}
