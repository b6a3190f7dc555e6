using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.Testing;

// One rule for every test project that opens a window (the App's tests link this file): the window host's
// own test for a display, so a test runs exactly where a window can open and is skipped elsewhere.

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
