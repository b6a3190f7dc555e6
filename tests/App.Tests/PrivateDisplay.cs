using System.Diagnostics;

namespace LastWaypoint.App.Tests;

/// <summary>An X server of a test's own (Xvfb on a free display number), gone when disposed.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":7".</summary>
    public string Name { get; }

    /// <summary>A new server, or null where Xvfb is not installed (the test then shares the display it was given).</summary>
    public static PrivateDisplay? TryStart()
    {
        ProcessStartInfo psi = new("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server picks a free number and writes it once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process? server;
        try
        {
            server = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (server is null) return null;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it serves");
        }
        return new PrivateDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        // Asked to stop (SIGTERM), the server removes its lock file and socket; killed, it would leave them.
        if (!server.HasExited)
        {
            using (var stop = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) stop.WaitForExit(10_000);
            if (!server.WaitForExit(10_000)) server.Kill();
        }
        server.WaitForExit(10_000);
        server.Dispose();
    }
}
