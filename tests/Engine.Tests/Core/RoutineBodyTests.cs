/*
 * Tests routines written as RoutineBody classes, which keep their place in a step number instead
 * of an iterator. StartRoutine runs a body up to its first wait at once, and the host's frames
 * carry it on to Done. After that the same body can start again on the same routine object, and
 * deactivating the owner ends a run early.
 */
namespace LastWaypoint.Engine.Tests.Core;

/// <summary>Routines written as classes: run again and again on one routine object, ended by deactivation like any.</summary>
public sealed class RoutineBodyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private sealed class Blink : RoutineBody
    {
        /// <summary>
        /// Passed by ref to Seconds so that one wait object can serve later runs, which must not
        /// allocate.
        /// </summary>
        private WaitForSeconds? wait;
        public int Opened, Closed;

        protected override object? Resume(ref int step)
        {
            // The first call sees 0, opens and waits; the next sees 1, closes and ends. A new run
            // must therefore begin at 0 again.
            if (step++ == 0)
            {
                Opened++;
                return Seconds(ref wait, 0.5f);
            }
            Closed++;
            return Done;
        }
    }

    private sealed class Holder : Component;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_body_runs_to_its_end_again_on_the_same_routine_without_allocating()
    {
        var owner = new GameObject("eye").AddComponent<Holder>();
        var body = new Blink();
        var first = owner.StartRoutine(body);
        Assert.Equal(1, body.Opened);
        // A body holds the state of one run, so it is refused while that run is still waiting.
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(body));
        host.StepSeconds(0.6f);
        Assert.Equal((1, 1), (body.Opened, body.Closed));
        Assert.True(first.IsDone);

        host.Step(); // the finished routine leaves the lists
        // Other tests' casts can grow the runtime's process-wide cast table on this thread mid-measure.
        CastCache.Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = owner.StartRoutine(body);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        host.StepSeconds(0.6f);
        Assert.Equal((2, 2), (body.Opened, body.Closed));
    }

    [Fact]
    public void Deactivation_ends_a_body_for_good_and_it_can_start_afresh_later()
    {
        var owner = new GameObject("eye").AddComponent<Holder>();
        var body = new Blink();
        owner.StartRoutine(body);
        owner.GameObject.SetActive(false);
        host.StepSeconds(1f);
        // A full second is twice the wait, yet Closed stays 0: the run was ended, not suspended.
        Assert.Equal((1, 0), (body.Opened, body.Closed));
        Assert.False(body.IsRunning);

        owner.GameObject.SetActive(true);
        owner.StartRoutine(body);
        host.StepSeconds(0.6f);
        // Opened rises to 2 because the new start begins at step 0; going on with the old run
        // would have left it at 1.
        Assert.Equal((2, 1), (body.Opened, body.Closed));

        var pool = new RoutineBodies<Blink>(() => new Blink());
        var a = pool.Free();
        owner.StartRoutine(a);
        // The first body is busy, so the pool has to supply another one.
        Assert.NotSame(a, pool.Free());
    }
}
