namespace LastWaypoint.Engine;

/// <summary>
/// Saving a file so that a crash or a kill leaves either the old file or the new one, never half of
/// one: the preference store and the settings file both save this way.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a fresh <c>.tmp</c> beside it
    /// (whatever stood there, a symlink too, is unlinked, never written through; created exclusive;
    /// flushed to disk), then <paramref name="beforeReplace"/> (where a caller keeps its backup), the
    /// rename over the file and a sync of the folder. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> with the old file untouched and the temporary removed.
    /// </summary>
    public static void Write(string path, byte[] bytes, Action? beforeReplace = null)
    {
        string tmp = path + ".tmp";
        try
        {
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
            DurableFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Moves an unreadable file out of the way as <c>&lt;path&gt;.corrupt-&lt;UTC time&gt;</c>; returns the new name, or why it could not move.</summary>
    public static string SetAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be moved: " + e.Message + ")";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save unlinks it first.
        }
    }
}
