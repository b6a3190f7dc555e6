using LastWaypoint.Engine;

namespace LastWaypoint.App;

/// <summary>
/// The files a run reads or writes besides its data folder (a screenshot, a sound file, an input script,
/// a recording, a frame report), checked before anything starts: a path that cannot be used is said on
/// standard error at once, not found out after a minute of play.
/// </summary>
internal static class RunFiles
{
    /// <summary>False (after saying why on standard error) when one of them cannot be used; the input script read, if any.</summary>
    public static bool TryCheck(CommandLine cl, out InputScript? script)
    {
        script = null;
        if (!Writable(cl.ScreenshotPath, "the screenshot")) return false;
        if (!Writable(cl.AudioOutPath, "the sound file")) return false;
        if (cl.InputPath is string scriptPath && !TryRead(scriptPath, out script)) return false;
        if (cl.RecordPath is string record && !RecordingAllowed(cl, record)) return false;
        if (cl.PerfReportPath is string report && !WritableFile.TryCheck(report, out var reportError))
            return Refuse($"the frame report cannot be written to '{report}': {reportError}");
        return true;
    }

    private static bool Writable(string? path, string what)
        => path is null || WritableFile.TryCheck(path, out var error) || Refuse($"{what} '{path}' cannot be written: {error}");

    private static bool TryRead(string path, out InputScript? script)
    {
        script = null;
        try
        {
            script = InputScript.Load(path);
            return true;
        }
        catch (InputScriptException e)
        {
            return Refuse($"the input script is refused: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"the input script '{path}' cannot be read: {e.Message}");
        }
    }

    private static bool RecordingAllowed(CommandLine cl, string record)
    {
        if (cl.Headless)
            return Refuse("--record records a window's keyboard, mouse and gamepad; it cannot be used with --headless");
        if (cl.InputPath is string played && string.Equals(Path.GetFullPath(played), Path.GetFullPath(record), StringComparison.Ordinal))
            return Refuse($"--record '{record}' would write over the --input script it plays");
        return Writable(record, "the recording");
    }

    /// <summary>Says the error on standard error; always false.</summary>
    internal static bool Refuse(string error)
    {
        Console.Error.WriteLine("error: " + error);
        return false;
    }
}
