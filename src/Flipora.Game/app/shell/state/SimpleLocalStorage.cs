using System.Text.Json;
using Flipora.Engine.Core;
using Flipora.Engine.Storage;

namespace Flipora.Game.Shell;

/// <summary>Records as JSON strings in the preferences store.</summary>
public static class SimpleLocalStorage
{
    // Records are plain classes with public fields; unknown keys are skipped and missing ones keep the defaults.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private static PreferencesStore? _store;

    /// <summary>
    /// The preferences store of the run. Set after the runtime was reset (the reset forgets it) and before the
    /// game model is created, because the model loads at once.
    /// </summary>
    public static PreferencesStore? Store
    {
        get => _store;
        set
        {
            _store = value;
            if (value is not null)
            {
                Runtime.OnReset(static () => _store = null);
            }
        }
    }

    /// <summary>Serialises <paramref name="value"/> to JSON and stores the string under <paramref name="key"/>.</summary>
    public static void Set(string key, object? value) =>
        RequiredStore.Set(key, JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), JsonOptions));

    /// <summary>
    /// Parses the string under <paramref name="key"/> as a <typeparamref name="T"/>; an absent key reads as no record (default).
    /// </summary>
    /// <exception cref="JsonException">The stored string is not a <typeparamref name="T"/>.</exception>
    public static T? Get<T>(string key)
    {
        var json = RequiredStore.Get(key);
        return string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, JsonOptions);
    }

    /// <summary>The stored string itself, or null when the key is absent.</summary>
    public static string? GetString(string key) => RequiredStore.Get(key);

    /// <summary>Stores a string as it is, without serialising it.</summary>
    public static void SetString(string key, string value) => RequiredStore.Set(key, value);

    public static bool Exists(string key) => RequiredStore.Exists(key);

    public static void Delete(string key) => RequiredStore.Delete(key);

    private static PreferencesStore RequiredStore =>
        _store ?? throw new InvalidOperationException(
            "SimpleLocalStorage.Store is not set: the start-up code hands it the preferences store after the runtime reset.");
}
