namespace LastWaypoint.App;

internal static class WritableFile
{
    /// <summary>
    /// Proves at start that a file the run will write later (a screenshot) can be written: its folder must
    /// already exist, since a run makes no folders beyond its data folder's.
    /// </summary>
    public static bool TryCheck(string path, out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full) ?? "";
            if (Directory.Exists(full)) error = "it is a folder";
            else if (!Directory.Exists(dir)) error = $"the folder '{dir}' does not exist";
            if (error is not null) return false;
            string probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
