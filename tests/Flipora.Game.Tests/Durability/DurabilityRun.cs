using System.Text.Json.Nodes;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Durability;

/// <summary>The real executable on one of this folder's play scripts, killed at a commit when asked, and its saved state read back.</summary>
internal static class DurabilityRun
{
    public static (int Exit, string Output, string Errors) Play(string folder, string script, int? killAtCommit = null) =>
        FliporaProcess.Run(folder, ["--headless", "--script", Path.Combine(Repository.Root, "tests", "Flipora.Game.Tests", "Durability", script)],
            killAtCommit is { } n ? new Dictionary<string, string> { [ProfileDatabase.KillAtCommitVariable] = n.ToString() } : null);

    public static JsonObject State(string folder)
    {
        var state = FliporaProcess.Run(folder, ["state"]);
        Assert.True(state.Exit == 0, $"state: exit {state.Exit}: {state.Errors}");
        return JsonNode.Parse(state.Output)!.AsObject();
    }
}
