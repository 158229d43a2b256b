namespace Flipora.Game.Services;

/// <summary>A remote configuration with nothing to fetch: its values are its defaults. The stand-in when a run wires none.</summary>
public sealed class DefaultsOnlyRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);

    public RemoteConfigFetchStatus LastFetchStatus => RemoteConfigFetchStatus.Pending;

    public IReadOnlyCollection<string> Keys => _defaults.Keys;

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value;
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public string GetValue(string key) => _defaults.GetValueOrDefault(key, "");
}
