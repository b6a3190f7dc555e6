using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

/// <summary>
/// Captures the current world's log for the lifetime of a test; where the test made no host, a bare world
/// of its own (for services that log without one).
/// </summary>
public sealed class TestLog : IDisposable
{
    private readonly World? own;

    public CaptureLogSink Sink { get; } = new();

    public TestLog()
    {
        if (World.CurrentOrNull is null or { IsDisposed: true }) own = new World();
        Log.AddSink(Sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        if (own is null) return;
        own.Dispose();
        own.Leave();
    }
}
