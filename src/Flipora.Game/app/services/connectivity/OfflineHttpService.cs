namespace Flipora.Game.Services;

/// <summary>Answers every request with an error: the stand-in when a run wires no HTTP client.</summary>
public sealed class OfflineHttpService : IHttpService
{
    public Task<HttpGetResult> GetAsync(string url, CancellationToken cancellationToken = default, TimeSpan? timeout = null) =>
        Task.FromResult(HttpGetResult.Failed("No HTTP client is available."));
}
