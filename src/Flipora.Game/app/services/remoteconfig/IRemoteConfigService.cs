namespace Flipora.Game.Services;

/// <summary>
/// The outside remote-configuration service: defaults, a fetch into a pending set, activation of the
/// pending set, and the values in force. Its tasks may complete on any thread; callers continue on the
/// main thread themselves (a routine waiting for the task) before touching the game.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>The values in force for keys that were never fetched and activated.</summary>
    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>
    /// Fetches the newest values into the pending set. A fetch younger than <paramref name="cacheExpiration"/>
    /// is reused (zero always fetches). The task is cancelled when the fetch times out and faults when it fails.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>How the last fetch ended.</summary>
    RemoteConfigFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the pending values the ones in force; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Every key with a value in force: the defaults and the activated keys.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>The value in force as text; empty when the key has none.</summary>
    string GetValue(string key);
}
