using NVorbis;

namespace LastWaypoint.Engine;

/// <summary>
/// Sounds from the content folders: <c>.wav</c> (see <see cref="WavFile"/>) or <c>.ogg</c> (Ogg Vorbis, such
/// as an artist drops in). Each name is read once per process and the clip shared. A streamed WAV is read
/// from its file while it plays; an Ogg file is decoded whole when loaded (its decoder allocates as it
/// reads, which the fight's frames may not). A file that cannot be read, or is not what its name says, is
/// refused with <see cref="ContentFileException"/> naming it.
/// </summary>
public static class SoundFiles
{
    private static readonly Dictionary<(string, bool), AudioClip> Loaded = new();
    private static readonly Lock Gate = new();
    private static ContentFiles? loadedFrom;

    public static bool IsSoundName(string name) =>
        name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The clip of content file <paramref name="name"/>; <paramref name="stream"/> reads a WAV from disk as it plays.</summary>
    public static AudioClip Load(string name, bool stream = false) => Load(ContentFiles.Current, name, stream);

    public static AudioClip Load(ContentFiles files, string name, bool stream = false)
    {
        lock (Gate)
        {
            // Another set of folders (a mod laid over, a test's own) has its own files.
            if (!ReferenceEquals(loadedFrom, files))
            {
                Loaded.Clear();
                loadedFrom = files;
            }
            if (Loaded.TryGetValue((name, stream), out var known)) return known;
            var clip = Read(files, name, stream);
            Loaded[(name, stream)] = clip;
            return clip;
        }
    }

    /// <summary>Forgets what was loaded (a hot reload).</summary>
    public static void Forget()
    {
        lock (Gate) Loaded.Clear();
    }

    private static AudioClip Read(ContentFiles files, string name, bool stream)
    {
        string clipName = Path.ChangeExtension(name, null);
        if (name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            if (stream)
            {
                string path = files.Find(name) ?? throw new ContentFileException(name, $"no content folder has '{name}'");
                try
                {
                    return WavFile.OpenStreamed(clipName, path);
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or EndOfStreamException)
                {
                    throw new ContentFileException(path, $"is not a sound this game reads: {e.Message}");
                }
            }
            var bytes = files.ReadAllBytes(name);
            try
            {
                return WavFile.Load(clipName, bytes);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                throw new ContentFileException(files.Find(name) ?? name, $"is not a sound this game reads: {e.Message}");
            }
        }
        if (name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return ReadOgg(files, name, clipName);
        throw new ContentFileException(name, "a sound is a .wav or an .ogg file");
    }

    private static AudioClip ReadOgg(ContentFiles files, string name, string clipName)
    {
        var bytes = files.ReadAllBytes(name);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.Channels is not (1 or 2)) throw new InvalidDataException($"it has {reader.Channels} channels: sounds are mono or stereo");
            var all = new List<float>((int)Math.Min(reader.TotalSamples * reader.Channels, 1 << 26));
            var chunk = new float[4096 * reader.Channels];
            int got;
            while ((got = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                for (int i = 0; i < got; i++) all.Add(Math.Clamp(chunk[i], -1f, 1f));
            return new AudioClip(clipName, all.ToArray(), reader.SampleRate, reader.Channels);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or EndOfStreamException or InvalidOperationException)
        {
            throw new ContentFileException(files.Find(name) ?? name, $"is not an Ogg Vorbis sound this game reads: {e.Message}");
        }
    }
}
