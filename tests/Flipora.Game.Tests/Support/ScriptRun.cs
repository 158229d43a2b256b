using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Support;

/// <summary>A play script run against the real game on a profile folder, as the executable's --script runs it.</summary>
internal static class ScriptRun
{
    /// <summary>Runs the script (a path under the repository) and returns every state it printed, in order; a failed step fails the test.</summary>
    public static JsonObject[] States(string dataFolder, string script)
    {
        using var session = GameSession.Open(Path.Combine(dataFolder, "data"), Path.Combine(dataFolder, "config"));
        var host = new HeadlessHost();
        session.Boot(host);
        var output = new StringWriter();
        var driver = new AutomationDriver(host) { Screens = new NavigatorProbe() };
        var code = new ScriptRunner(driver, output, session.State).Run(Path.Combine(Repository.Root, script));
        Assert.True(code == 0, output.ToString());
        Runtime.Reset();
        return output.ToString().Trim().Split('\n').Select(l => (JsonObject)JsonNode.Parse(l)!).ToArray();
    }
}
