using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>
/// Whether games may have several players, and how many the next game has: the selector offers the count and the engine takes it
/// only where <see cref="IsAllowed"/> says so (the plain game for score is the one meant for it, never the main game with its
/// second chances), and a replayed game has the players it was recorded with.
/// </summary>
public sealed class Multiplayer
{
    public const int MaxPlayers = 4;

    /// <summary>Whether the selector offers several players and a game started now takes the saved count.</summary>
    public bool IsAllowed { get; set; }

    /// <summary>The players of the game being replayed, whatever is allowed or saved; none outside a replay.</summary>
    public int? RecordedPlayers { get; set; }

    /// <summary>The players of a game started now: a replay's own count, else the saved count where allowed, else one.</summary>
    public int PlayersOfNewGame(GameStateVO state) => RecordedPlayers ?? (IsAllowed ? Math.Clamp(state.PlayerCount, 1, MaxPlayers) : 1);
}
