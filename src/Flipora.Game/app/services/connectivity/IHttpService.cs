namespace Flipora.Game.Services;

/// <summary>
/// HTTP GET with a buffered body. The task may complete on any thread and never faults: a failure comes back
/// as a result with an error text. Callers read the result on the main thread (a routine waiting for the task).
/// </summary>
public interface IHttpService
{
    Task<HttpGetResult> GetAsync(string url, CancellationToken cancellationToken = default);
}
