using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Services;
using Flipora.Game.Table;

namespace Flipora.Game.Replay;

/// <summary>What a kept game was played with besides its input: the table, the saved state, the balances and the keys.</summary>
public sealed class ReplayHeader
{
    /// <summary>
    /// The header's format: 1 adds <see cref="Format"/> and <see cref="TableHash"/>. A header without them (0) was kept before,
    /// and plays without the check of its table.
    /// </summary>
    public const int CurrentFormat = 1;

    public int Format { get; set; }

    public string Table { get; set; } = "";

    /// <summary>The game's mode; a header kept before games had modes holds none and was a main game.</summary>
    public GameMode Mode { get; set; }

    /// <summary>The fingerprint of the documents the table was built from (<see cref="TableFingerprint"/>); none in a header of format 0.</summary>
    public string? TableHash { get; set; }

    /// <summary>Local time the game began.</summary>
    public DateTime Recorded { get; set; }

    /// <summary>The program that recorded it: another version may play it differently.</summary>
    public string Version { get; set; } = "";

    /// <summary>The best score among the game's players (its only player's in a game of one).</summary>
    public long Score { get; set; }

    /// <summary>Players who took turns in the game; a recording kept before games had several players holds none and reads as 1.</summary>
    public int PlayerCount { get; set; } = 1;

    /// <summary>The game reached its end; an unfinished one (the program closed or failed) plays as far as it went.</summary>
    public bool Finished { get; set; }

    /// <summary>The game's saved record as it stood when the game began.</summary>
    public string GameState { get; set; } = "";

    /// <summary>Every currency and good held when the game began, by item id (the upgrades owned among them).</summary>
    public Dictionary<string, int> Balances { get; set; } = new();

    public ActionMap Keys { get; set; } = new();

    /// <summary>The adverts as they stood when the game began; none in a run without adverts.</summary>
    public AdvertsState? Adverts { get; set; }

    /// <summary>Full-screen adverts that came up during the game (its playback shows them as well).</summary>
    public int FullScreenAdverts { get; set; }
}
