namespace LastWaypoint.App;

/// <summary>Flags that belong to services (ads, connectivity); each takes its value here.</summary>
internal static class ExtraFlags
{
    /// <summary>True when the flag at <paramref name="i"/> was known and taken; false with an error or for unknown flags.</summary>
    public static bool TryTake(CommandLine cl, string[] args, ref int i, out string? error)
    {
        return cl.Platform.TryTake(args, ref i, out error);
    }
}
