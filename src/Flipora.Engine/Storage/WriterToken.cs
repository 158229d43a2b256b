using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// The running game's claim on the profile: a row holding a token of this run, written when the profile is opened and checked
/// by every write transaction. A second game that got past the lock file takes the row when it starts; from then on the first
/// game's transactions find another token, are rolled back, and that game stops, so two games never write over each other.
/// </summary>
internal sealed class WriterToken
{
    public const string Table = "profile_writer";

    public WriterToken()
    {
        var token = Guid.NewGuid().ToString("N");
        // The token is a literal of the statements, so they are prepared once and bind nothing per transaction.
        ClaimSql = $"CREATE TABLE IF NOT EXISTS main.{Table}(id INTEGER PRIMARY KEY CHECK (id = 1), token TEXT NOT NULL);" +
            $"INSERT OR REPLACE INTO main.{Table}(id, token) VALUES(1, '{token}')";
        CheckSql = $"SELECT count(*) FROM main.{Table} WHERE id = 1 AND token = '{token}'";
    }

    /// <summary>Creates the row's table when the file has none and writes this run's token into it; inside a transaction.</summary>
    public string ClaimSql { get; }

    /// <summary>Counts 1 while the row holds this run's token, 0 once another game took it.</summary>
    public string CheckSql { get; }

    /// <summary>True once this run's claim is committed; until then a write transaction makes it.</summary>
    public bool IsClaimed { get; set; }

    /// <summary>
    /// Inside the open write transaction: claims the row when this run has not yet (its start could not write), else checks that
    /// it still holds the token, by <paramref name="check"/> when given.
    /// </summary>
    public bool Holds(SqliteConnection connection, Func<bool>? check = null)
    {
        if (!IsClaimed)
        {
            ProfileSql.Execute(connection, ClaimSql);
            Claiming = true;
            return true;
        }
        if (check is not null)
        {
            return check();
        }
        using var command = connection.CreateCommand();
        command.CommandText = CheckSql;
        return command.ExecuteScalar() is 1L;
    }

    /// <summary>True while the open transaction makes the claim; its commit makes it this run's.</summary>
    public bool Claiming { get; private set; }

    /// <summary>The transaction ended: committed, the claim it made holds; rolled back, it is made again by the next.</summary>
    public void Ended(bool committed)
    {
        IsClaimed |= committed && Claiming;
        Claiming = false;
    }
}
