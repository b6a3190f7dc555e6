using System.Net;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Network;

public enum HeadOutcome
{
    InProgress,
    Success,
    /// <summary>No answer: unreachable host, refused connection, TLS failure or an expired time-out.</summary>
    ConnectionError,
    /// <summary>An HTTP error status (400 or above).</summary>
    ProtocolError,
    DataProcessingError,
}

/// <summary>
/// One HTTP HEAD request in flight. A routine yields it and resumes once <see cref="IsDone"/>; the
/// request runs on the thread pool and never throws to the caller. Dispose it once its outcome is read.
/// </summary>
public sealed class HeadRequest : IWaitable, IDisposable
{
    private readonly CancellationTokenSource cancel;
    private readonly Task<(HeadOutcome Outcome, int Status)> task;
    private int disposed;

    internal HeadRequest(string url, Func<CancellationToken, Task<(HeadOutcome, int)>> send, int timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = Math.Max(1, timeoutSeconds);
        cancel = new CancellationTokenSource();
        cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        var token = cancel.Token;
        // Even the synchronous start of a request (proxy lookup, connection setup) stays off the main loop.
        task = Task.Run(() => send(token), CancellationToken.None);
    }

    internal HeadRequest(string url, HeadOutcome immediate)
    {
        Url = url;
        cancel = new CancellationTokenSource();
        task = Task.FromResult((immediate, 0));
    }

    public string Url { get; }

    public int TimeoutSeconds { get; }

    /// <summary>
    /// True once the answer (or the time-out) is in. Never waits, not even in a deterministic run: a frame
    /// is never held for the network, so the answer is taken in at the first frame after it came.
    /// </summary>
    public bool IsDone => task.IsCompleted;

    public HeadOutcome Result => task.IsCompletedSuccessfully ? task.Result.Outcome : task.IsCompleted ? HeadOutcome.ConnectionError : HeadOutcome.InProgress;

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int StatusCode => task.IsCompletedSuccessfully ? task.Result.Status : 0;

    /// <summary>Releases the request; one still running is abandoned.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
        if (task.IsCompleted) cancel.Dispose();
        else task.ContinueWith(static (_, c) => ((CancellationTokenSource)c!).Dispose(), cancel, TaskScheduler.Default);
    }

    internal static HeadOutcome Classify(HttpStatusCode status)
        => (int)status >= 400 ? HeadOutcome.ProtocolError : HeadOutcome.Success;
}
