using Flipora.Game.Replay;

namespace Flipora.Services.Setup;

/// <summary>The run's sandboxes: temporary profiles of their own, beside the player's kept games in the replays folder.</summary>
public sealed class ReplaySandboxes(string replaysDirectory) : IReplaySandboxes
{
    public string? BestGamePath(string table) => GameRecorder.BestPathIn(replaysDirectory, table);

    public IReplaySandbox Create(ReplayHeader start, ReplayFile? replay) => ReplaySandbox.Create(start, replay);
}
