using System.Net;
using Flipora.Game.Services;

namespace Flipora.Services.Http;

/// <summary>
/// GET requests through one shared <see cref="HttpClient"/> with a per-request time-out (the client's, or the caller's). Never throws at the
/// caller: failures, error statuses and time-outs come back as results with an error text. Safe to call from any
/// thread; the result is read by the game on its main thread.
/// </summary>
public sealed class HttpClientService : IHttpService, IDisposable
{
    /// <summary>Replies are buffered whole; a picture or a probe page is far below this.</summary>
    public const long MaxBodyBytes = 16 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public HttpClientService(TimeSpan timeout, string? userAgent = null)
    {
        if (timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "The time-out must be positive.");
        }
        _timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            // A long-lived client must notice DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        _client = new HttpClient(handler)
        {
            // The time-out is applied per request, so that it can be told apart from a cancellation by the caller.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxBodyBytes,
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent ?? "Flipora");
    }

    public TimeSpan RequestTimeout => _timeout;

    public async Task<HttpGetResult> GetAsync(string url, CancellationToken cancellationToken = default, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return HttpGetResult.Failed($"Not an http or https address: {url}");
        }

        var limit = timeout is { } own && own > TimeSpan.Zero ? own : _timeout;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(limit);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var header in response.Headers.NonValidated)
            {
                headers[header.Key] = header.Value.ToString();
            }
            foreach (var header in response.Content.Headers.NonValidated)
            {
                headers[header.Key] = header.Value.ToString();
            }
            var body = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            var error = response.IsSuccessStatusCode
                ? null
                : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            return new HttpGetResult(error, (int)response.StatusCode, headers, body);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return HttpGetResult.Failed("The request was cancelled.");
        }
        catch (OperationCanceledException)
        {
            return HttpGetResult.TimeOut($"The request timed out after {limit.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            return HttpGetResult.Failed(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            return HttpGetResult.Failed(e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
