namespace LastWaypoint.App;

internal static class WritableFile
{
    /// <summary>
    /// Proves at start that a file the run will write later (a screenshot) can be written: its folder must
    /// already exist, since a run makes no folders beyond its data folder's.
    /// </summary>
    public static bool TryCheck(string path, out string? error)
    {
        string dir = "";
        try
        {
            string full = Path.GetFullPath(path);
            dir = Path.GetDirectoryName(full) ?? "";
            if (Directory.Exists(full)) error = "it is a folder";
            else if (!Directory.Exists(dir)) error = $"the folder '{dir}' does not exist";
            else error = null;
        }
        catch (Exception e) when (IsPathProblem(e))
        {
            error = e.Message;
        }
        return error is null && TryProbeFolder(dir, out error);
    }

    /// <summary>
    /// Writes and deletes an empty file in the folder: the one proof that the run can write there (a
    /// read-only disk, a folder of another user's, a full quota all fail here, not in the middle of play).
    /// </summary>
    public static bool TryProbeFolder(string dir, out string? error)
    {
        error = null;
        try
        {
            string probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (IsPathProblem(e))
        {
            error = e.Message;
            return false;
        }
    }

    public static bool IsPathProblem(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
