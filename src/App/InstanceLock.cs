using LastWaypoint.Engine;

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
        // The lock is only ever a plain file of the folder's own. Through a link it would lock what the link
        // names (a device such as /dev/zero is one file for every process on the machine, so another
        // program's lock on it would read as a second game), so a link is set aside like any other stranger.
        string why;
        if (IsLink(path)) why = "it is a link";
        else
        {
            var first = TryOpen(path, out error, out bool refused);
            if (first is not null || refused) return first;
            why = error ?? "";
        }
        // Something that is no lock file stands there (a folder, a link): it holds no lock of anyone's, so
        // it is moved aside and the lock taken again.
        string aside = AtomicFile.SetAside(path);
        var held = TryOpen(path, out error, out _);
        if (held is not null) held.Note = $"'{path}' could not be used as the lock ({ErrorText.Trim(why)}); kept aside as '{aside}'.";
        return held;
    }

    /// <summary>What had to be cleared out of the way, for the log once it is open; null when nothing.</summary>
    public string? Note { get; private set; }

    private static InstanceLock? TryOpen(string path, out string? error, out bool refused)
    {
        error = null;
        refused = false;
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e)
        {
            refused = IsLockRefusal(e);
            error = refused ? "already running with this data folder" : e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // not readable as a link: opening it says what it is
        }
    }

    public void Dispose() => stream.Dispose();

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing violation on Windows.
    private static bool IsLockRefusal(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
}
