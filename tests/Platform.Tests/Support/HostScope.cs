using LastWaypoint.Engine;

namespace LastWaypoint.Testing;

/// <summary>
/// A headless host with a log capture. Disposing destroys every object first, so singletons of this
/// run read as missing in the next one.
/// </summary>
public sealed class HostScope : IDisposable
{
    public HostScope(HostOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Log.AddSink(Capture);
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink Capture { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds; a short sleep per frame lets network work finish in wall time.</summary>
    public bool StepUntil(Func<bool> condition, double wallSeconds = 20, bool yieldToNetwork = false)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Host.Step();
            if (yieldToNetwork) Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var go in Host.Runtime.Objects.ToArray())
            if (go.Transform.Parent is null) EngineObject.DestroyImmediate(go);
        Log.RemoveSink(Capture);
        Host.Dispose();
    }
}
