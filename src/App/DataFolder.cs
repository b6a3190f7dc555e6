/*
 * Makes the data folder and tests it with a real write and delete, handing any expected failure
 * back as text for Main to print.
 */
namespace LastWaypoint.App;

internal static class DataFolder
{
    /// <summary>Creates the folder and proves it writable before anything depends on it.</summary>
    public static bool TryPrepare(string dir, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(dir);
            // The process id keeps two games starting on one folder from sharing a probe, since
            // the instance lock is not yet held.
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
