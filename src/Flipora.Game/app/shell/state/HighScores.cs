using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>The game's way to the tables' high scores: the best of a table, and a finished game recorded.</summary>
public static class HighScores
{
    /// <summary>The best score of the table (a resource path); 0 for none.</summary>
    public static long BestOf(string? table) =>
        table is null ? 0 : Runtime.Services.Get<HighScoreTable>().Best(table);

    /// <summary>
    /// Records the score of a finished game on the table and raises the game state's best over all tables (saved with the next save
    /// of the state). True when it beats the table's best before it.
    /// </summary>
    public static bool Record(string? table, long score)
    {
        if (table is null)
        {
            return false;
        }
        var scores = Runtime.Services.Get<HighScoreTable>();
        var before = scores.Best(table);
        scores.Add(table, score, Runtime.Services.Get<TimeProvider>().GetLocalNow());
        if (GameModel.Instance is var model && score > model.gameState.BestScore)
        {
            model.gameState.BestScore = (int)Math.Min(score, int.MaxValue);
        }
        return score > before && score > 0;
    }
}
