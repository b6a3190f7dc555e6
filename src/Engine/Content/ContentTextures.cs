namespace LastWaypoint.Engine;

/// <summary>
/// Textures read from the content folders (<see cref="ContentFiles.Current"/>), each decoded once and
/// shared by every user. Swapping the current folders (a mod overlay, a reload) starts afresh.
/// </summary>
public static class ContentTextures
{
    private static readonly Dictionary<string, Texture2D> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static ContentFiles? source;

    /// <summary>The texture named <paramref name="name"/> ("textures/ui/skull.png"); <see cref="ContentFileException"/> when it is missing or not a PNG.</summary>
    public static Texture2D Get(string name)
    {
        var files = ContentFiles.Current;
        lock (gate)
        {
            if (!ReferenceEquals(source, files))
            {
                cache.Clear();
                source = files;
            }
            if (cache.TryGetValue(name, out var found)) return found;
        }
        // Decoding runs outside the lock: loads on worker threads do not wait on each other.
        var texture = PngImage.Decode(files.ReadAllBytes(name), files.Find(name) ?? name).ToTexture(name);
        lock (gate)
        {
            if (!ReferenceEquals(source, files)) return texture;
            return cache.TryGetValue(name, out var raced) ? raced : cache[name] = texture;
        }
    }

    /// <summary>Forgets every decoded texture, so the next <see cref="Get"/> reads the files again (hot reload).</summary>
    public static void Clear()
    {
        lock (gate) cache.Clear();
    }
}
