namespace LastWaypoint.Engine;

/// <summary>
/// The game's content folders, stacked: the built-in <c>content/</c> folder beside the program first, then
/// overlay folders (mods) whose files replace or add to the ones below them. Content names files by
/// relative paths with forward slashes ("meshes/car.glb"); a name that is absolute, climbs with "..", or
/// otherwise leaves its folder is refused, so nothing a content file says can reach outside the content folders.
/// </summary>
public sealed class ContentFiles
{
    public const string FolderName = "content";

    private readonly string[] roots;

    /// <param name="roots">Folders from the lowest (the built-in one) to the topmost overlay.</param>
    public ContentFiles(IEnumerable<string> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        this.roots = roots.Select(r => Path.GetFullPath(r)).ToArray();
    }

    /// <summary>The folders a name is looked up in, lowest first.</summary>
    public IReadOnlyList<string> Roots => roots;

    /// <summary>
    /// What the current world reads. The App gives its world the folders it checked at start (with any
    /// overlay); tests and tools may give theirs. Until then, and on a thread with no world, the built-in folder.
    /// </summary>
    public static ContentFiles Current
    {
        get => World.CurrentOrNull?.ContentFiles ?? Default;
        set => World.Current.ContentFiles = value;
    }

    private static ContentFiles? defaultFiles;

    /// <summary>The built-in folder, one set for every world that reads it, so what is read and decoded from it once serves all.</summary>
    public static ContentFiles Default => defaultFiles ?? Interlocked.CompareExchange(ref defaultFiles, BuiltIn(), null) ?? defaultFiles;

    /// <summary>The built-in folder: <c>content/</c> beside the program, or in a folder above it (runs from the source tree).</summary>
    public static ContentFiles BuiltIn() => new(FindBuiltInFolder() is { } dir ? [dir] : []);

    public static string? FindBuiltInFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The same folders with <paramref name="overlay"/> on top.</summary>
    public ContentFiles WithOverlay(string overlay) => new(roots.Append(overlay));

    /// <summary>
    /// Whether <paramref name="name"/> is a name content may use: relative, forward slashes, no empty,
    /// "." or ".." segment, no drive or colon. <paramref name="reason"/> says what is wrong otherwise.
    /// </summary>
    public static bool IsValidName(string? name, out string reason)
    {
        if (string.IsNullOrWhiteSpace(name)) { reason = "an empty file name"; return false; }
        if (name.Contains('\\')) { reason = $"'{name}' uses '\\': content names use '/'"; return false; }
        if (name.StartsWith('/') || name.Contains(':') || Path.IsPathRooted(name)) { reason = $"'{name}' is an absolute path: content names are relative to the content folder"; return false; }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") { reason = $"'{name}' has an empty or '.' part"; return false; }
            if (segment == "..") { reason = $"'{name}' climbs out of the content folder with '..'"; return false; }
        }
        foreach (char c in name)
        {
            if (char.IsControl(c)) { reason = $"'{name}' holds a control character"; return false; }
        }
        reason = "";
        return true;
    }

    /// <summary>The full path of the topmost file called <paramref name="name"/>, or null when no folder has it (or the name is not valid).</summary>
    public string? Find(string name)
    {
        if (!IsValidName(name, out _)) return null;
        for (int i = roots.Length - 1; i >= 0; i--)
        {
            string full = Path.GetFullPath(Path.Combine(roots[i], name));
            if (!IsInside(full, roots[i])) continue;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public bool Exists(string name) => Find(name) is not null;

    /// <summary>The topmost file called <paramref name="name"/>; a folder of that name above it is an error, not something to read past.</summary>
    private string Locate(string name)
    {
        if (!IsValidName(name, out string reason)) throw new ContentFileException(name, reason);
        for (int i = roots.Length - 1; i >= 0; i--)
        {
            string full = Path.GetFullPath(Path.Combine(roots[i], name));
            if (!IsInside(full, roots[i])) continue;
            if (File.Exists(full)) return full;
            if (Directory.Exists(full)) throw new ContentFileException(full, "is a folder, not a file");
        }
        throw new ContentFileException(name, $"no content folder has '{name}'");
    }

    /// <summary>The topmost file's bytes; <see cref="ContentFileException"/> names the file when it is missing or unreadable.</summary>
    public byte[] ReadAllBytes(string name)
    {
        string path = Locate(name);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>The first <paramref name="count"/> bytes of the topmost file (fewer when it is shorter): enough to tell its format.</summary>
    public byte[] ReadHeader(string name, int count)
    {
        string path = Locate(name);
        try
        {
            using var stream = File.OpenRead(path);
            var buffer = new byte[count];
            int read = stream.ReadAtLeast(buffer, count, throwOnEndOfStream: false);
            return read == count ? buffer : buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Every file under <paramref name="folder"/> whose name ends with <paramref name="extension"/> in any
    /// folder of the stack, as content names, each once (an overlay's file hides the one below), in ordinal order.
    /// </summary>
    public IReadOnlyList<string> List(string folder, string extension)
    {
        if (!IsValidName(folder, out string reason)) throw new ContentFileException(folder, reason);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            string dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
            {
                if (!file.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) continue;
                names.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
            }
        }
        return names.ToArray();
    }

    private static bool IsInside(string full, string root)
    {
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }
}
