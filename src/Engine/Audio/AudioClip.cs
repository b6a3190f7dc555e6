namespace LastWaypoint.Engine;

/// <summary>
/// Sampled sound: interleaved frames of one or two channels at a sample rate, held in memory, or streamed
/// from its file by a reader per voice (<see cref="IsStreamed"/>: music and a place's air). A clip in memory
/// is plain data, so it can be made or loaded on a worker thread.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private short[]? pcm16;
    private readonly Func<IAudioStreamReader>? openStream;

    /// <param name="samples">Interleaved samples in [−1, 1]; values beyond are clipped when converted to 16 bits.</param>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels, samples.Length)
    {
        this.samples = samples;
    }

    private AudioClip(string name, int sampleRate, int channels, int sampleCount)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a sample rate is a positive number of frames per second");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (sampleCount % channels != 0) throw new ArgumentException("the samples do not make whole frames", nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = sampleCount / channels;
        Length = (float)((double)FrameCount / sampleRate);
    }

    private AudioClip(string name, int sampleRate, int channels, long frames, Func<IAudioStreamReader> open)
        : this(name, sampleRate, channels, 0)
    {
        openStream = open;
        FrameCount = (int)Math.Min(frames, int.MaxValue);
        Length = (float)((double)frames / sampleRate);
    }

    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate, int channels = 1)
        => new(name, sampleRate, channels, samples.Length) { pcm16 = samples };

    /// <summary>A clip read from its file while it plays: <paramref name="open"/> gives each voice its own reader.</summary>
    public static AudioClip Streamed(string name, int sampleRate, int channels, long frames, Func<IAudioStreamReader> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        return new AudioClip(name, sampleRate, channels, frames, open);
    }

    /// <summary>True when the clip is read from its file as it plays; its <see cref="Samples"/> are then empty.</summary>
    public bool IsStreamed => openStream is not null;

    /// <summary>A new reader from the clip's first frame (streamed clips only).</summary>
    public IAudioStreamReader OpenStream() => (openStream ?? throw new InvalidOperationException($"'{Name}' is held in memory, not streamed"))();

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames: one sample per channel each.</summary>
    public int FrameCount { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The samples as floats in [−1, 1] (converted once from 16-bit data when the clip was made from it); empty when streamed.</summary>
    public ReadOnlySpan<float> Samples => IsStreamed ? default : samples ??= ToFloat(pcm16!);

    /// <summary>The samples as signed 16-bit PCM (converted once); empty when streamed.</summary>
    public ReadOnlySpan<short> Pcm16 => IsStreamed ? default : pcm16 ??= ToPcm16(samples!);

    /// <summary>The float samples' array itself, for the mixer (converted once); null when streamed.</summary>
    internal float[]? SampleArray => IsStreamed ? null : samples ??= ToFloat(pcm16!);

    public override string ToString() => Name;

    private static short[] ToPcm16(float[] source)
    {
        var pcm = new short[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            float v = source[i];
            if (float.IsNaN(v)) v = 0f;
            pcm[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
        }
        return pcm;
    }

    private static float[] ToFloat(short[] source)
    {
        var f = new float[source.Length];
        for (int i = 0; i < source.Length; i++) f[i] = source[i] / 32768f;
        return f;
    }
}
