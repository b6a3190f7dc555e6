using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LastWaypoint.Testing;

/// <summary>How the server answers one path.</summary>
public sealed record Reply(int Status = 200, string? Body = null, string? Location = null, bool Silent = false)
{
    /// <summary>Accepts the connection, reads the request and never answers.</summary>
    public static Reply Never => new(Silent: true);
}

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 and an ephemeral port, for probe tests. Replies are set per path
/// and may change while it runs; it records every request. It answers exactly as told, including a
/// body after a HEAD answer, and stops (dropping silent connections) when disposed or after a minute.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(60);
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new(Lifetime);
    private readonly ConcurrentDictionary<string, Reply> replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();
    private readonly Task acceptLoop;

    public LoopbackHttpServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LoopbackHttpServer On(string path, Reply reply)
    {
        replies[path] = reply;
        return this;
    }

    /// <summary>"METHOD /path" of every request, in arrival order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int Count(string path) => requests.Count(r => r.EndsWith(" " + path, StringComparison.Ordinal));

    private async Task AcceptLoop()
    {
        var token = stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client, token));
        }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? requestLine = await ReadRequestHead(stream, token);
                if (requestLine is null) return;
                var parts = requestLine.Split(' ');
                string method = parts[0];
                string path = parts.Length > 1 ? parts[1] : "/";
                requests.Enqueue($"{method} {path}");
                var reply = replies.GetValueOrDefault(path) ?? new Reply(404);
                if (reply.Silent)
                {
                    await Task.Delay(Timeout.Infinite, token);
                    return;
                }
                var text = new StringBuilder();
                text.Append($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\n");
                byte[] body = reply.Body is null ? [] : Encoding.ASCII.GetBytes(reply.Body);
                text.Append($"Content-Length: {body.Length}\r\n");
                if (reply.Location is not null) text.Append($"Location: {reply.Location}\r\n");
                text.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), token);
                // Sent even after a HEAD request when the reply says so: a misbehaving server.
                if (body.Length > 0) await stream.WriteAsync(body, token);
                await stream.FlushAsync(token);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<string?> ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[8192];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length), token);
            if (n == 0) return null;
            length += n;
            string head = Encoding.ASCII.GetString(buffer, 0, length);
            int end = head.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0) return head[..head.IndexOf("\r\n", StringComparison.Ordinal)];
        }
        return null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>An address on 127.0.0.1 where nothing listens: the connection is refused.</summary>
    public static string RefusedUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
