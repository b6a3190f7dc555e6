using System.Diagnostics;

namespace LastWaypoint.Engine;

/// <summary>
/// <c>LW_STARTUP_TRACE=1</c> in the environment: each step of a start is written to standard error with the
/// milliseconds since the process started, the thread that took it, and the methods compiled just in time so
/// far with the time that took (a start's largest cost when the code is not compiled ahead of time). Off, a
/// mark costs one static read.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("LW_STARTUP_TRACE") == "1";

    private static readonly long firstMark = Stopwatch.GetTimestamp();
    private static double sinceProcessStart = double.NaN;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        if (double.IsNaN(sinceProcessStart))
        {
            try
            {
                sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(firstMark).TotalMilliseconds;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                sinceProcessStart = 0;
            }
        }
        double ms = sinceProcessStart + Stopwatch.GetElapsedTime(firstMark).TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        Console.Error.WriteLine(System.FormattableString.Invariant(
            $"startup {ms,7:0.0} ms [thread {Environment.CurrentManagedThreadId,2}] {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods jitted in {jit.TotalMilliseconds,5:0} ms  {step}"));
    }
}
