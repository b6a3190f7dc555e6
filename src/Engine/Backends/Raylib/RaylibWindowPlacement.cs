using System.Numerics;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Where the window stands, between runs: it opens where the player left it (when that spot is still on a
/// monitor), or, the first time, centred and sized for the monitor's scale so it is not tiny on a high-DPI
/// screen; while windowed, its position and size are reported to <see cref="DisplaySettings"/> (which the
/// settings file remembers) after a resize at once, otherwise twice a second, and once more as it closes.
/// </summary>
internal sealed class RaylibWindowPlacement
{
    /// <summary>Frames between two looks at the window's position (a round trip to the window system each).</summary>
    private const int CheckEvery = 30;

    /// <summary>Of a remembered spot, at least this much of the title bar must be on a monitor.</summary>
    private const int Grip = 64;

    private int frames;

    /// <summary>Right after the window opened at the player's size.</summary>
    public void Opened(bool player)
    {
        NoteMonitor();
        if (player && DisplaySettings.Mode == DisplayMode.Windowed)
        {
            if (DisplaySettings.WindowX is int x && DisplaySettings.WindowY is int y)
            {
                if (OnAMonitor(x, y, DisplaySettings.Width)) Raylib_cs.Raylib.SetWindowPosition(x, y);
            }
            else FitToScale();
        }
        Track(force: true);
    }

    /// <summary>Each frame; <paramref name="force"/> looks now (a resize, the close).</summary>
    public void Track(bool force = false)
    {
        if (!force && ++frames < CheckEvery) return;
        frames = 0;
        NoteMonitor();
        if (DisplaySettings.Mode != DisplayMode.Windowed || Raylib_cs.Raylib.IsWindowFullscreen()
            || Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowMinimized()) return;
        var at = Raylib_cs.Raylib.GetWindowPosition();
        DisplaySettings.NoteWindow((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    /// <summary>Where a window of this width goes back to when it leaves a full-screen mode: its spot, or the monitor's middle.</summary>
    public static Vector2 PlaceFor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (DisplaySettings.WindowX is int x && DisplaySettings.WindowY is int y && OnAMonitor(x, y, width)) return new Vector2(x, y);
        var origin = Raylib_cs.Raylib.GetMonitorPosition(Raylib_cs.Raylib.GetCurrentMonitor());
        return origin + new Vector2(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
    }

    // The first run on a monitor scaled above 100 %: the default size in the monitor's own pixels would be small.
    private static void FitToScale()
    {
        var dpi = Raylib_cs.Raylib.GetWindowScaleDPI();
        float scale = MathF.Max(dpi.X, dpi.Y);
        if (scale < 1.05f) return;
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // At most nine tenths of the monitor, the shape kept.
        float fit = MathF.Min(scale, 0.9f * MathF.Min(mw / (float)DisplaySettings.Width, mh / (float)DisplaySettings.Height));
        if (fit <= 1f) return;
        int w = (int)(DisplaySettings.Width * fit), h = (int)(DisplaySettings.Height * fit);
        Raylib_cs.Raylib.SetWindowSize(w, h);
        var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        Raylib_cs.Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    // A monitor unplugged since, or a smaller desktop: a spot off every monitor would leave the window out of reach.
    private static bool OnAMonitor(int x, int y, int width)
    {
        int count = Raylib_cs.Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var origin = Raylib_cs.Raylib.GetMonitorPosition(i);
            int mx = (int)origin.X, my = (int)origin.Y;
            int mw = Raylib_cs.Raylib.GetMonitorWidth(i), mh = Raylib_cs.Raylib.GetMonitorHeight(i);
            int overlap = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
            if (overlap >= Math.Min(Grip, width) && y >= my && y < my + mh - Grip / 2) return true;
        }
        return false;
    }

    private static void NoteMonitor()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        DisplaySettings.NoteMonitor(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
    }
}
