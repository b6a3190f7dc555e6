using System.Collections.Concurrent;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform;

/// <summary>
/// Carries work from any thread or timer onto the main loop. Posted actions run at the start of the
/// next frame (systems' EarlyUpdate), in the order they were posted, so platform callbacks reach game
/// components where everything else runs and nothing needs a lock.
/// </summary>
public sealed class MainLoopDispatcher : EngineSystem
{
    private readonly ConcurrentQueue<Work> queue = new();

    private readonly record struct Work(Action? Action, Action<object, object?, object?>? Call, object? Target, object? A, object? B);

    public static MainLoopDispatcher Of(Runtime runtime)
        => runtime.GetSystem<MainLoopDispatcher>() ?? runtime.AddSystem(new MainLoopDispatcher());

    /// <summary>Thread-safe. The action runs on the main loop in a later frame.</summary>
    public void Post(Action action) => queue.Enqueue(new Work(action, null, null, null, null));

    /// <summary>Thread-safe. Queues <paramref name="call"/>(target, a, b) without a closure: give it a static lambda.</summary>
    public void Post(Action<object, object?, object?> call, object target, object? a, object? b) => queue.Enqueue(new Work(null, call, target, a, b));

    public int Pending => queue.Count;

    public override void EarlyUpdate() => Drain();

    /// <summary>Runs what is queued now; actions posted while draining wait for the next frame.</summary>
    internal void Drain()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var work); i++)
        {
            try
            {
                if (work.Call is { } call) call(work.Target!, work.A, work.B);
                else work.Action!();
            }
            catch (Exception e)
            {
                // A faulty game callback is our bug, not the platform's: report it and keep the frame.
                Log.Error($"Main-loop callback failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    public override void Shutdown() => queue.Clear();
}
