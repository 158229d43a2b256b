using Flipora.Game.Shell;

namespace Flipora.Game.Replay;

/// <summary>A game played on a profile of its own, so nothing of the player's changes, whatever the game wins.</summary>
public interface IReplaySandbox : IDisposable
{
    /// <summary>The kept game played back; none for a game left to its own players (the bot).</summary>
    ReplayPlayer? Player { get; }

    /// <summary>Wires the run in place to the sandbox's profile and builds the table's scene there.</summary>
    void BuildScene(SceneSetup setup, bool resourcesRegistered = false);
}
