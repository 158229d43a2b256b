using System.Text.Json.Nodes;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>The play script of a new profile's first purchase, run against the real game as the executable's --script runs it.</summary>
public sealed class UpgradeScriptTests : IDisposable
{
    private readonly GameHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void TheFirstPurchaseBuysTheWormsFirstLevelFor60Coins()
    {
        var states = ScriptRun.States(_run, Path.Combine("docs", "scripts", "upgrade-first-purchase.txt"));
        Assert.Equal(2, states.Length);
        var (before, after) = ((JsonObject)states[0]["balances"]!, (JsonObject)states[1]["balances"]!);
        Assert.Null(before["Table1CervikStav1_ID"]);
        Assert.Equal(1, (int)after["Table1CervikStav1_ID"]!);
        Assert.Equal((int)before["soft_currency"]! - 60, (int)after["soft_currency"]!);
    }
}
