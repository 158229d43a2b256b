using Flipora.Engine.Hosting;

namespace Flipora.Game.Replay;

/// <summary>
/// Told where a game begins and ends, and tapping every frame: the recorder keeps the game between, a playback plays a kept one
/// there.
/// </summary>
public interface IGameTape : IFrameTap
{
    /// <summary>A table's game begins on the coming frame's boundary.</summary>
    void GameStarting(string table);

    /// <summary>The game is over with this score (the game-over popup, or the initials before it, opens).</summary>
    void GameEnded(long score);

    /// <summary>The games are played back, not played by the player: nothing at their end may wait for the player's input.</summary>
    bool IsPlayback => false;
}
