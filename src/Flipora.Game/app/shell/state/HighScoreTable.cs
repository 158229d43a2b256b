using System.Globalization;
using Flipora.Engine.Storage;

namespace Flipora.Game.Shell;

/// <summary>
/// The ten best scores of each table with their dates, in the <c>high_scores</c> table of the profile database. A game's score is
/// written as one durable transaction when the game ends; the best of each table is kept in memory as well, for the score strip to
/// read every frame. Of equal scores the earlier stays ahead. Main thread only.
/// </summary>
public sealed class HighScoreTable
{
    /// <summary>Scores kept per table.</summary>
    public const int Kept = 10;

    private readonly ProfileDatabase _database;
    private readonly Dictionary<string, long> _best = new(StringComparer.Ordinal);

    public HighScoreTable(ProfileDatabase database)
    {
        _database = database;
        using (var create = _database.Connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS high_scores(id INTEGER PRIMARY KEY AUTOINCREMENT, table_id TEXT NOT NULL, " +
                "score INTEGER NOT NULL, played_at TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }
        using var best = _database.Connection.CreateCommand();
        best.CommandText = "SELECT table_id, MAX(score) FROM high_scores GROUP BY table_id";
        using var reader = best.ExecuteReader();
        while (reader.Read())
        {
            _best[reader.GetString(0)] = reader.GetInt64(1);
        }
    }

    /// <summary>Counts the scores recorded in this run, so a display of the lists can tell a change without reading them every frame.</summary>
    public int Revision { get; private set; }

    /// <summary>The best score of the table; 0 while it has none.</summary>
    public long Best(string table) => _best.TryGetValue(table, out var best) ? best : 0;

    /// <summary>The best score over all tables; 0 while there is none.</summary>
    public long BestOverall()
    {
        var best = 0L;
        foreach (var score in _best.Values)
        {
            best = Math.Max(best, score);
        }
        return best;
    }

    /// <summary>
    /// Records a finished game's score durably and keeps the table's ten best. Returns its place among them (1 for the best), or 0
    /// when it is not among them.
    /// </summary>
    public int Add(string table, long score, DateTimeOffset playedAt)
    {
        var place = 0;
        _database.Durable(() =>
        {
            long id;
            using (var insert = _database.Connection.CreateCommand())
            {
                insert.CommandText = "INSERT INTO high_scores(table_id, score, played_at) VALUES ($t, $s, $d); SELECT last_insert_rowid()";
                insert.Parameters.AddWithValue("$t", table);
                insert.Parameters.AddWithValue("$s", score);
                insert.Parameters.AddWithValue("$d", playedAt.ToString("o", CultureInfo.InvariantCulture));
                id = (long)insert.ExecuteScalar()!;
            }
            using (var trim = _database.Connection.CreateCommand())
            {
                trim.CommandText = "DELETE FROM high_scores WHERE table_id = $t AND id NOT IN " +
                    "(SELECT id FROM high_scores WHERE table_id = $t ORDER BY score DESC, id ASC LIMIT $k)";
                trim.Parameters.AddWithValue("$t", table);
                trim.Parameters.AddWithValue("$k", Kept);
                trim.ExecuteNonQuery();
            }
            using var rank = _database.Connection.CreateCommand();
            rank.CommandText = "SELECT COUNT(*) FROM high_scores WHERE table_id = $t AND (score > $s OR (score = $s AND id < $i))";
            rank.Parameters.AddWithValue("$t", table);
            rank.Parameters.AddWithValue("$s", score);
            rank.Parameters.AddWithValue("$i", id);
            var ahead = (long)rank.ExecuteScalar()!;
            place = Exists(id) ? (int)ahead + 1 : 0;
        });
        if (score > Best(table))
        {
            _best[table] = score;
        }
        Revision++;
        return place;
    }

    /// <summary>The table's kept scores, best first.</summary>
    public IReadOnlyList<HighScore> Top(string table)
    {
        var scores = new List<HighScore>(Kept);
        using var select = _database.Connection.CreateCommand();
        select.CommandText = "SELECT score, played_at FROM high_scores WHERE table_id = $t ORDER BY score DESC, id ASC LIMIT $k";
        select.Parameters.AddWithValue("$t", table);
        select.Parameters.AddWithValue("$k", Kept);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            scores.Add(new HighScore(reader.GetInt64(0), DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture)));
        }
        return scores;
    }

    /// <summary>The tables that have scores, in name order.</summary>
    public IReadOnlyList<string> Tables()
    {
        var tables = new List<string>();
        using var select = _database.Connection.CreateCommand();
        select.CommandText = "SELECT DISTINCT table_id FROM high_scores ORDER BY table_id";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            tables.Add(reader.GetString(0));
        }
        return tables;
    }

    private bool Exists(long id)
    {
        using var exists = _database.Connection.CreateCommand();
        exists.CommandText = "SELECT COUNT(*) FROM high_scores WHERE id = $i";
        exists.Parameters.AddWithValue("$i", id);
        return (long)exists.ExecuteScalar()! > 0;
    }
}
