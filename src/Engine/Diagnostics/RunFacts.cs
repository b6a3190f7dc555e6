using System.Globalization;
using System.Runtime.InteropServices;

namespace LastWaypoint.Engine;

/// <summary>What a log header and a crash report say about the run: the build, the time, the system, the runtime.</summary>
public static class RunFacts
{
    /// <summary>The header's lines known at start: "Last Waypoint 0.9.0, started …", the OS, the runtime and the CPUs.</summary>
    public static string[] Lines(string product, DateTimeOffset started) =>
    [
        $"{product} {BuildInfo.Version}, started {started.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}",
        $"OS: {OperatingSystemName()}, {RuntimeInformation.OSArchitecture}",
        $"Runtime: {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.ProcessArchitecture}, {Environment.ProcessorCount} CPUs",
    ];

    /// <summary>The graphics line of a run that opens no window.</summary>
    public const string NoGraphics = "OpenGL: none (headless, nothing is drawn); display: none";

    /// <summary>The graphics line until the window has opened.</summary>
    public const string GraphicsPending = "OpenGL: not known yet (the window has not opened)";

    // On Linux the description is the distribution's name; the kernel says the rest.
    private static string OperatingSystemName()
    {
        string description = RuntimeInformation.OSDescription.Trim();
        return OperatingSystem.IsLinux() ? $"{description}, Linux {Environment.OSVersion.Version}" : description;
    }
}
