/*
 * Answers HTTP requests over raw TCP sockets for tests that need exact control of the response.
 * The constructor binds a loopback port and starts one accept loop, which hands each connection to
 * its own Serve task; Serve reads the request head, looks the path up in the route table and
 * writes one reply before closing. Routes can be added or replaced while the server runs, because
 * the table and the request queue are concurrent collections. Dispose cancels the shared token,
 * which ends the accept loop and cuts short a delayed reply.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Flipora.Game.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 writing raw replies, so tests control every header byte. Each path can carry
/// a "Date" header (or none), a status and a delay; while <see cref="Down"/> is set it drops connections unanswered.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _routes = new();
    private readonly Task _loop;

    public LocalHttpServer()
    {
        // The listener has to start before its endpoint is read: the real port number exists only
        // once the socket is bound.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>
    /// Volatile because a test sets it on its own thread while Serve tasks read it on pool threads.
    /// </summary>
    public volatile bool Down;

    /// <summary>The paths asked for, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The path must equal the request target exactly, query string included. Routing the same path
    /// again replaces the earlier reply.
    /// </summary>
    public void Route(string path, string? date, int status = 200, string body = "ok", TimeSpan delay = default) =>
        _routes[path] = new Reply(date, status, Encoding.UTF8.GetBytes(body), delay, "text/plain");

    /// <summary>Serves bytes of the content type (a picture) at the path.</summary>
    public void RouteBytes(string path, byte[] body, string contentType, int status = 200, TimeSpan delay = default) =>
        _routes[path] = new Reply(null, status, body, delay, contentType);

    /// <summary>A port with nothing listening on it.</summary>
    public static int DeadPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a route with a long delay does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                // Checked only after the head has arrived, and before the path is queued, so a
                // dropped request does not show up in Requests.
                if (Down)
                {
                    // A zero linger time makes the close reset the connection, so the client sees
                    // a failure and not an orderly end.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }
                // "GET /config HTTP/1.1" splits into three pieces and the second is the target; a
                // head with fewer than two pieces counts as "/".
                var path = head.Split(' ', 3) is [_, var target, ..] ? target : "/";
                Requests.Enqueue(path);
                var route = _routes.TryGetValue(path, out var r) ? r : new Reply(null, 404, "missing"u8.ToArray(), default, "text/plain");
                if (route.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(route.Delay, _stop.Token);
                }
                var body = route.Body;
                var reply = new StringBuilder();
                reply.Append($"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Error")}\r\n");
                if (route.Date is not null)
                {
                    reply.Append($"Date: {route.Date}\r\n");
                }
                reply.Append($"Content-Length: {body.Length}\r\nContent-Type: {route.ContentType}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply.ToString()));
                await stream.WriteAsync(body);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        // Reads one byte at a time to stop right after the blank line that ends the head. A closed
        // connection or 16384 bytes also ends the loop, and what was read so far is returned.
        while (bytes.Count < 16384 && await stream.ReadAsync(buffer) == 1)
        {
            bytes.Add(buffer[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                break;
            }
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    private sealed record Reply(string? Date, int Status, byte[] Body, TimeSpan Delay, string ContentType);
}
