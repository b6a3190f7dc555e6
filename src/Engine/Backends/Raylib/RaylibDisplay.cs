using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>Puts the open window into the player's display mode, size and vertical sync, without reopening it.</summary>
internal static class RaylibDisplay
{
    public static void Apply(DisplayMode mode, int width, int height, bool vsync)
    {
        // Back to a plain window first: each special mode is entered from there.
        if (Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();

        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        // A size bigger than the monitor would put the window's edges out of reach.
        if (mw > 0 && mh > 0 && mode == DisplayMode.Windowed)
        {
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
        }
        switch (mode)
        {
            case DisplayMode.Windowed:
                Raylib_cs.Raylib.SetWindowSize(width, height);
                if (mw > 0 && mh > 0)
                {
                    // Where the player last had it, while that is on a monitor; else the middle of this one.
                    var at = RaylibWindowPlacement.PlaceFor(width, height, mw, mh);
                    Raylib_cs.Raylib.SetWindowPosition((int)at.X, (int)at.Y);
                }
                break;
            case DisplayMode.Fullscreen:
                // The monitor takes the window's size as its mode.
                Raylib_cs.Raylib.SetWindowSize(width, height);
                Raylib_cs.Raylib.ToggleFullscreen();
                break;
            case DisplayMode.Borderless:
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
                break;
        }
        if (vsync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
