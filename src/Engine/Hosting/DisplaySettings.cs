namespace LastWaypoint.Engine;

public enum DisplayMode
{
    Windowed,
    /// <summary>A window without decorations that covers the monitor.</summary>
    Borderless,
    /// <summary>The monitor switched to the window's size.</summary>
    Fullscreen,
}

/// <summary>
/// How the player wants the window: mode, size in windowed mode, vertical sync and a frame-rate cap.
/// The window host applies a change at the start of its next frame (without reopening the window);
/// the headless host ignores them. Until someone sets them, the host keeps its own options.
/// </summary>
public static class DisplaySettings
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    public static DisplayMode Mode { get; private set; } = DisplayMode.Windowed;

    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static bool VSync { get; private set; } = true;

    /// <summary>Most frames per second the loop runs (0: no cap).</summary>
    public static int FpsCap { get; private set; } = 60;

    /// <summary>Grows with every change; 0 while nothing was set.</summary>
    public static int Version { get; private set; }

    public static void Set(DisplayMode mode, int width, int height, bool vsync, int fpsCap)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        fpsCap = Math.Max(0, fpsCap);
        if (Version > 0 && mode == Mode && width == Width && height == Height && vsync == VSync && fpsCap == FpsCap) return;
        Mode = mode;
        Width = width;
        Height = height;
        VSync = vsync;
        FpsCap = fpsCap;
        Version++;
    }

    internal static void Reset()
    {
        Mode = DisplayMode.Windowed;
        Width = 1280;
        Height = 720;
        VSync = true;
        FpsCap = 60;
        Version = 0;
    }
}
