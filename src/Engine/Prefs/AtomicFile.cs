namespace LastWaypoint.Engine;

/// <summary>
/// Saving a file so that a crash or a kill leaves either the old file or the new one, never half of
/// one: the preference store and the settings file both save this way.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a fresh <c>.tmp</c> beside it
    /// (whatever stood there, a symlink or a pipe too, is unlinked, never written through; a folder is
    /// removed when empty and moved aside when not; created exclusive; flushed to disk), then
    /// <paramref name="beforeReplace"/> (where a caller keeps its backup), the rename over the file and a
    /// sync of the folder. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// with the old file untouched and the temporary removed. Returns what it had to clear out of the
    /// way, for the caller to say (it may run off the main thread, so it logs nothing itself), or null.
    /// </summary>
    public static string? Write(string path, byte[] bytes, Action? beforeReplace = null)
    {
        string tmp = path + ".tmp";
        string? note = null;
        try
        {
            tmp = ClearTemporary(path, out note);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
            DurableFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return note;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable entry (a file, a link, a pipe or a folder with whatever is in it) out of the way
    /// as <c>&lt;path&gt;.corrupt-&lt;UTC time&gt;</c>; returns the new name, or why it could not move.
    /// </summary>
    public static string SetAside(string path) => TryMoveAside(path, out string aside, out string why) ? aside : "(could not be moved: " + why + ")";

    private static bool TryMoveAside(string path, out string aside, out string why)
    {
        aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        why = "";
        try
        {
            // File.Move takes anything but a folder (a link to one included), which Directory.Move renames.
            if (File.Exists(path)) File.Move(path, aside, overwrite: false);
            else Directory.Move(path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = ErrorText.Of(e);
            return false;
        }
    }

    /// <summary>
    /// Makes way for the temporary file. A leftover file (a kill mid-save leaves one) is unlinked; a folder
    /// someone made there is removed when empty, else moved aside with its contents; where even that
    /// fails, the save uses a name of this process's own.
    /// </summary>
    private static string ClearTemporary(string path, out string? note)
    {
        note = null;
        string tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            File.Delete(tmp);
            return tmp;
        }
        if (!Directory.Exists(tmp)) return tmp;
        try
        {
            Directory.Delete(tmp);
            return tmp;
        }
        catch (IOException)
        {
            // Not empty: kept, under another name.
        }
        if (TryMoveAside(tmp, out string aside, out string why))
        {
            note = $"a folder stood at '{tmp}', where the save writes its new file; it was moved aside as '{aside}'";
            return tmp;
        }
        string own = $"{path}.{Environment.ProcessId}.tmp";
        File.Delete(own);
        note = $"a folder stands at '{tmp}', where the save writes its new file, and cannot be moved ({why}); saving through '{own}'";
        return own;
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
