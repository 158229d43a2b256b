using System.Text.Json;
using System.Text.Json.Nodes;
using Flipora.Engine.Storage;
using Flipora.Services.Store;

namespace Flipora.Services.Setup;

/// <summary>The saved state as one line of JSON: a member per preference (parsed as JSON where it parses) and the non-zero balances.</summary>
public static class StateDump
{
    public static string Write(PreferencesStore preferences, LocalVirtualGoodsStore? store)
    {
        var root = new JsonObject();
        foreach (var (key, value) in preferences.All())
        {
            root[key] = Parse(value);
        }
        if (store is not null)
        {
            var balances = new JsonObject();
            foreach (var (id, balance) in store.SavedBalances.OrderBy(b => b.Key, StringComparer.Ordinal))
            {
                if (balance != 0)
                {
                    balances[id] = balance;
                }
            }
            root["balances"] = balances;
        }
        return root.ToJsonString();
    }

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
