/*
 * Plays two scripts in turn on one GameHost and reads the profile from the state each prints. The
 * second start builds on what the first one saved, so their order matters.
 */
using System.Text.Json.Nodes;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

/// <summary>The play scripts under docs/scripts run against the real game, with a restart between them.</summary>
public sealed class StartScriptTests : IDisposable
{
    private readonly GameHost _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A script may print several states; the last one shows how it ended.
    /// </summary>
    private JsonObject Run(string script) => ScriptRun.States(_run, Path.Combine("docs", "scripts", script))[^1];

    [Fact]
    public void AFirstStartAcceptsThePolicyAndTheNextStartShowsNoPopup()
    {
        var first = Run("first-start.txt");
        Assert.True((bool)first["GameState"]!["IsPrivacyPolicyAccepted"]!);
        Assert.Equal(1, (int)first["GameState"]!["LastNotificationId"]!);
        Assert.Equal(100, (int)first["balances"]!["soft_currency"]!);
        Assert.Equal(5, (int)first["balances"]!["hard_currency"]!);

        var second = Run("second-start.txt");
        // Counts on from the first start's 1, and the coins likewise go from 100 to 200, while the
        // hard currency stays at 5.
        Assert.Equal(2, (int)second["GameState"]!["LastNotificationId"]!);
        Assert.Equal(200, (int)second["balances"]!["soft_currency"]!);
        Assert.Equal(5, (int)second["balances"]!["hard_currency"]!);
    }
}
