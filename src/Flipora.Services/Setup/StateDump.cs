/*
 * Turns the prefs and balances tables of a profile database into a single JSON object. Write adds
 * the preferences first and then nests the balances under their own member, with HasTable guarding
 * both queries so that a missing table does not end the dump. Parse decides the JSON form of a
 * preference, and Describe words the odd balances for the report callback. Only SELECTs are run,
 * and the connection stays open for the caller.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Setup;

/// <summary>
/// The saved state as one line of JSON: a member per preference (parsed as JSON where it parses) and the non-zero balances,
/// read from the profile database's tables. A balance that is not a whole non-negative number is shown as it is stored and
/// reported, never read as 0.
/// </summary>
public static class StateDump
{
    public static string Write(SqliteConnection connection, Action<string> report)
    {
        var root = new JsonObject();
        if (HasTable(connection, "prefs"))
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM prefs ORDER BY key";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                root[Convert.ToString(reader.GetValue(0)) ?? ""] = Parse(Convert.ToString(reader.GetValue(1)) ?? "");
            }
        }

        var balances = new JsonObject();
        if (HasTable(connection, "balances"))
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT item_id, balance FROM balances ORDER BY item_id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = Convert.ToString(reader.GetValue(0)) ?? "";
                switch (reader.GetValue(1))
                {
                    // A stored integer arrives as long, but SQLite lets other types into the
                    // column. So 5 is written as a number, 0 is left out, and -5, 2.5 or text fall
                    // to the next case.
                    case long balance and >= 0:
                        if (balance != 0)
                        {
                            balances[id] = balance;
                        }
                        break;
                    case var bad:
                        // NULL becomes JSON null and the rest a JSON string, so a stored -5 shows
                        // as "-5" and not as a number.
                        balances[id] = JsonValue.Create(bad is DBNull ? null : bad.ToString());
                        report($"the balance of {id} is {Describe(bad)}, not a whole number of 0 or more");
                        break;
                }
            }
        }
        else
        {
            report("the profile has no balances table");
        }
        // Set last, so it replaces a preference whose key is also balances.
        root["balances"] = balances;
        return root.ToJsonString();
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "empty",
        string text => $"the text \"{text}\"",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", name);
        return command.ExecuteScalar() is not null;
    }

    /// <summary>
    /// The text true gives a boolean and 12 a number; hello or empty text raises JsonException and
    /// is kept as a string.
    /// </summary>
    private static JsonNode? Parse(string value)
    {
        try
        {
            return JsonNode.Parse(value);
        }
        catch (JsonException)
        {
            return JsonValue.Create(value);
        }
    }
}
