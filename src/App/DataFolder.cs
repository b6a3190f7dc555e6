namespace LastWaypoint.App;

internal static class DataFolder
{
    /// <summary>Creates the folder and proves it writable before anything depends on it.</summary>
    public static bool TryPrepare(string dir, out string? error)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (WritableFile.IsPathProblem(e))
        {
            error = e.Message;
            return false;
        }
        return WritableFile.TryProbeFolder(dir, out error);
    }
}
