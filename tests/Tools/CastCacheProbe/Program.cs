using System.Diagnostics;
using System.Reflection;
using LastWaypoint.Engine;

// The runtime's cast cache in a fresh process, before and after the engine fills it: "entries before,
// milliseconds, entries after". A test runs it, as a test host has long filled its own cache.
Console.WriteLine($"{Entries()} {Time(CastCache.Fill)} {Entries()}");

static int Entries()
{
    var helpers = typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers");
    var table = helpers?.GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) as int[];
    // Six ints an entry, and one entry's worth of header; -1: the runtime moved it.
    return table is null ? -1 : table.Length / 6 - 1;
}

static string Time(Action a)
{
    long start = Stopwatch.GetTimestamp();
    a();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
}
