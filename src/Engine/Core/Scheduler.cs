/*
 * Keeps the running routines and the delayed calls in two flat lists, which Run walks once per
 * frame. Start and Invoke add entries; StopAll, CancelInvoke and DropOwner only mark them as over,
 * and Run sweeps the marked ones out after its walks. That split lets a routine or call stop,
 * cancel or start others while a walk is under way, without shifting the indexes in use.
 */
using System.Collections;

namespace LastWaypoint.Engine;

/// <summary>Routines and delayed calls of the loaded components, resumed once per frame after Update.</summary>
internal sealed class Scheduler
{
    private readonly List<Routine> routines = new(256);
    private readonly List<DelayedCall> calls = new(512);
    private readonly HashSet<(Type, string)> reportedMissing = new();

    private struct DelayedCall
    {
        public Component Target;
        public string Method;
        /// <summary>
        /// Null when the lookup found no method; the call is then reported when due instead of run.
        /// </summary>
        public Action<Component>? Call;
        public double Due;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public int ScheduledFrame;
        public bool Cancelled;
    }

    /// <summary>
    /// Includes routines that have ended but were not yet swept out by Run.
    /// </summary>
    public int RoutineCount => routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        Routine r;
        if (body is RoutineBody reusable)
        {
            // A body that is over runs again on its own routine object; one still running cannot be shared.
            if (reusable.runner is { IsDone: true } old && ReferenceEquals(old.Owner, owner)) old.Restart(reusable);
            else
            {
                if (reusable.IsRunning) throw new InvalidOperationException($"routine body '{body.GetType().Name}' is already running: take a free one ({nameof(RoutineBodies<RoutineBody>)})");
                // Reached on a body's first run, or when its last run, now over, had another
                // owner: the step left over from that run must go back to 0.
                reusable.Reset();
                reusable.runner = new Routine(owner, body);
            }
            r = reusable.runner;
        }
        else r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{body.GetType().Name}' couldn't be started because '{owner.GameObject.Name}' is inactive.", owner);
            r.Stop();
            return r;
        }
        // The two flags are separate because a routine ended by StopAll leaves its owner's list at
        // once but stays in the scheduler's until the next sweep. Restarted in between, it must
        // rejoin only the first, or Run would resume it twice a frame.
        if (!r.InOwner) (owner.routines ??= new List<Routine>(2)).Add(r);
        if (!r.InScheduler) routines.Add(r);
        r.InOwner = r.InScheduler = true;
        // The first step runs inside Start, after listing, so a body that deactivates its owner
        // here is found by StopAll.
        r.Step();
        return r;
    }

    public void StopAll(Component owner)
    {
        if (owner.routines is null) return;
        foreach (var r in owner.routines)
        {
            r.Stop();
            r.InOwner = false;
        }
        owner.routines.Clear();
    }

    public void Invoke(Component target, string method, float delay, float repeat)
    {
        // Looked up (and compiled, once per type) when scheduled, so that the call itself allocates nothing.
        calls.Add(new DelayedCall
        {
            Target = target,
            Method = method,
            Call = Messaging.NoArgCall(target.GetType(), method),
            Due = Time.GameTimeExact + Math.Max(0f, delay),
            Repeat = repeat,
            ScheduledFrame = Time.FrameCount,
        });
    }

    public void CancelInvoke(Component target, string? method)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (ReferenceEquals(c.Target, target) && (method is null || c.Method == method))
            {
                c.Cancelled = true;
                calls[i] = c;
            }
        }
    }

    public bool IsInvoking(Component target, string method)
    {
        foreach (var c in calls)
            if (!c.Cancelled && ReferenceEquals(c.Target, target) && c.Method == method) return true;
        return false;
    }

    /// <summary>The routine phase: resumes due routines, then runs due delayed calls.</summary>
    public void Run()
    {
        // Routines started during this walk lie beyond the count; they have already taken their
        // first step and wait for the next frame.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (!r.Owner.GameObject.ActiveInHierarchy || r.Owner.IsDestroyed)
            {
                r.Stop();
                continue;
            }
            if (r.IsReady())
            {
                var s = FrameProfiler.BeginFine();
                r.Step();
                FrameProfiler.End(r.Owner.GetType(), "routine", s);
            }
        }
        // Closes the gaps in order: with A, C running and B over, C moves to index 1, w ends at 2
        // and the tail is cut.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
            {
                if (r.InOwner) r.Owner.routines?.Remove(r);
                r.InOwner = r.InScheduler = false;
                continue;
            }
            routines[w++] = r;
        }
        routines.RemoveRange(w, routines.Count - w);

        count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            // A call waits for a later frame even with no delay: scheduled in frame 10, it runs in
            // frame 11 at the earliest.
            if (c.Cancelled || c.ScheduledFrame >= Time.FrameCount || Time.GameTimeExact < c.Due - Routine.TimeEpsilon) continue;
            if (!EngineObject.Exists(c.Target))
            {
                c.Cancelled = true;
                calls[i] = c;
                continue;
            }
            if (c.Repeat > 0f)
            {
                // Counted from the due time, not from now, so lateness doesn't add up: due at 1.0
                // with a repeat of 0.5 and run at 1.02, it is next due at 1.5.
                c.Due += c.Repeat;
                calls[i] = c;
            }
            else
            {
                // Stored before the call runs, so a CancelInvoke made inside it isn't overwritten,
                // and IsInvoking no longer counts this run.
                c.Cancelled = true;
                calls[i] = c;
            }
            var s = FrameProfiler.BeginFine();
            Call(c.Target, c.Method, c.Call);
            FrameProfiler.End(c.Target.GetType(), c.Method, s);
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>
    /// For destruction; deactivation uses StopAll alone, so delayed calls outlive it.
    /// </summary>
    public void DropOwner(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    public void Clear()
    {
        foreach (var r in routines)
        {
            r.Stop();
            r.InOwner = r.InScheduler = false;
        }
        routines.Clear();
        calls.Clear();
    }

    private void Call(Component target, string method, Action<Component>? call)
    {
        var type = target.GetType();
        if (call is null)
        {
            // Add returns false for a pair already present, so a repeating call logs its missing
            // method once.
            if (reportedMissing.Add((type, method)))
                Log.Error($"Trying to invoke method {type.Name}.{method} which couldn't be called.", target);
            return;
        }
        // A throwing call is logged and the walk goes on; a repeating one stays scheduled.
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Error($"Delayed call {type.Name}.{method} on '{target.GameObject.Name}' failed: {e}", target);
        }
    }
}
