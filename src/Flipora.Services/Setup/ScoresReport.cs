using System.Globalization;
using System.Text;
using Flipora.Game.Shell;

namespace Flipora.Services.Setup;

/// <summary>The kept high scores as text: a block per table, its name and then its scores, best first, each with its date.</summary>
public static class ScoresReport
{
    public const string NoScores = "No scores yet: finish a game to set one.";

    public static string Write(HighScoreTable scores)
    {
        var text = new StringBuilder();
        foreach (var table in scores.Tables())
        {
            if (text.Length > 0)
            {
                text.AppendLine();
            }
            text.AppendLine(table);
            var place = 1;
            foreach (var score in scores.Top(table))
            {
                text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"{place++,3}. {score.Score,12:N0}  {score.PlayedAt:yyyy-MM-dd HH:mm}"));
            }
        }
        return text.Length == 0 ? NoScores + Environment.NewLine : text.ToString();
    }
}
