namespace LastWaypoint.Engine;

/// <summary>Process-level facts and the quit request the host honours at the end of the frame.</summary>
public static class Application
{
    // Volatile: a signal handler asks for the quit from another thread.
    private static volatile bool quitRequested;

    public static bool IsQuitRequested => quitRequested;

    /// <summary>Folder of prefs.json and log.txt.</summary>
    public static string DataPath { get; internal set; } = "";

    /// <summary>True in the headless host: no window, no audio device.</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>
    /// True in a run that must repeat exactly (the headless App): work on other threads is waited for at
    /// fixed frames instead of being taken whenever it is done, and physics steps on one thread.
    /// </summary>
    public static bool IsDeterministic { get; internal set; }

    /// <summary>False while the window does not have the keyboard's focus (the player switched away); follows the input state's focus changes.</summary>
    public static bool IsFocused { get; set; } = true;

    public static void Quit() => quitRequested = true;

    internal static void ResetQuit()
    {
        quitRequested = false;
        IsFocused = true;
    }
}
