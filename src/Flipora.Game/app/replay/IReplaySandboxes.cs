namespace Flipora.Game.Replay;

/// <summary>Makes sandboxes, and knows where the player's kept games are: the composition of the run provides it.</summary>
public interface IReplaySandboxes
{
    /// <summary>The player's kept best game of a table, if the run keeps games.</summary>
    string? BestGamePath(string table);

    /// <summary>A sandbox that begins as the header says: a kept game plays back on it, with none the table waits for its players.</summary>
    IReplaySandbox Create(ReplayHeader start, ReplayFile? replay);
}
