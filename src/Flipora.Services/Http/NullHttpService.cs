using Flipora.Game.Services;

namespace Flipora.Services.Http;

/// <summary>
/// The HTTP client of runs without a window (tests, bots, benchmarks): every request fails at once, so simulated time that
/// runs faster than the clock sends nothing to the network.
/// </summary>
public sealed class NullHttpService : IHttpService
{
    private static readonly Task<HttpGetResult> Offline = Task.FromResult(HttpGetResult.Failed("This run has no network."));

    public Task<HttpGetResult> GetAsync(string url, CancellationToken cancellationToken = default, TimeSpan? timeout = null) => Offline;
}
