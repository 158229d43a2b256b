using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>The game's way to the tables' high scores: the best of a table, and a finished game recorded.</summary>
public static class HighScores
{
    /// <summary>The best score of the table (a resource path); 0 for none, or in a scene built without a profile, which keeps none.</summary>
    public static long BestOf(string? table) =>
        table is null ? 0 : Runtime.Services.Find<HighScoreTable>()?.Best(table) ?? 0;

    /// <summary>
    /// Records the score of a finished game on the table and raises the game state's best over all tables (saved with the next save
    /// of the state). True when it beats the table's best before it.
    /// </summary>
    public static bool Record(string? table, long score)
    {
        if (table is null || Runtime.Services.Find<HighScoreTable>() is not { } scores)
        {
            return false;
        }
        var before = scores.Best(table);
        scores.Add(table, score, Runtime.Services.Get<TimeProvider>().GetLocalNow());
        if (Runtime.Services.Find<GameModel>() is { } model && score > model.gameState.BestScore)
        {
            model.gameState.BestScore = (int)Math.Min(score, int.MaxValue);
        }
        return score > before && score > 0;
    }
}
