using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>
/// How many players the next game has: the selector offers the count beside CLASSIC and only a classic game takes it (never the
/// main game with its second chances), and a replayed game has the players it was recorded with.
/// </summary>
public sealed class Multiplayer
{
    public const int MaxPlayers = 4;

    /// <summary>The players of the game being replayed, whatever is allowed or saved; none outside a replay.</summary>
    public int? RecordedPlayers { get; set; }

    /// <summary>The players of a game started now: a replay's own count, else the saved count in a classic game, else one.</summary>
    public int PlayersOfNewGame(GameStateVO state, GameMode mode) =>
        RecordedPlayers ?? (mode == GameMode.Classic ? Math.Clamp(state.PlayerCount, 1, MaxPlayers) : 1);
}
