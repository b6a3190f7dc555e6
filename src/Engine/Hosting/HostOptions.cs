namespace LastWaypoint.Engine;

/// <summary>How a host starts: where data lives, the seed, when to stop, what to capture.</summary>
public sealed class HostOptions
{
    /// <summary>Folder of prefs.json and log.txt; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDir { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>The content folders the world reads; null: the built-in folder.</summary>
    public ContentFiles? Content { get; set; }

    /// <summary>Stop after this many real seconds (simulated real time in the headless host).</summary>
    public float? QuitAfter { get; set; }

    /// <summary>Real seconds per frame in the headless host.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public bool LogToConsole { get; set; }

    /// <summary>Sinks the world's log writes to from its first line (a test's capture, a crash report's recent lines); the host does not own them.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; set; } = [];

    /// <summary>The lines log.txt starts with (the console shows them too); none by default.</summary>
    public LogHeader? LogHeader { get; set; }

    /// <summary>
    /// Nothing a run does may depend on wall-clock time or thread timing: work on other threads (scene
    /// preparation, background saves) is waited for at fixed frames, physics steps on one thread. The
    /// network is the one thing never waited for: a probe's answer moves only the corner badges.
    /// </summary>
    public bool Deterministic { get; set; }

    public string? ScreenshotPath { get; set; }

    public float ScreenshotAt { get; set; } = 1f;

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public string WindowTitle { get; set; } = "Last Waypoint";
}
