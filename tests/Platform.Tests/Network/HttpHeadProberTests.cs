/*
 * Sends real HEAD requests through HttpHeadProber.Shared to a loopback server and checks how each
 * ends. A test registers replies by path, starts a request and usually waits in Finish until
 * IsDone, then reads Result and StatusCode. Bad addresses, silence and early disposal must all end
 * as a ConnectionError and not as an exception.
 */
using LastWaypoint.Platform.Network;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.Network;

public sealed class HttpHeadProberTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the replies and the list of
    /// requests start empty every time.
    /// </summary>
    private readonly LoopbackHttpServer server = new();

    public void Dispose() => server.Dispose();

    private static HeadRequest Finish(HeadRequest request)
    {
        // The wait is well above the longest time-out used here, 5 s, so running out of it means
        // the request hung.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)), "request never finished");
        return request;
    }

    [Theory]
    [InlineData(200, HeadOutcome.Success)]
    [InlineData(204, HeadOutcome.Success)]
    [InlineData(301, HeadOutcome.Success)]
    [InlineData(302, HeadOutcome.Success)]
    [InlineData(399, HeadOutcome.Success)]
    [InlineData(400, HeadOutcome.ProtocolError)]
    [InlineData(404, HeadOutcome.ProtocolError)]
    [InlineData(500, HeadOutcome.ProtocolError)]
    [InlineData(503, HeadOutcome.ProtocolError)]
    public void Status_decides_the_outcome(int status, HeadOutcome expected)
    {
        // Just the 3xx cases carry a Location. Following it would add a second entry to
        // server.Requests, which the last assertion would catch.
        server.On("/p", new Reply(status, Location: status is >= 300 and < 400 ? server.Url("/elsewhere") : null));
        using var request = Finish(HttpHeadProber.Shared.Head(server.Url("/p"), 5));
        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.StatusCode);
        // A redirect is an answer in itself: never followed.
        Assert.Equal(["HEAD /p"], server.Requests);
    }

    [Fact]
    public void A_body_after_a_head_answer_changes_nothing_for_this_or_the_next_request()
    {
        // An answer to HEAD has no body by the HTTP rules. If these stray bytes stayed on a reused
        // connection, the next request could read them as its status line, hence the second
        // request.
        server.On("/chatty", new Reply(200, Body: "this body should not be here"));
        server.On("/next", new Reply(204));
        using (var first = Finish(HttpHeadProber.Shared.Head(server.Url("/chatty"), 5)))
            Assert.Equal(HeadOutcome.Success, first.Result);
        using var second = Finish(HttpHeadProber.Shared.Head(server.Url("/next"), 5));
        Assert.Equal(HeadOutcome.Success, second.Result);
        Assert.Equal(204, second.StatusCode);
    }

    [Fact]
    public void A_silent_server_is_a_connection_error_when_the_time_out_expires()
    {
        server.On("/silent", Reply.Never);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var request = HttpHeadProber.Shared.Head(server.Url("/silent"), 1);
        Assert.False(request.IsDone);
        // Checked straight after the start, while the one-second time-out is still running.
        Assert.Equal(HeadOutcome.InProgress, request.Result);
        Finish(request);
        Assert.Equal(HeadOutcome.ConnectionError, request.Result);
        // With no answer there is no status, and the code stays 0.
        Assert.Equal(0, request.StatusCode);
        // The bound is 0.9 s and not 1 s, to allow for timers that fire slightly early.
        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(0.9), $"gave up after {watch.Elapsed}");
        request.Dispose();
    }

    [Fact]
    public void Even_a_deterministic_run_never_holds_a_frame_for_an_endpoint_that_does_not_answer()
    {
        server.On("/silent", Reply.Never);
        using var scope = new HostScope(new Engine.HostOptions { Deterministic = true });
        using var request = HttpHeadProber.Shared.Head(server.Url("/silent"), 5);
        Assert.False(request.IsDone); // the probe asks this every frame: it answers at once, never after the time-out
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void Unusable_addresses_fail_as_connection_errors_without_throwing(string url)
    {
        // The address that refuses connections is only known at run time, so the inline data
        // carries a marker word in its place.
        if (url == "refused") url = LoopbackHttpServer.RefusedUrl();
        using var request = Finish(HttpHeadProber.Shared.Head(url, 5));
        Assert.Equal(HeadOutcome.ConnectionError, request.Result);
    }

    [Fact]
    public void Releasing_a_request_in_flight_abandons_it_quietly()
    {
        server.On("/silent", Reply.Never);
        var request = HttpHeadProber.Shared.Head(server.Url("/silent"), 5);
        request.Dispose();
        // The second call checks that disposing twice is harmless; IsDone and Result must stay
        // readable afterwards too.
        request.Dispose();
        // Three seconds is less than the request's own 5 s time-out, so finishing in time shows
        // that Dispose ended it.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(3)), "an abandoned request kept running");
        Assert.Equal(HeadOutcome.ConnectionError, request.Result);
    }
}
