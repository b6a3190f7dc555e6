namespace LastWaypoint.Engine;

/// <summary>Something a routine can wait for: an asynchronous operation, a scene load, a request.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Yield to wait seconds of game time; instances carry no state and can be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Read when the routine yields it; a routine body may retune its own wait between yields (<see cref="RoutineBody"/>).</summary>
    public float Seconds { get; internal set; } = seconds;
}

/// <summary>Yield to wait seconds of real time, which runs on while game time is frozen.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait until a condition holds; checked once per frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to wait while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
