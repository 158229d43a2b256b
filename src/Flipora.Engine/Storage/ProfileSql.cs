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
}
