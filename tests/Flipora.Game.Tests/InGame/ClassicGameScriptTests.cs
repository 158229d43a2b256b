using Flipora.Engine.Storage;
using Flipora.Services.Setup;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.InGame;

/// <summary>The example script of a classic game, run against the real game as the executable's --script runs it.</summary>
public sealed class ClassicGameScriptTests : IDisposable
{
    private readonly GameHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void CLASSIC_pressed_by_a_script_plays_to_its_game_over_keeping_only_a_classic_score()
    {
        var state = ScriptRun.States(_run, Path.Combine("docs", "scripts", "classic-game.txt"))[^1];

        // The new profile's grant, untouched: no coin of the table and no bonus was paid, and no game counted.
        Assert.Equal(0, (int)state["GameState"]!["GamePlayedCout"]!);
        Assert.Equal((100, 5), ((int)state["balances"]!["soft_currency"]!, (int)state["balances"]!["hard_currency"]!));
        using var profile = Profile.Open(new DataPaths(_run.DataFolder, _run.ConfigFolder));
        var scores = new HighScoreTable(profile.Database);
        Assert.Single(scores.Top("Levels/morvik#classic"));
        Assert.Empty(scores.Top("Levels/morvik"));
    }
}
