using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

/// <summary>Captures the log for the lifetime of a test.</summary>
public sealed class TestLog : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    public TestLog() => Log.AddSink(Sink);

    public void Dispose() => Log.RemoveSink(Sink);
}
