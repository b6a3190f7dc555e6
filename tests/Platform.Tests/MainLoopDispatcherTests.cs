/*
 * Checks the queue that carries callbacks to the main loop. Posted work does not run inside Post;
 * it waits until scope.Step() runs a frame, then runs in posting order on the thread that steps
 * the host. The callbacks record thread ids, frame numbers or letters in lists, which are compared
 * after the step.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests;

public sealed class MainLoopDispatcherTests : IDisposable
{
    private readonly HostScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Work_posted_on_a_worker_thread_runs_on_the_main_loop_in_the_next_frame()
    {
        var dispatcher = MainLoopDispatcher.Of(scope.Host.Runtime);
        // Asking again for the same runtime gives the same dispatcher, so its callers share one
        // queue.
        Assert.Same(dispatcher, MainLoopDispatcher.Of(scope.Host.Runtime));
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var ranAtFrame = new List<int>();

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
                dispatcher.Post(() => { ranOn.Add(Environment.CurrentManagedThreadId); ranAtFrame.Add(Time.FrameCount); });
        });
        worker.Start();
        // Joining puts all three posts before the step, so the empty list below shows that nothing
        // ran on the worker.
        worker.Join();

        Assert.Empty(ranOn);
        scope.Step();
        Assert.Equal([mainThread, mainThread, mainThread], ranOn);
        Assert.Equal([1, 1, 1], ranAtFrame);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_run()
    {
        var dispatcher = MainLoopDispatcher.Of(scope.Host.Runtime);
        var ran = new List<string>();
        dispatcher.Post(() => ran.Add("a"));
        dispatcher.Post(() => throw new InvalidOperationException("broken handler"));
        // This overload passes its values as arguments, so the static lambda captures nothing. The
        // order must hold across both overloads.
        dispatcher.Post(static (list, item, _) => ((List<string>)list).Add((string)item!), ran, "b", null);
        dispatcher.Post(static (_, _, _) => throw new InvalidOperationException("broken call"), ran, null, null);
        dispatcher.Post(() => ran.Add("c"));
        scope.Step();
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Single(scope.Capture.Errors, e => e.Text.Contains("broken call"));
        Assert.Single(scope.Capture.Errors, e => e.Text.Contains("broken handler"));
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var dispatcher = MainLoopDispatcher.Of(scope.Host.Runtime);
        var frames = new List<int>();
        dispatcher.Post(() =>
        {
            frames.Add(Time.FrameCount);
            // Posted in frame 1, run in frame 2. If it ran in the same drain, a callback that
            // keeps posting itself would never let the frame end.
            dispatcher.Post(() => frames.Add(Time.FrameCount));
        });
        scope.Step(2);
        Assert.Equal([1, 2], frames);
    }
}
