namespace LastWaypoint.AssetGen.Sound;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// Loudness over the life of one layer: a linear rise over <paramref name="Attack"/> seconds, full level
/// for <paramref name="Hold"/>, then an exponential fall with time constant <paramref name="Decay"/>
/// (about −9 dB per decay; infinity never falls).
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Hold = 0f)
{
    /// <summary>Hit at once, then fall: shots, clicks, clacks.</summary>
    public static Envelope Percussive(float decay) => new(0.0005f, decay);

    /// <summary>Rise and stay: pads, loops.</summary>
    public static Envelope Sustained(float attack) => new(attack, float.PositiveInfinity);

    public float At(float t)
    {
        if (t < 0f) return 0f;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1f;
        t -= Hold;
        return float.IsPositiveInfinity(Decay) ? 1f : Decay > 0f ? MathF.Exp(-t / Decay) : 0f;
    }
}

/// <summary>
/// A mono buffer to build a sound in layers: noise, tones with pitch glides, inharmonic partials, clicks,
/// filters, mixing and levels, then a clip. Pure computation with its own random numbers, so sounds can
/// be made on a worker thread while a scene prepares, and the same seed gives the same sound.
/// </summary>
public sealed class SynthBuffer
{
    // Every layer ends with a short fade so that it never stops on a step (a click).
    private const float EdgeFade = 0.004f;

    public SynthBuffer(float seconds, int sampleRate = Synth.DefaultRate)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public float[] Data { get; }

