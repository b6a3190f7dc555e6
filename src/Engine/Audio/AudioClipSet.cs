namespace LastWaypoint.Engine;

/// <summary>
/// Takes of one sound (a zombie's moan, a gun's shot): each pick is another take than the last, at a
/// pitch drawn from the set's spread, so nothing repeats the same sample twice in a row. Its random
/// numbers are its own (seeded from the run's seed and the set's name), so sound never shifts the game's
/// random sequence, and a seeded run picks the same takes every time. Picking allocates nothing.
/// </summary>
public sealed class AudioClipSet
{
    private readonly AudioClip[] clips;
    private uint state;
    private int last = -1;

    public AudioClipSet(string name, IReadOnlyList<AudioClip> clips, float pitchMin = 0.95f, float pitchMax = 1.05f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.clips = clips.ToArray();
        PitchMin = pitchMin;
        PitchMax = Math.Max(pitchMin, pitchMax);
        Reseed(Rng.Seed);
    }

    public string Name { get; }

    public IReadOnlyList<AudioClip> Clips => clips;

    public int Count => clips.Length;

    public float PitchMin { get; }

    public float PitchMax { get; }

    /// <summary>The longest take, seconds: how long a pooled source must live for any of them.</summary>
    public float LongestLength
    {
        get
        {
            float l = 0f;
            foreach (var c in clips) l = MathF.Max(l, c.Length);
            return l;
        }
    }

    /// <summary>Starts the picks afresh from a seed (a new run).</summary>
    public void Reseed(int seed)
    {
        uint h = (uint)seed * 2654435761u;
        foreach (char c in Name) h = (h ^ c) * 16777619u;
        state = h | 1u;
        last = -1;
    }

    /// <summary>Another take than the last one (the only one when there is one); null when the set is empty.</summary>
    public AudioClip? Next()
    {
        if (clips.Length == 0) return null;
        if (clips.Length == 1) return clips[0];
        int pick = (int)(NextBits() % (uint)(clips.Length - 1));
        if (pick >= last && last >= 0) pick++;
        last = pick;
        return clips[pick];
    }

    /// <summary>A number in [0, 1) from the set's own sequence: for when the next take is due.</summary>
    public float NextUnit() => (NextBits() >> 8) / 16777216f;

    /// <summary>A pitch within the set's spread.</summary>
    public float NextPitch() => PitchMin + (PitchMax - PitchMin) * (NextBits() >> 8) / 16777216f;

    /// <summary>Plays another take once on <paramref name="source"/>, that voice at a pitch from the spread.</summary>
    public void PlayOn(AudioSource? source, float volumeScale = 1f)
    {
        if (source == null) return;
        var clip = Next();
        if (clip is null) return;
        source.PlayOneShot(clip, volumeScale, NextPitch());
    }

    private uint NextBits()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
