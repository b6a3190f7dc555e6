using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.Engine.Tests.Support;

/// <summary>A fact that needs a window: skipped where there is no display (CI runs under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>A theory that needs a window: skipped where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowHost.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}
