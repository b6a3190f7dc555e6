namespace LastWaypoint.Engine;

/// <summary>
/// The first work item a process queues to the thread pool allocates about 5 KB on the queuing thread
/// (the pool sets itself up and starts a worker). The timed save queues one from the frame, so a run
/// that starts straight in a fight (<c>--scene GamePlay</c>) would pay it in a fight frame: the host
/// queues a no-op first, before any scene is built.
/// </summary>
/// <remarks>
/// A worker that idles for 20 s leaves, and the next item then starts one again (about 140 B on the
/// queuing thread): the App keeps idle workers (<c>System.Threading.ThreadPool.ThreadTimeoutMs</c> -1 in
/// its project), so a fight that saves after a long quiet spell allocates nothing either.
/// </remarks>
internal static class ThreadPoolWarmup
{
    private sealed class Nothing : IThreadPoolWorkItem
    {
        public void Execute() { }
    }

    private static int done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(new Nothing(), preferLocal: false);
    }
}
