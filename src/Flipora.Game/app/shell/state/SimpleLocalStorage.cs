using System.Text.Json;
using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.Storage;

namespace Flipora.Game.Shell;

/// <summary>Records as JSON strings in the run's preferences store.</summary>
public static class SimpleLocalStorage
{
    // Records are plain classes with public fields; unknown keys are skipped and missing ones keep the defaults.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>
    /// Serialises <paramref name="value"/> to JSON and stores the string under <paramref name="key"/>; the record reaches the
    /// disk with the profile's next batch, a fraction of a second later, because the game saves it on every change.
    /// </summary>
    public static void Set(string key, object? value) => RequiredStore.SetDeferred(key, ToJson(value));

    /// <summary>A record as <see cref="Set"/> stores it.</summary>
    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), JsonOptions);

    /// <summary>
    /// Parses the string under <paramref name="key"/> as a <typeparamref name="T"/>; an absent key reads as no record (default).
    /// </summary>
    /// <exception cref="JsonException">The stored string is not a <typeparamref name="T"/>.</exception>
    public static T? Get<T>(string key)
    {
        var json = RequiredStore.Get(key);
        return string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, JsonOptions);
    }

    /// <summary>
    /// Reads a record that <see cref="Get{T}"/> cannot parse as far as it goes: each field that reads keeps its value, each
    /// one of the wrong type takes its default and is named in <paramref name="unreadable"/>. Null when the string is not a
    /// JSON object at all.
    /// </summary>
    public static T? GetFieldByField<T>(string key, List<string> unreadable) where T : new()
    {
        JsonObject? stored;
        try
        {
            stored = JsonNode.Parse(RequiredStore.Get(key) ?? "") as JsonObject;
        }
        catch (JsonException)
        {
            return default;
        }
        if (stored is null)
        {
            return default;
        }

        var merged = JsonSerializer.SerializeToNode(new T(), JsonOptions)!.AsObject();
        foreach (var (name, value) in stored)
        {
            if (!merged.ContainsKey(name))
            {
                continue;
            }
            var trial = merged.DeepClone().AsObject();
            trial[name] = value?.DeepClone();
            try
            {
                JsonSerializer.Deserialize<T>(trial, JsonOptions);
                merged = trial;
            }
            catch (JsonException)
            {
                unreadable.Add(name);
            }
        }
        return merged.Deserialize<T>(JsonOptions);
    }

    /// <summary>
    /// Writes and reads a default record once, storing nothing: the serialiser's picture of the type is then built, and the
    /// first real load on the game's thread does not pay for it (a start calls this on another thread meanwhile).
    /// </summary>
    public static void Prepare<T>() where T : new() => JsonSerializer.Deserialize<T>(ToJson(new T()), JsonOptions);

    /// <summary>The stored string itself, or null when the key is absent.</summary>
    public static string? GetString(string key) => RequiredStore.Get(key);

    /// <summary>Stores a string as it is, without serialising it.</summary>
    public static void SetString(string key, string value) => RequiredStore.Set(key, value);

    public static bool Exists(string key) => RequiredStore.Exists(key);

    public static void Delete(string key) => RequiredStore.Delete(key);

    private static PreferencesStore RequiredStore => Runtime.Services.Get<PreferencesStore>();
}
