namespace LastWaypoint.Engine;

/// <summary>A call by method name, at a time of its clip, on the components of the animated object.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    // A receiver missing on one object is missing on its copies too: report it once per event.
    internal bool missingReported;
}
