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

    /// <summary>
    /// The window's top-left corner on the desktop while windowed, as the player left it; null while it was
    /// never placed (the window then opens centred, sized for the monitor's scale).
    /// </summary>
    public static int? WindowX { get; private set; }

    public static int? WindowY { get; private set; }

    /// <summary>The size in pixels of the monitor the window is on; 0 while no window knows it.</summary>
    public static int MonitorWidth { get; private set; }

    public static int MonitorHeight { get; private set; }

    /// <summary>The player moved or resized the window (or the host placed it): the new values are already in use.</summary>
    public static event Action? WindowNoted;

    /// <summary>Where the window opens next (read from the settings); not a change to apply now.</summary>
    public static void SetPosition(int? x, int? y)
    {
        WindowX = x;
        WindowY = y;
    }

    /// <summary>
    /// For hosts: the window now stands at (x, y) with this size, by the player's hand or the host's. Taken
    /// as it is, with no change for the host to apply.
    /// </summary>
    public static void NoteWindow(int x, int y, int width, int height)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (WindowX == x && WindowY == y && Width == width && Height == height) return;
        WindowX = x;
        WindowY = y;
        Width = width;
        Height = height;
        WindowNoted?.Invoke();
    }

    /// <summary>Alt+Enter or F11: the player asks to go full screen, or back to a window (the settings decide which mode).</summary>
    public static event Action? FullscreenToggleRequested;

    /// <summary>
    /// After each poll, in every host: Alt+Enter and F11 ask for the toggle, over menus, a pause or an ad.
    /// The key is used up, so the Enter does not also press the focused button.
    /// </summary>
    public static void ReadShortcut(InputState state)
    {
        bool alt = state.GetKey(Key.LeftAlt) || state.GetKey(Key.RightAlt);
        bool altEnter = alt && state.GetKeyDown(Key.Enter);
        if (!altEnter && !state.GetKeyDown(Key.F11)) return;
        state.Consume(InputControl.Of(altEnter ? Key.Enter : Key.F11));
        FullscreenToggleRequested?.Invoke();
    }

    /// <summary>For hosts: the monitor the window is on.</summary>
    public static void NoteMonitor(int width, int height)
    {
        MonitorWidth = Math.Max(0, width);
        MonitorHeight = Math.Max(0, height);
    }

    internal static void Reset()
    {
        WindowX = WindowY = null;
        MonitorWidth = MonitorHeight = 0;
        Mode = DisplayMode.Windowed;
        Width = 1280;
        Height = 720;
        VSync = true;
        FpsCap = 60;
        Version = 0;
    }
}
