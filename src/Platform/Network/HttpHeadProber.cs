using System.Net;
using System.Net.Http.Headers;

namespace LastWaypoint.Platform.Network;

/// <summary>
/// HEAD probes over one shared <see cref="HttpClient"/>. Each request carries its own time-out; a
/// redirect is an answer (not followed), and every failure becomes an outcome, never an exception.
/// </summary>
public sealed class HttpHeadProber : IHeadProber
{
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpHeadProber Shared { get; } = new();

    public HeadRequest Head(string url, int timeoutSeconds)
    {
        if (!ProbeEndpoints.TryValidate(url, out var uri, out _))
            return new HeadRequest(url ?? "", HeadOutcome.ConnectionError);
        return new HeadRequest(url, token => Send(uri!, token), timeoutSeconds);
    }

    private static async Task<(HeadOutcome, int)> Send(Uri uri, CancellationToken token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            // A fresh connection per probe: a pooled one could hide a lost network, and a server that
            // wrongly sends a body after a HEAD answer cannot spoil the next request.
            request.Headers.ConnectionClose = true;
            using var response = await SharedClient.Value
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            return (HeadRequest.Classify(response.StatusCode), (int)response.StatusCode);
        }
        catch (Exception)
        {
            // Refused, unresolvable, TLS failure, malformed answer or the time-out: no answer.
            return (HeadOutcome.ConnectionError, 0);
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
        };
        var client = new HttpClient(handler, disposeHandler: true)
        {
            // Requests carry their own time-out.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("LastWaypoint", LastWaypoint.Engine.BuildInfo.Version));
        return client;
    }
}
