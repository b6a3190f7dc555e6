using System.Collections;

namespace LastWaypoint.Engine;

/// <summary>
/// A routine written as a small class instead of an iterator method, so that it can run again and again
/// without allocating: a component keeps one (or a <see cref="RoutineBodies{T}"/> when several may run at
/// once) and passes it to <see cref="Component.StartRoutine"/>, which restarts it from its first step and
/// reuses its <see cref="Routine"/>. It waits on what <see cref="Resume"/> returns, exactly as an iterator
/// waits on what it yields, and ends with its object's deactivation like any routine.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    /// <summary>What <see cref="Resume"/> returns when the routine is over.</summary>
    protected static readonly object Done = new();

    private int step;
    internal Routine? runner;

    /// <summary>True from its start until it ends or is stopped.</summary>
    public bool IsRunning => runner is { IsDone: false };

    public object? Current { get; private set; }

    /// <summary>
    /// Runs the routine from <paramref name="step"/> (0 at the start) up to its next wait and returns what
    /// to wait for (null: the next frame), having set <paramref name="step"/> to where to go on; returns
    /// <see cref="Done"/> at the end.
    /// </summary>
    protected abstract object? Resume(ref int step);

    public bool MoveNext()
    {
        var wait = Resume(ref step);
        if (ReferenceEquals(wait, Done))
        {
            Current = null;
            return false;
        }
        Current = wait;
        return true;
    }

    public void Reset()
    {
        step = 0;
        Current = null;
    }

    /// <summary>
    /// A wait of <paramref name="seconds"/>: the body's own one kept in <paramref name="cache"/>, given the new
    /// length when it changed (a gun's upgraded reload), so that no yield makes a wait. A routine reads the
    /// length when the wait is yielded, and a body runs once at a time, so retuning it between yields is safe.
    /// </summary>
    protected static WaitForSeconds Seconds(ref WaitForSeconds? cache, float seconds)
    {
        if (cache is null) cache = new WaitForSeconds(seconds);
        else if (cache.Seconds != seconds) cache.Seconds = seconds;
        return cache;
    }
}

/// <summary>Bodies of one routine that may run several at once (a delayed reload asked for on consecutive frames): a free one is reused.</summary>
public sealed class RoutineBodies<T>(Func<T> make) where T : RoutineBody
{
    private readonly List<T> bodies = new(2);

    /// <summary>A body not running now; made when all are busy (once, the first times).</summary>
    public T Free()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsRunning) return bodies[i];
        var body = make();
        bodies.Add(body);
        return body;
    }

    /// <summary>Makes <paramref name="count"/> bodies ready to run on <paramref name="owner"/> (see <see cref="Component.PrepareRoutine"/>).</summary>
    public void Prepare(Component owner, int count)
    {
        while (bodies.Count < count) bodies.Add(make());
        for (int i = 0; i < bodies.Count; i++) owner.PrepareRoutine(bodies[i]);
    }
}