    public float Seconds => Data.Length / (float)SampleRate;

    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var v in Data) p = MathF.Max(p, MathF.Abs(v));
            return p;
        }
    }

    /// <summary>White noise shaped by an envelope.</summary>
    public SynthBuffer Noise(float start, float duration, float amplitude, Envelope envelope, int seed = 1)
    {
        var rng = new Noise32(seed);
        var (from, to) = Span(start, duration);
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            Data[i] += rng.Next() * amplitude * envelope.At(t) * Edge(i, from, to);
        }
        return this;
    }

    /// <summary>Noise through a filter, so that only the layer is filtered (a dull thump under a bright crack).</summary>
    public SynthBuffer FilteredNoise(float start, float duration, float amplitude, Envelope envelope, FilterKind kind, float cutoffHz, float q = 0.707f, int seed = 1)
    {
        var layer = new SynthBuffer(Math.Max(duration, 1f / SampleRate), SampleRate).Noise(0f, duration, amplitude, envelope, seed).Filter(kind, cutoffHz, q);
        return Mix(layer, start);
    }

    /// <summary>A tone gliding exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>: a pitched body, a drop, a sweep.</summary>
    public SynthBuffer Tone(float start, float duration, float startHz, float endHz, float amplitude, Envelope envelope, Waveform wave = Waveform.Sine)
    {
        var (from, to) = Span(start, duration);
        double phase = 0;
        int n = Math.Max(1, to - from);
        double ratio = endHz / (double)startHz;
        for (int i = from; i < to; i++)
        {
            double u = (i - from) / (double)n;
            double hz = startHz * Math.Pow(ratio, u);
            float t = (i - from) / (float)SampleRate;
            Data[i] += Wave(wave, phase) * amplitude * envelope.At(t) * Edge(i, from, to);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>Sine partials at <paramref name="ratios"/> × <paramref name="baseHz"/>, each with its level and decay: bells, chimes, metal.</summary>
    public SynthBuffer Partials(float start, float duration, float baseHz, ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels, ReadOnlySpan<float> decays)
    {
        if (ratios.Length != levels.Length || ratios.Length != decays.Length) throw new ArgumentException("one level and one decay per partial");
        var (from, to) = Span(start, duration);
        for (int p = 0; p < ratios.Length; p++)
        {
            double step = baseHz * ratios[p] / SampleRate;
            if (step >= 0.5) continue; // above the Nyquist frequency it would fold back as noise
            var env = Envelope.Percussive(decays[p]);
            for (int i = from; i < to; i++)
            {
                float t = (i - from) / (float)SampleRate;
                Data[i] += (float)Math.Sin(2 * Math.PI * step * (i - from)) * levels[p] * env.At(t) * Edge(i, from, to);
            }
        }
        return this;
    }

    /// <summary>A very short impulse: the dry edge of a click or the strike of a clack.</summary>
    public SynthBuffer Click(float at, float amplitude, float widthSeconds = 0.0015f, int seed = 7)
    {
        var rng = new Noise32(seed);
        var (from, to) = Span(at, widthSeconds);
        for (int i = from; i < to; i++)
        {
            float u = (i - from) / (float)Math.Max(1, to - from);
            Data[i] += (rng.Next() * 0.5f + (u < 0.5f ? 1f : -1f)) * amplitude * (1f - u);
        }
        return this;
    }

    /// <summary>A two-pole (biquad) filter over the whole buffer.</summary>
    public SynthBuffer Filter(FilterKind kind, float cutoffHz, float q = 0.707f)
    {
        new Biquad(kind, cutoffHz, q, SampleRate).Run(Data);
        return this;
    }

    /// <summary>Adds another buffer (same sample rate) starting at <paramref name="at"/> seconds; what runs past the end is cut.</summary>
    public SynthBuffer Mix(SynthBuffer other, float at = 0f, float gain = 1f)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("mixed buffers share a sample rate", nameof(other));
        int offset = (int)MathF.Round(at * SampleRate);
        for (int i = 0; i < other.Data.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= Data.Length) break;
            Data[j] += other.Data[i] * gain;
        }
        return this;
    }

    public SynthBuffer Gain(float gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
        return this;
    }

    /// <summary>Soft saturation: punch and grit without hard clipping.</summary>
    public SynthBuffer Drive(float amount)
    {
        if (amount <= 0f) return this;
        float norm = MathF.Tanh(1f + amount);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * (1f + amount)) / norm;
        return this;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float p = Peak;
        return p > 1e-9f ? Gain(peak / p) : this;
    }

    public SynthBuffer FadeOut(float seconds)
    {
        int n = Math.Min(Data.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) Data[Data.Length - 1 - i] *= i / (float)n;
        return this;
    }

    public SynthBuffer FadeIn(float seconds)
    {
        int n = Math.Min(Data.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) Data[i] *= i / (float)n;
        return this;
    }

    /// <summary>Fades in over <paramref name="seconds"/> with a raised cosine: softer than a straight line.</summary>
    public SynthBuffer SoftStart(float seconds)
    {
        int n = Math.Min(Data.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) Data[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
        return this;
    }

    private (int From, int To) Span(float start, float duration)
    {
        int from = Math.Clamp((int)MathF.Round(start * SampleRate), 0, Data.Length);
        int to = Math.Clamp((int)MathF.Round((start + duration) * SampleRate), from, Data.Length);
        return (from, to);
    }

    private float Edge(int i, int from, int to)
    {
        int fade = (int)(EdgeFade * SampleRate);
        int left = to - 1 - i;
        return left >= fade ? 1f : left / (float)fade;
    }

    internal static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>xorshift32: small, fast and the same on every machine.</summary>
    public struct Noise32(int seed)
    {
        private uint state = (uint)seed * 2654435761u | 1u;

        /// <summary>Uniform in [−1, 1).</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>Two-pole filter after the well-known audio-EQ formulas, direct form I.</summary>
    public struct Biquad
    {
        private readonly float b0, b1, b2, a1, a2;
        private float x1, x2, y1, y2;

        public Biquad(FilterKind kind, float cutoffHz, float q, int sampleRate)
        {
            float f = Math.Clamp(cutoffHz, 10f, sampleRate * 0.49f);
            double w = 2 * Math.PI * f / sampleRate;
            double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05f));
            double nb0, nb1, nb2;
            switch (kind)
            {
                case FilterKind.HighPass: nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = nb0; break;
                case FilterKind.BandPass: nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
                default: nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = nb0; break;
            }
            double a0 = 1 + alpha;
            b0 = (float)(nb0 / a0);
            b1 = (float)(nb1 / a0);
            b2 = (float)(nb2 / a0);
            a1 = (float)(-2 * cos / a0);
            a2 = (float)((1 - alpha) / a0);
            x1 = x2 = y1 = y2 = 0f;
        }

        public void Run(Span<float> data)
        {
            for (int i = 0; i < data.Length; i++)
            {
                float x = data[i];
                float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x;
                y2 = y1; y1 = y;
                data[i] = y;
            }
        }
    }
}
