namespace LastWaypoint.Engine.Tests.UI.Support;

/// <summary>A fact that needs an X display (opening a window without one kills the process); skipped without DISPLAY.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display (run under xvfb-run)";
    }
}
