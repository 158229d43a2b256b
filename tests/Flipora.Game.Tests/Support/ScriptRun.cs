using System.Text.Json.Nodes;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Support;

/// <summary>A play script run against the real game on a host's profile folder, as the executable's --script runs it.</summary>
internal static class ScriptRun
{
    /// <summary>
    /// Starts the game, runs the script (a path under the repository) and closes the game; returns every state it printed,
    /// in order. A failed step fails the test.
    /// </summary>
    public static JsonObject[] States(GameHost run, string script)
    {
        run.BootStart();
        var output = new StringWriter();
        var driver = new AutomationDriver(run.Host) { Screens = new NavigatorProbe() };
        var code = new ScriptRunner(driver, output, run.Session.State).Run(Path.Combine(Repository.Root, script));
        Assert.True(code == 0, output.ToString());
        run.Close();
        return output.ToString().Trim().Split('\n').Select(l => (JsonObject)JsonNode.Parse(l)!).ToArray();
    }
}
