namespace LastWaypoint.Engine;

/// <summary>Facts of the current world's run and the quit request its host honours at the end of the frame.</summary>
public static class Application
{
    private static AppState State => World.Current.App;

    public static bool IsQuitRequested => State.QuitRequested;

    /// <summary>Folder of prefs.json and log.txt.</summary>
    public static string DataPath
    {
        get => State.DataPath;
        internal set => State.DataPath = value;
    }

    /// <summary>True in the headless host: no window, no audio device.</summary>
    public static bool IsHeadless
    {
        get => State.IsHeadless;
        internal set => State.IsHeadless = value;
    }

    /// <summary>
    /// True in a run that must repeat exactly (the headless App): work on other threads is waited for at
    /// fixed frames instead of being taken whenever it is done, and physics steps on one thread.
    /// </summary>
    public static bool IsDeterministic
    {
        get => State.IsDeterministic;
        internal set => State.IsDeterministic = value;
    }

    /// <summary>False while the window does not have the keyboard's focus (the player switched away); follows the input state's focus changes.</summary>
    public static bool IsFocused
    {
        get => State.IsFocused;
        set => State.IsFocused = value;
    }

    public static void Quit() => State.Quit();
}

/// <summary>A world's run facts (<see cref="Application"/>).</summary>
public sealed class AppState
{
    // Volatile: a signal handler asks for the quit from another thread.
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    /// <summary>Asks this world's host to quit at the end of the frame; safe from any thread.</summary>
    public void Quit() => quitRequested = true;

    internal string DataPath { get; set; } = "";

    internal bool IsHeadless { get; set; }

    internal bool IsDeterministic { get; set; }

    internal bool IsFocused { get; set; } = true;
}
