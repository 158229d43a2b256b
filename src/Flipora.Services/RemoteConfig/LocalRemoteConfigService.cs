using System.Text.Json;
using Flipora.Game.Services;

namespace Flipora.Services.RemoteConfig;

/// <summary>
/// Remote configuration read from a file or an http(s) address named in the settings. The source holds a JSON
/// object whose members are the keys: a string member is taken as it is, any other member as its JSON text, so
/// <c>{"server_config": {"Version": 3, "AppVersionRequired": 1}}</c> works as well as the quoted form.
/// A fetch fills the pending set, activation makes it the set in force; defaults answer for the other keys.
/// Fetches run off the main thread; everything else is called from the main thread.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    private readonly string _source;
    private readonly string _baseDirectory;
    private readonly TimeSpan _timeout;
    private readonly IHttpService? _http;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _pending;
    private DateTimeOffset? _lastSuccessAt;
    private RemoteConfigFetchStatus _lastFetchStatus = RemoteConfigFetchStatus.Pending;

    /// <param name="source">Empty for none, an http(s) address, or a file path relative to <paramref name="baseDirectory"/>.</param>
    /// <param name="http">Required for an address source.</param>
    public LocalRemoteConfigService(string source, string baseDirectory, TimeSpan timeout, IHttpService? http = null, TimeProvider? clock = null)
    {
        _source = source?.Trim() ?? "";
        _baseDirectory = baseDirectory;
        _timeout = timeout;
        _http = http;
        _clock = clock ?? TimeProvider.System;
    }

    public bool HasSource => _source.Length > 0;

    public RemoteConfigFetchStatus LastFetchStatus
    {
        get
        {
            lock (_gate)
            {
                return _lastFetchStatus;
            }
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var keys = new SortedSet<string>(_defaults.Keys, StringComparer.Ordinal);
            keys.UnionWith(_active.Keys);
            return keys;
        }
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value;
        }
    }

    public string GetValue(string key) =>
        _active.TryGetValue(key, out var value) ? value : _defaults.GetValueOrDefault(key, "");

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (!HasSource)
        {
            return Task.CompletedTask;
        }
        lock (_gate)
        {
            if (_lastSuccessAt is { } at && _clock.GetUtcNow() - at < cacheExpiration)
            {
                return Task.CompletedTask;
            }
        }
        return Task.Run(FetchNowAsync);
    }

    public Task<bool> ActivateAsync()
    {
        Dictionary<string, string>? pending;
        lock (_gate)
        {
            pending = _pending;
            _pending = null;
        }
        if (pending is null)
        {
            return Task.FromResult(false);
        }
        var changed = pending.Count != _active.Count;
        foreach (var (key, value) in pending)
        {
            changed |= !_active.TryGetValue(key, out var old) || old != value;
        }
        _active.Clear();
        foreach (var (key, value) in pending)
        {
            _active[key] = value;
        }
        return Task.FromResult(changed);
    }

    private async Task FetchNowAsync()
    {
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            var text = IsAddress(_source) ? await ReadAddressAsync(deadline.Token) : await ReadFileAsync(deadline.Token);
            var values = Parse(text);
            lock (_gate)
            {
                _pending = values;
                _lastSuccessAt = _clock.GetUtcNow();
                _lastFetchStatus = RemoteConfigFetchStatus.Success;
            }
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                _lastFetchStatus = RemoteConfigFetchStatus.Failure;
            }
            if (e is OperationCanceledException || deadline.IsCancellationRequested)
            {
                // Ends the task as cancelled: the caller tells a time-out from a failure by that.
                throw new OperationCanceledException($"The remote configuration did not arrive within {_timeout.TotalSeconds:0.###} s.", e, deadline.Token);
            }
            throw;
        }
    }

    private async Task<string> ReadAddressAsync(CancellationToken token)
    {
        var http = _http ?? throw new InvalidOperationException("No HTTP client to fetch the remote configuration with.");
        var result = await http.GetAsync(_source, token, _timeout).ConfigureAwait(false);
        if (result.TimedOut)
        {
            throw new OperationCanceledException(result.Error);
        }
        token.ThrowIfCancellationRequested();
        if (result.Error is { } error)
        {
            throw new IOException($"Cannot fetch the remote configuration from {_source}: {error}");
        }
        return System.Text.Encoding.UTF8.GetString(result.Body);
    }

    private async Task<string> ReadFileAsync(CancellationToken token)
    {
        var path = Path.IsPathRooted(_source) ? _source : Path.Combine(_baseDirectory, _source);
        return await File.ReadAllTextAsync(path, token).ConfigureAwait(false);
    }

    private static Dictionary<string, string> Parse(string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The remote configuration is not a JSON object of keys.");
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        }
        return values;
    }

    private static bool IsAddress(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
