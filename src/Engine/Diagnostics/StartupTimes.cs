using System.Diagnostics;

namespace LastWaypoint.Engine;

/// <summary>
/// How long after the process started (its start as the operating system records it, so the runtime's own
/// start-up counts) the first frame was shown, and the first frame of each scene: the frame report's
/// <c>startupMs</c>. Looked at only when the scene changes.
/// </summary>
public static class StartupTimes
{
    private static readonly List<(string Scene, double Ms)> scenes = new();
    private static string? last;
    private static DateTime? processStart;

    /// <summary>Milliseconds to the first frame shown; negative before it.</summary>
    public static double FirstFrameMs { get; private set; } = -1;

    /// <summary>Each scene shown, in order, with the milliseconds to its first frame.</summary>
    public static IReadOnlyList<(string Scene, double Ms)> Scenes => scenes;

    /// <summary>For hosts: a frame of <paramref name="scene"/> was shown.</summary>
    public static void FrameShown(string scene)
    {
        if (ReferenceEquals(scene, last)) return;
        last = scene;
        foreach (var s in scenes)
            if (s.Scene == scene) return;
        double ms = SinceStart();
        if (StartupTrace.Enabled) StartupTrace.Mark($"first frame of {scene}");
        if (FirstFrameMs < 0) FirstFrameMs = ms;
        scenes.Add((scene, ms));
    }

    private static double SinceStart()
    {
        try
        {
            processStart ??= Process.GetCurrentProcess().StartTime;
            return (DateTime.Now - processStart.Value).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
