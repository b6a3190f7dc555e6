using System.Diagnostics;

namespace LastWaypoint.App.Tests;

/// <summary>Runs the built App as a child process, as a player would start it.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "LastWaypoint.dll");

    public static Result Run(IEnumerable<string> args, TimeSpan? timeout = null, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the App did not finish in time");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the App and leaves it running; the caller reads its output and ends it.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>Reads the running App's output until a line contains <paramref name="text"/>; false if it ended first.</summary>
    public static bool WaitForLine(Process p, string text)
    {
        for (string? line; (line = p.StandardOutput.ReadLine()) is not null;)
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public static string NewDataDir() => Directory.CreateTempSubdirectory("lw-app-").FullName;

    /// <summary>The lines of the run's log in its data folder.</summary>
    public static string[] LogOf(string dir) => File.ReadAllLines(Path.Combine(dir, "log.txt"));

    /// <summary>An input script of these lines in the data folder; its path.</summary>
    public static string Script(string dir, params string[] lines)
    {
        string path = Path.Combine(dir, "input.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }
}
