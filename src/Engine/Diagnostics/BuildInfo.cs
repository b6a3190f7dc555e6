using System.Reflection;

namespace LastWaypoint.Engine;

/// <summary>The build's version, as the project files set it (one <c>Version</c> for every assembly of the game).</summary>
public static class BuildInfo
{
    /// <summary>"0.9.0": major, minor and patch, without build metadata.</summary>
    public static string Version { get; } = Read();

    private static string Read()
    {
        string? text = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
