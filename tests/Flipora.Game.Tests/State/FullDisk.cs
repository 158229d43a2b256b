using Flipora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flipora.Game.Tests.State;

/// <summary>The profile's disk made full and given room again, through the database file itself.</summary>
internal sealed class FullDisk(ProfileDatabase database)
{
    private SqliteConnection Connection => database.Connection;

    /// <summary>Lets the file grow no more and fills what room is left, with rows the length of a second chance's, so none fits once these do not.</summary>
    public void Fill()
    {
        database.Flush();
        Execute("PRAGMA max_page_count = " + (long)Scalar("PRAGMA page_count")!);
        try
        {
            for (var i = 0; i < 2600; i++)
            {
                Execute($"INSERT INTO balances VALUES('second_chanc{(char)('a' + i / 100)}{i % 100:00}', 0)");
            }
            Assert.Fail("the disk did not fill up");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 13)
        {
        }
    }

    public void MakeRoom() => Execute("PRAGMA max_page_count = 1000000");

    public int Saved(string item) => (int)(long)Scalar($"SELECT balance FROM balances WHERE item_id = '{item}'")!;

    private object? Scalar(string sql)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
