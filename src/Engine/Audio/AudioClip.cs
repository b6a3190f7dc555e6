namespace LastWaypoint.Engine;

/// <summary>
/// Sampled sound held in memory: interleaved frames of one or two channels at a sample rate. A clip is
/// plain data, so it can be synthesized on a worker thread; backends upload it on the main loop.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private short[]? pcm16;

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

    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate, int channels = 1)
        => new(name, sampleRate, channels, samples.Length) { pcm16 = samples };

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames: one sample per channel each.</summary>
    public int FrameCount { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The samples as floats in [−1, 1] (converted once from 16-bit data when the clip was made from it).</summary>
    public ReadOnlySpan<float> Samples => samples ??= ToFloat(pcm16!);

    /// <summary>The samples as signed 16-bit PCM, what a device plays (converted once).</summary>
    public ReadOnlySpan<short> Pcm16 => pcm16 ??= ToPcm16(samples!);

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
