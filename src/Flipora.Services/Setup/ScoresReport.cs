using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Setup;

/// <summary>The kept high scores as text: a block per table, its name and then its scores, best first, each with its date.</summary>
public static class ScoresReport
{
    public const string NoScores = "No scores yet: finish a game to set one.";

    /// <summary>Reads the scores from a profile opened only to read it (see <c>ProfileReader</c>), the best ten of each table.</summary>
    public static string Write(SqliteConnection connection)
    {
        var text = new StringBuilder();
        using (var exists = connection.CreateCommand())
        {
            exists.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'high_scores'";
            if (exists.ExecuteScalar() is null)
            {
                return NoScores + Environment.NewLine;
            }
        }
        using var select = connection.CreateCommand();
        // The same order as the game keeps them in: of equal scores the earlier stays ahead.
        select.CommandText = "SELECT table_id, score, played_at FROM (SELECT table_id, score, played_at, " +
            "row_number() OVER (PARTITION BY table_id ORDER BY score DESC, id ASC) AS place FROM high_scores) " +
            $"WHERE place <= {Flipora.Game.Shell.HighScoreTable.Kept} ORDER BY table_id, place";
        using var reader = select.ExecuteReader();
        string? current = null;
        var place = 1;
        while (reader.Read())
        {
            var table = reader.GetString(0);
            if (table != current)
            {
                if (current is not null)
                {
                    text.AppendLine();
                }
                text.AppendLine(table);
                current = table;
                place = 1;
            }
            var playedAt = DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{place++,3}. {reader.GetInt64(1),12:N0}  {playedAt:yyyy-MM-dd HH:mm}"));
        }
        return text.Length == 0 ? NoScores + Environment.NewLine : text.ToString();
    }
}
