using System.Globalization;
using System.Text;
using Flipora.Game.Replay;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Setup;

/// <summary>
/// The kept high scores as text: a block per table, headed by the table's title, then its scores, best first, each with its
/// initials ("---" for a score kept before they were asked) and its local date and time; the classic games' blocks follow the
/// main game's, their titles marked " (classic)".
/// </summary>
public static class ScoresReport
{
    public const string NoScores = "No scores yet: finish a game to set one.";

    /// <summary>
    /// Reads the scores from a profile opened only to read it (see <c>ProfileReader</c>), the best ten of each table, each table
    /// named by the title in its document under the assets folder. A table without a document there (one no longer shipped) is
    /// named by its id, as is one whose title is damaged, which is told to <paramref name="problem"/>.
    /// </summary>
    public static string Write(SqliteConnection connection, string assetsDirectory, Action<string> problem)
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
        // The profile is only read here: one kept before initials were asked has no column for them yet.
        string initials;
        using (var column = connection.CreateCommand())
        {
            column.CommandText = "SELECT 1 FROM pragma_table_info('high_scores') WHERE name = 'initials'";
            initials = column.ExecuteScalar() is null ? "NULL" : "initials";
        }
        using var select = connection.CreateCommand();
        // The same order as the game keeps them in: of equal scores the earlier stays ahead.
        select.CommandText = $"SELECT table_id, score, played_at, initials FROM (SELECT table_id, score, played_at, {initials} AS initials, " +
            "row_number() OVER (PARTITION BY table_id ORDER BY score DESC, id ASC) AS place FROM high_scores) " +
            $"WHERE place <= {Flipora.Game.Shell.HighScoreTable.Kept} " +
            // The classic games' blocks come after the main game's.
            $"ORDER BY substr(table_id, -{GameModeRules.ClassicScoreSuffix.Length}) = '{GameModeRules.ClassicScoreSuffix}', table_id, place";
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
                text.AppendLine(Heading(assetsDirectory, table, problem));
                current = table;
                place = 1;
            }
            var playedAt = DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture);
            var shown = reader.IsDBNull(3) ? HighScore.NoInitials : reader.GetString(3);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{place++,3}.{reader.GetInt64(1),12:N0}  {shown}  {playedAt.ToLocalTime():yyyy-MM-dd HH:mm}"));
        }
        return text.Length == 0 ? NoScores + Environment.NewLine : text.ToString();
    }

    /// <summary>The block's heading: the table's title, and after it " (classic)" for the classic games' scores.</summary>
    private static string Heading(string assetsDirectory, string key, Action<string> problem)
    {
        var (table, mode) = GameModeRules.FromScoreKey(key);
        var title = Title(assetsDirectory, table, problem);
        return mode == GameMode.Classic ? title + ClassicHeading : title;
    }

    public const string ClassicHeading = " (classic)";

    private static string Title(string assetsDirectory, string table, Action<string> problem)
    {
        var document = Path.Combine(assetsDirectory, table + ".json");
        if (!TableFingerprint.IsTableName(table) || !File.Exists(document))
        {
            return table;
        }
        try
        {
            return TableTitle.Read(document);
        }
        catch (Flipora.Engine.Documents.DocumentException e)
        {
            problem(e.Message);
            return table;
        }
    }
}
