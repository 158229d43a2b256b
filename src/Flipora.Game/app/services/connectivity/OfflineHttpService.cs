namespace Flipora.Game.Services;

/// <summary>
/// Fails every request at once: the client of runs without a window (tests, bots, benchmarks), whose simulated time runs
/// faster than the clock, and the stand-in of a player's run that wired no client.
/// </summary>
public sealed class OfflineHttpService : IHttpService
{
    private static readonly Task<HttpGetResult> Offline = Task.FromResult(HttpGetResult.Failed("This run has no network."));

    public Task<HttpGetResult> GetAsync(string url, CancellationToken cancellationToken = default, TimeSpan? timeout = null) => Offline;
}
