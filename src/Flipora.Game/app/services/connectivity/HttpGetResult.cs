namespace Flipora.Game.Services;

/// <summary>The outcome of a GET: an error text on failure (network error or an error status), else the reply's headers and body.</summary>
public sealed class HttpGetResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly IReadOnlyDictionary<string, string> _headers;

    /// <param name="headers">The reply's headers by name; a lookup that ignores case is expected.</param>
    public HttpGetResult(string? error, int statusCode, IReadOnlyDictionary<string, string>? headers, byte[]? body)
    {
        Error = error;
        StatusCode = statusCode;
        _headers = headers is null ? NoHeaders : IgnoringCase(headers);
        Body = body ?? [];
    }

    private static IReadOnlyDictionary<string, string> IgnoringCase(IReadOnlyDictionary<string, string> headers)
    {
        if (headers is Dictionary<string, string> { Comparer: var comparer } && comparer.Equals(StringComparer.OrdinalIgnoreCase))
        {
            return headers;
        }
        var copy = new Dictionary<string, string>(headers.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in headers)
        {
            copy[name] = value;
        }
        return copy;
    }

    public static HttpGetResult Failed(string error) => new(error, 0, null, null);

    public static HttpGetResult TimeOut(string error) => new(error, 0, null, null) { TimedOut = true };

    /// <summary>Null on success.</summary>
    public string? Error { get; }

    /// <summary>The reply's status, or 0 when no reply came.</summary>
    public int StatusCode { get; }

    public byte[] Body { get; }

    public bool IsSuccess => Error is null;

    /// <summary>No reply came within the request's time-out.</summary>
    public bool TimedOut { get; private init; }

    /// <summary>The header's value as the server sent it, or null when it is missing.</summary>
    public string? GetResponseHeader(string name) => _headers.TryGetValue(name, out var value) ? value : null;
}
