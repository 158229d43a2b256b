using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>The game's way to the tables' high scores: the best of a table, and a finished game recorded.</summary>
public static class HighScores
{
    /// <summary>The best score of the table (a resource path); 0 for none.</summary>
    public static long BestOf(string? table) =>
        table is null ? 0 : Runtime.Services.Get<HighScoreTable>().Best(table);

    /// <summary>
    /// Records a player's score of a finished game on the table, without initials yet, and raises the game state's best over all
    /// tables (saved with the next save of the state).
    /// </summary>
    public static FinishedScore Record(string? table, long score, int player = 1)
    {
        var entry = new FinishedScore(table, score, player);
        if (table is null)
        {
            return entry;
        }
        var scores = Runtime.Services.Get<HighScoreTable>();
        var before = scores.Best(table);
        entry.PlayedAt = Runtime.Services.Get<TimeProvider>().GetLocalNow();
        entry.Place = scores.Add(table, score, entry.PlayedAt, out var id);
        entry.Id = id;
        entry.NewBest = score > before && score > 0;
        if (GameModel.Instance is var model && score > model.gameState.BestScore)
        {
            model.gameState.BestScore = (int)Math.Min(score, int.MaxValue);
        }
        return entry;
    }
}
