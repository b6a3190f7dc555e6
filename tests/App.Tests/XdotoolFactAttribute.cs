using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.App.Tests;

/// <summary>A fact that drives a real window with xdotool: skipped without a display or without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!WindowHost.HasDisplay) Skip = "needs a display (run under xvfb-run)";
        else if (!OnPath("xdotool")) Skip = "needs xdotool";
    }

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
