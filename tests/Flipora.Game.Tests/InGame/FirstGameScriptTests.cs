using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;
using Flipora.Game.Table;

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
        using var session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        var host = new HeadlessHost();
        session.Boot(host);
        var output = new StringWriter();
        var driver = new AutomationDriver(host) { Screens = new NavigatorProbe() };
        Assert.True(host.StepUntil(() => Runtime.Services.Find<GameModel>() is not null, 5f));
        var script = Path.Combine(Support.Repository.Root, "tests", "Flipora.Game.Tests", "InGame", "first-game.txt");

        var code = new ScriptRunner(driver, output, session.State).Run(script);

        Assert.True(code == 0, output.ToString());
        var state = (JsonObject)JsonNode.Parse(output.ToString().Trim().Split('\n')[^1])!;
        Assert.Equal(1, (int)state["GameState"]!["GamePlayedCout"]!);
    }

}
