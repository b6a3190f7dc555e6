using LastWaypoint.Engine;

namespace LastWaypoint.App;

/// <summary>The host could not be started (no display, for example); the App reports it and exits 2.</summary>
public sealed class HostUnavailableException(string message) : Exception(message);

internal static class Hosts
{
    public static GameHost Create(CommandLine cl, HostOptions options)
    {
        if (cl.Headless) return new HeadlessHost(options);
        throw new HostUnavailableException("the window host is not available in this build; run with --headless");
    }
}
