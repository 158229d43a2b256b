using System.Globalization;
using Flipora.Engine.Storage;

namespace Flipora.Game.Shell;

/// <summary>
/// The ten best scores of each table with their dates and initials, in the <c>high_scores</c> table of the profile database. A
/// game's score is written as one durable transaction when the game ends, its initials in another once the player has entered
/// them; the best of each table is kept in memory as well, for the score strip to read every frame. Of equal scores the earlier
/// stays ahead. Main thread only.
/// </summary>
public sealed class HighScoreTable
{
    /// <summary>Scores kept per table.</summary>
    public const int Kept = 10;

    /// <summary>What is offered for initials on a profile that has never had any entered.</summary>
    public const string FirstInitials = "AAA";

    private readonly ProfileDatabase _database;
    private readonly Dictionary<string, long> _best = new(StringComparer.Ordinal);

    public HighScoreTable(ProfileDatabase database)
    {
        _database = database;
        using (var create = _database.Connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS high_scores(id INTEGER PRIMARY KEY AUTOINCREMENT, table_id TEXT NOT NULL, " +
                "score INTEGER NOT NULL, played_at TEXT NOT NULL, initials TEXT)";
            create.ExecuteNonQuery();
        }
        AddInitialsColumn(_database);
        using (var last = _database.Connection.CreateCommand())
        {
            // Every score that enters a table's ten best is asked for initials, so the newest row that has them holds the last
            // entered: a later score that pushes it out of the ten was asked too.
            last.CommandText = "SELECT initials FROM high_scores WHERE initials IS NOT NULL ORDER BY id DESC LIMIT 1";
            LastInitials = last.ExecuteScalar() as string;
        }
        using var best = _database.Connection.CreateCommand();
        best.CommandText = "SELECT table_id, MAX(score) FROM high_scores GROUP BY table_id";
        using var reader = best.ExecuteReader();
        while (reader.Read())
        {
            _best[reader.GetString(0)] = reader.GetInt64(1);
        }
    }

    /// <summary>The initials last entered on this profile; none before the first.</summary>
    public string? LastInitials { get; private set; }

    /// <summary>What the player is offered for initials: the last entered, or <see cref="FirstInitials"/>.</summary>
    public string OfferedInitials => LastInitials ?? FirstInitials;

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
    public int Add(string table, long score, DateTimeOffset playedAt) => Add(table, score, playedAt, out _);

    /// <summary>As <see cref="Add(string, long, DateTimeOffset)"/>, with the kept row's id for its initials.</summary>
    public int Add(string table, long score, DateTimeOffset playedAt, out long id)
    {
        var place = 0;
        var row = 0L;
        _database.Durable(() =>
        {
            using (var insert = _database.Connection.CreateCommand())
            {
                insert.CommandText = "INSERT INTO high_scores(table_id, score, played_at) VALUES ($t, $s, $d); SELECT last_insert_rowid()";
                insert.Parameters.AddWithValue("$t", table);
                insert.Parameters.AddWithValue("$s", score);
                insert.Parameters.AddWithValue("$d", playedAt.ToString("o", CultureInfo.InvariantCulture));
                row = (long)insert.ExecuteScalar()!;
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
            rank.Parameters.AddWithValue("$i", row);
            var ahead = (long)rank.ExecuteScalar()!;
            place = Exists(row) ? (int)ahead + 1 : 0;
        });
        id = row;
        if (score > Best(table))
        {
            _best[table] = score;
        }
        Revision++;
        return place;
    }

    /// <summary>
    /// Writes the initials entered for a kept score and remembers them as the last entered. False when the score is no longer
    /// kept (a better one of the same game pushed it out), which changes nothing.
    /// </summary>
    public bool SetInitials(long id, string initials)
    {
        var kept = false;
        _database.Durable(() =>
        {
            using var update = _database.Connection.CreateCommand();
            update.CommandText = "UPDATE high_scores SET initials = $n WHERE id = $i";
            update.Parameters.AddWithValue("$n", initials);
            update.Parameters.AddWithValue("$i", id);
            kept = update.ExecuteNonQuery() > 0;
        });
        if (kept)
        {
            LastInitials = initials;
            Revision++;
        }
        return kept;
    }

    /// <summary>Whether the row is still among its table's kept scores.</summary>
    public bool IsKept(long id) => Exists(id);

    /// <summary>The table's kept scores, best first.</summary>
    public IReadOnlyList<HighScore> Top(string table)
    {
        var scores = new List<HighScore>(Kept);
        using var select = _database.Connection.CreateCommand();
        select.CommandText = "SELECT score, played_at, initials FROM high_scores WHERE table_id = $t ORDER BY score DESC, id ASC LIMIT $k";
        select.Parameters.AddWithValue("$t", table);
        select.Parameters.AddWithValue("$k", Kept);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            scores.Add(new HighScore(reader.GetInt64(0), DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture),
                reader.IsDBNull(2) ? null : reader.GetString(2)));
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

    /// <summary>
    /// A profile kept before initials were asked gets their column, empty on its rows, so they show that none were entered. One
    /// statement, so the file has the column or not, never half of it.
    /// </summary>
    private static void AddInitialsColumn(ProfileDatabase database)
    {
        using (var columns = database.Connection.CreateCommand())
        {
            columns.CommandText = "SELECT 1 FROM pragma_table_info('high_scores') WHERE name = 'initials'";
            if (columns.ExecuteScalar() is not null)
            {
                return;
            }
        }
        using (var alter = database.Connection.CreateCommand())
        {
            alter.CommandText = "ALTER TABLE high_scores ADD COLUMN initials TEXT";
            alter.ExecuteNonQuery();
        }
        database.ColumnsChanged("high_scores");
    }

    private bool Exists(long id)
    {
        using var exists = _database.Connection.CreateCommand();
        exists.CommandText = "SELECT COUNT(*) FROM high_scores WHERE id = $i";
        exists.Parameters.AddWithValue("$i", id);
        return (long)exists.ExecuteScalar()! > 0;
    }
}
