namespace LastWaypoint.App;

/// <summary>
/// One game per data folder: an exclusive OS lock on a file in the folder, held while the game runs.
/// The OS drops it when the process ends however it ends, so a crash leaves nothing to clean up
/// (the file itself stays and is locked again by the next start).
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock, or null with the reason: "already running with this data folder" when another process holds it.</summary>
    public static InstanceLock? TryAcquire(string dataDir, out string? error)
    {
        string path = Path.Combine(dataDir, FileName);
        error = null;
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e)
        {
            error = IsLockRefusal(e) ? "already running with this data folder" : e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing violation on Windows.
    private static bool IsLockRefusal(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
}
