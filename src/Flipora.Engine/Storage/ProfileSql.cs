using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>One plain statement on the profile's connection: pragmas and transaction boundaries.</summary>
internal static class ProfileSql
{
    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Ends the open transaction after a failure, if any is left: SQLite rolls a transaction back by itself when the disk fills
    /// or fails, and a second rollback would throw over the error that matters.
    /// </summary>
    public static void TryRollback(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // The failed statement or commit already ended the transaction.
        }
    }
}
