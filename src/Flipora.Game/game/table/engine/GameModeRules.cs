namespace Flipora.Game.Table;

/// <summary>
/// What a game of each mode has: its balls, and whether the economy around it (coins, bonus, second chances, adverts, the card
/// game, the count of games played) takes part. The engine, the popups, the flying cash and the records ask here.
/// </summary>
public static class GameModeRules
{
    /// <summary>Marks a classic game's scores in the high-score store, after the table's id, so they never mix with the main game's.</summary>
    public const string ClassicScoreSuffix = "#classic";

    public const string ExtraBallText = "EXTRA BALL";

    /// <summary>The balls a game starts with in the magazine, and what a brick wall refills it to.</summary>
    public static int BallsPerGame(this GameMode mode) => mode == GameMode.Classic ? 3 : 2;

    /// <summary>Coins won on the table and the game-over bonus are paid.</summary>
    public static bool PaysCoins(this GameMode mode) => mode == GameMode.Main;

    /// <summary>The last drain may offer more balls for gems.</summary>
    public static bool OffersSecondChance(this GameMode mode) => mode == GameMode.Main;

    /// <summary>Banners and interstitials may show during the game and at its end.</summary>
    public static bool ShowsAdverts(this GameMode mode) => mode == GameMode.Main;

    /// <summary>The double-up hole opens the card game; otherwise it pays its bonus and gives the ball back.</summary>
    public static bool PlaysCardGame(this GameMode mode) => mode == GameMode.Main;

    /// <summary>The finished game counts in the profile's games played (and the first-game rules that follow it).</summary>
    public static bool CountsGames(this GameMode mode) => mode == GameMode.Main;

    /// <summary>Reaching the table's extra-ball score adds a ball, once per game.</summary>
    public static bool AwardsExtraBall(this GameMode mode) => mode == GameMode.Classic;

    /// <summary>The id the table's scores of this mode are kept under.</summary>
    public static string ScoreKey(this GameMode mode, string table) => mode == GameMode.Classic ? table + ClassicScoreSuffix : table;

    /// <summary>The table and the mode of a kept score's id.</summary>
    public static (string Table, GameMode Mode) FromScoreKey(string key) => key.EndsWith(ClassicScoreSuffix, StringComparison.Ordinal)
        ? (key[..^ClassicScoreSuffix.Length], GameMode.Classic)
        : (key, GameMode.Main);
}
