/*
 * Plays a remote configuration service under the test's control. FetchAsync returns the task of
 * Fetch, which stays pending until the test completes, cancels or faults it. ActivateAsync copies
 * Fetched over the active values, and GetValue prefers those to the defaults.
 */
using Flipora.Game.Services;

namespace Flipora.Game.Tests.Services;

/// <summary>A remote configuration whose fetch the test ends, with the values it chooses.</summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, string> _defaults = new();
    private readonly Dictionary<string, string> _active = new();

    /// <summary>
    /// Asynchronous continuations keep the code waiting for the fetch from running inline on the
    /// thread that completes it.
    /// </summary>
    public TaskCompletionSource Fetch { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Dictionary<string, string> Fetched { get; } = new();

    public RemoteConfigFetchStatus LastFetchStatus { get; set; }

    public IReadOnlyDictionary<string, string> DefaultsSet => _defaults;

    public TimeSpan? CacheExpirationAsked { get; private set; }

    public int Activations { get; private set; }

    public IReadOnlyCollection<string> Keys => _defaults.Keys.Union(_active.Keys).ToList();

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        foreach (var (k, v) in defaults)
        {
            _defaults[k] = v;
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        CacheExpirationAsked = cacheExpiration;
        return Fetch.Task;
    }

    public Task<bool> ActivateAsync()
    {
        Activations++;
        foreach (var (k, v) in Fetched)
        {
            _active[k] = v;
        }
        // Completes on a pool thread, so the caller has to cope with an activation that is still
        // pending.
        return Task.Run(() => true);
    }

    public string GetValue(string key) => _active.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key, "");
}
