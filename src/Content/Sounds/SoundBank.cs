using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The game's sounds by name, from the content folders: "sounds/ui/coin" is <c>sounds/ui/coin.ogg</c> when
/// there is one (an artist's replacement), else <c>sounds/ui/coin.wav</c>. A set of takes is the files
/// <c>NAME-1</c>, <c>NAME-2</c>, … up to the first missing number. Every file is read once per run
/// (<see cref="SoundFiles"/>) and shared; thread-safe, so scenes load them while they prepare.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, AudioClipSet> Sets = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();
    private static ContentFiles? setsFrom;

    /// <summary>The clip called <paramref name="name"/>; a missing or broken file is refused naming it.</summary>
    public static AudioClip Clip(string name) => SoundFiles.Load(FileOf(name));

    /// <summary>The clip, or null (with one warning) when the content has no such sound: a missing sound leaves the game silent there, never stopped.</summary>
    public static AudioClip? TryClip(string name)
    {
        try
        {
            return Clip(name);
        }
        catch (ContentFileException e)
        {
            Log.Warning($"Sound '{name}' is missing: {e.Describe()}");
            return null;
        }
    }

    /// <summary>A long sound (music, a place's air) read from its file as it plays; null, with one warning, when missing.</summary>
    public static AudioClip? Stream(string name)
    {
        try
        {
            return SoundFiles.Load(ContentFiles.Current, FileOf(name), stream: true);
        }
        catch (ContentFileException e)
        {
            Log.Warning($"Sound '{name}' is missing: {e.Describe()}");
            return null;
        }
    }

    /// <summary>The takes <c>NAME-1</c>, <c>NAME-2</c>, … as one set (or the single file <c>NAME</c>), made once and shared.</summary>
    public static AudioClipSet Set(string name, float pitchMin = 0.95f, float pitchMax = 1.05f)
    {
        lock (Gate)
        {
            var files = ContentFiles.Current;
            if (!ReferenceEquals(files, setsFrom))
            {
                Sets.Clear();
                setsFrom = files;
            }
            if (Sets.TryGetValue(name, out var known)) return known;
            var clips = new List<AudioClip>();
            for (int i = 1; i < 100 && Exists($"{name}-{i}"); i++) clips.Add(Clip($"{name}-{i}"));
            if (clips.Count == 0 && Exists(name)) clips.Add(Clip(name));
            if (clips.Count == 0) Log.Warning($"Sound '{name}' has no takes in the content folders ({name}-1.wav and on); it stays silent.");
            var set = new AudioClipSet(name, clips, pitchMin, pitchMax);
            Sets[name] = set;
            return set;
        }
    }

    /// <summary>Every set's picks start afresh from the run's seed, so a seeded run hears the same takes.</summary>
    public static void Reseed(int seed)
    {
        lock (Gate)
            foreach (var set in Sets.Values) set.Reseed(seed);
    }

    public static bool Exists(string name) => ContentFiles.Current.Exists(name + ".ogg") || ContentFiles.Current.Exists(name + ".wav");

    private static string FileOf(string name) => ContentFiles.Current.Exists(name + ".ogg") ? name + ".ogg" : name + ".wav";
}
