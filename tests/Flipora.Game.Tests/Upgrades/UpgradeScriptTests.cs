using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>The play script of a new profile's first purchase, run against the real game as the executable's --script runs it.</summary>
public sealed class UpgradeScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-first-purchase-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheFirstPurchaseBuysTheWormsFirstLevelFor60Coins()
    {
        using var session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        var host = new HeadlessHost();
        session.Boot(host);
        var output = new StringWriter();
        var driver = new AutomationDriver(host) { Screens = new NavigatorProbe() };
        Assert.True(host.StepUntil(() => Runtime.Services.Find<GameModel>() is not null, 5f));
        var script = Path.Combine(Support.Repository.Root, "docs", "scripts", "upgrade-first-purchase.txt");

        var code = new ScriptRunner(driver, output, session.State).Run(script);

        Assert.True(code == 0, output.ToString());
        var states = output.ToString().Trim().Split('\n').Select(l => (JsonObject)JsonNode.Parse(l)!).ToArray();
        Assert.Equal(2, states.Length);
        var (before, after) = ((JsonObject)states[0]["balances"]!, (JsonObject)states[1]["balances"]!);
        Assert.Null(before["Table1CervikStav1_ID"]);
        Assert.Equal(1, (int)after["Table1CervikStav1_ID"]!);
        Assert.Equal((int)before["soft_currency"]! - 60, (int)after["soft_currency"]!);
    }
}
