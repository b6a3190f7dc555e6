/*
 * Runs a separate probe program and checks the cast cache sizes it prints, because this test
 * process has already run code of its own and can't show how a fresh runtime starts.
 */
using System.Diagnostics;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class CastCacheTests
{
    [Fact]
    public void In_a_fresh_process_the_fill_takes_the_runtimes_cast_cache_to_its_full_size()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LastWaypoint.CastCacheProbe.dll"));
        using var probe = Process.Start(psi)!;
        // Reading to the end comes before the wait: a child blocked on a full output pipe would
        // never exit.
        string output = probe.StandardOutput.ReadToEnd().Trim();
        Assert.True(probe.WaitForExit(60_000));
        var parts = output.Split(' ');
        int before = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        int after = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(before > 0, $"the runtime's cast cache is no longer where the probe reads it ({output})");
        Assert.True(before < 4096, $"a fresh process already has a full cast cache ({output}): the fill is not what grows it");
        Assert.Equal(4096, after);
    }
}
