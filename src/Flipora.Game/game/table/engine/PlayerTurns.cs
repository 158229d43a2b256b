using System.Globalization;

namespace Flipora.Game.Table;

/// <summary>
/// The players of a game taking turns at the table, each with their own balls and score. The engine's score, magazine and ball
/// count are always those of the player in play; a ball lost for good hands the table to the next player who has balls left.
/// The ball save, the tilt, the skill shot and the combo go with the ball, so they are the player in play's as well.
/// </summary>
public sealed class PlayerTurns
{
    private struct Player
    {
        public long Banked;
        public long Shown;
        public int Lives;
        public int Served;
    }

    private static readonly string[] Names = ["PLAYER 1", "PLAYER 2", "PLAYER 3", "PLAYER 4"];

    private readonly LevelEngine _engine;
    private readonly Player[] _players = new Player[Multiplayer.MaxPlayers];

    public PlayerTurns(LevelEngine engine) => _engine = engine;

    /// <summary>Players of the game; 1 in a game of one.</summary>
    public int Count { get; private set; } = 1;

    /// <summary>The player in play, from 0.</summary>
    public int Current { get; private set; }

    public bool IsMultiplayer => Count > 1;

    /// <summary>A player's name as the table shows it ("PLAYER 2"), for a player counted from 0.</summary>
    public static string NameOf(int player) => Names[player];

    /// <summary>The ordinal of a place in a ranking counted from 1 ("1ST", "2ND").</summary>
    public static string PlaceOf(int place) => place.ToString(CultureInfo.InvariantCulture) + (place switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    });

    /// <summary>Starts a game of the players, each with as many balls as the magazine holds now, the first player in play.</summary>
    public void Begin(int count)
    {
        Count = Math.Clamp(count, 1, Multiplayer.MaxPlayers);
        Current = 0;
        for (var i = 0; i < _players.Length; i++)
        {
            _players[i] = new Player { Lives = _engine._livesCount };
        }
    }

    /// <summary>A player's banked score.</summary>
    public long BankedOf(int player) => player == Current ? _engine._scoreInstant : _players[player].Banked;

    /// <summary>A player's displayed score (it grows as the cashed combos' texts land).</summary>
    public long ShownOf(int player) => player == Current ? _engine._score : _players[player].Shown;

    /// <summary>The game's best score among its players: what its records keep.</summary>
    public long TopScore
    {
        get
        {
            var top = BankedOf(0);
            for (var i = 1; i < Count; i++)
            {
                top = Math.Max(top, BankedOf(i));
            }
            return top;
        }
    }

    /// <summary>A cashed combo's text has landed for a player whose turn has ended since.</summary>
    public void AddShown(int player, int score) => _players[player].Shown += score;

    /// <summary>
    /// The ball in play is lost for good: the next player in turn who has balls left takes the table. True when the player in
    /// play changed; when nobody has a ball left the game is over and the player stays.
    /// </summary>
    public bool Pass()
    {
        for (var step = 1; step < Count; step++)
        {
            var next = (Current + step) % Count;
            if (_players[next].Lives > 0)
            {
                Keep(Current);
                Current = next;
                Take(next);
                return true;
            }
        }
        return false;
    }

    /// <summary>The game ends for everyone at once (left from the menu): no other player is served again.</summary>
    public void EndForAll()
    {
        for (var i = 0; i < _players.Length; i++)
        {
            _players[i].Lives = 0;
        }
    }

    /// <summary>
    /// The players' places, best first (ties keep the order of play), into <paramref name="order"/>; each one's place from 1 into
    /// <paramref name="places"/>, equal scores sharing a place. Both hold at least <see cref="Count"/> entries.
    /// </summary>
    public void Rank(int[] order, int[] places)
    {
        for (var i = 0; i < Count; i++)
        {
            order[i] = i;
        }
        // Insertion sort: four players at most, and stable, so the earlier player of a tie stays first.
        for (var i = 1; i < Count; i++)
        {
            var player = order[i];
            var j = i - 1;
            for (; j >= 0 && BankedOf(order[j]) < BankedOf(player); j--)
            {
                order[j + 1] = order[j];
            }
            order[j + 1] = player;
        }
        for (var i = 0; i < Count; i++)
        {
            places[i] = i > 0 && BankedOf(order[i]) == BankedOf(order[i - 1]) ? places[i - 1] : i + 1;
        }
    }

    private void Keep(int player)
    {
        _players[player] = new Player
        {
            Banked = _engine._scoreInstant,
            Shown = _engine._score,
            Lives = _engine._livesCount,
            Served = _engine.BallsServed,
        };
    }

    private void Take(int player)
    {
        var p = _players[player];
        _engine._scoreInstant = p.Banked;
        _engine._score = p.Shown;
        _engine._livesCount = p.Lives;
        _engine.BallsServed = p.Served;
    }
}
