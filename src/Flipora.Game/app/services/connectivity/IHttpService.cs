namespace Flipora.Game.Services;

/// <summary>
/// HTTP GET with a buffered body. The task may complete on any thread and never faults: a failure comes back
/// as a result with an error text. Callers read the result on the main thread (a routine waiting for the task).
/// </summary>
public interface IHttpService
{
    /// <param name="timeout">How long this request may take; the client's own time-out when null.</param>
    Task<HttpGetResult> GetAsync(string url, CancellationToken cancellationToken = default, TimeSpan? timeout = null);
}
