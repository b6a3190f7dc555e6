namespace LastWaypoint.AssetGen.Sound;

/// <summary>Small sound-making pieces beyond <see cref="SynthBuffer"/>: voices with formants, resonators, grains.</summary>
public static class Dsp
{
    /// <summary>A two-pole resonator whose centre and width may move as it runs: formants, body modes.</summary>
    public struct Resonator
    {
        private float y1, y2, a1, a2, gain;

        public void Tune(float hz, float bandwidthHz, int rate)
        {
            float r = MathF.Exp(-MathF.PI * MathF.Max(bandwidthHz, 1f) / rate);
            float w = 2f * MathF.PI * Math.Clamp(hz, 20f, rate * 0.45f) / rate;
            a1 = -2f * r * MathF.Cos(w);
            a2 = r * r;
            gain = (1f - r * r) * 0.5f;
        }

        public float Run(float x)
        {
            float y = gain * x - a1 * y1 - a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    /// <summary>Vowel formants (Hz) a throat can pass through: "ah", "oh", "uh", "eh", "ee".</summary>
    public static readonly float[][] Vowels =
    [
        [730f, 1090f, 2440f],
        [570f, 840f, 2410f],
        [520f, 1190f, 2390f],
        [530f, 1840f, 2480f],
        [300f, 2200f, 2950f],
    ];

    /// <summary>
    /// One vocal gesture: a glottal buzz on <paramref name="pitch"/> (Hz over the gesture's 0..1), rough with
    /// jitter and a growl of <paramref name="growl"/>, through the formants of two vowels blended by
    /// <paramref name="vowel"/>, scaled by <paramref name="throat"/> (bigger throats, lower formants), with
    /// breath noise mixed in by <paramref name="breath"/> and shaped by <paramref name="loudness"/>.
    /// </summary>
    public static float[] Voice(float seconds, int rate, Func<float, float> pitch, Func<float, float> loudness,
        int vowelA, int vowelB, Func<float, float> vowel, float throat, float growl, float breath, int seed)
    {
        int n = (int)(seconds * rate);
        var output = new float[n];
        var rng = new SynthBuffer.Noise32(seed);
        var f = new Resonator[3];
        double phase = 0;
        float jitter = 0f, growlPhase = 0f, growlHz = 28f + 14f * (rng.Next() * 0.5f + 0.5f);
        float lowNoise = 0f;
        float[] gains = [1f, 0.7f, 0.45f];
        // The rasp of a torn throat: the buzz's own highs, which the formants alone would leave too dull.
        var rasp = new SynthBuffer.Biquad(FilterKind.HighPass, 1800f, 0.7f, rate);
        Span<float> one = stackalloc float[1];
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            if ((i & 15) == 0)
            {
                float mix = Math.Clamp(vowel(u), 0f, 1f);
                for (int k = 0; k < 3; k++)
                {
                    float hz = (Vowels[vowelA][k] * (1f - mix) + Vowels[vowelB][k] * mix) / throat;
                    f[k].Tune(hz, 60f + hz * 0.12f, rate);
                }
                jitter += (rng.Next() * 0.06f - jitter) * 0.2f;
            }
            float hz0 = MathF.Max(20f, pitch(u)) * (1f + jitter);
            phase += hz0 / rate;
            phase -= Math.Floor(phase);
            // A buzz rich in harmonics, softened a little so it is not a plain saw.
            float buzz = (float)(2 * phase - 1);
            buzz = buzz - buzz * buzz * buzz * 0.3f;
            growlPhase += growlHz / rate;
            if (growlPhase >= 1f) growlPhase -= 1f;
            float fry = 1f - growl + growl * MathF.Max(0f, MathF.Sin(2f * MathF.PI * growlPhase)) * 1.6f;
            lowNoise += (rng.Next() - lowNoise) * 0.35f;
            float source = buzz * fry * (1f - breath) + lowNoise * breath * 2.2f;
            float v = 0f;
            for (int k = 0; k < 3; k++) v += f[k].Run(source) * gains[k];
            one[0] = source * (0.6f + growl * 0.6f);
            rasp.Run(one);
            float level = loudness(u);
            output[i] = (v + one[0] * 0.09f) * (float.IsFinite(level) ? MathF.Max(0f, level) : 0f);
        }
        return Normalize(Soften(output, rate), 0.9f);
    }

    /// <summary>Soft saturation that keeps the level: grit without hard edges.</summary>
    public static float[] Saturate(float[] x, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) / norm;
        return x;
    }

    /// <summary>Short fades at both ends, so no file starts or stops on a step.</summary>
    public static float[] Soften(float[] x, int rate, float seconds = 0.004f)
    {
        int n = Math.Min(x.Length / 2, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            x[i] *= g;
            x[^(i + 1)] *= g;
        }
        return x;
    }

    public static float[] Normalize(float[] x, float peak)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        if (p > 1e-9f)
            for (int i = 0; i < x.Length; i++) x[i] *= peak / p;
        return x;
    }

    /// <summary>Adds <paramref name="layer"/> into <paramref name="into"/> from <paramref name="at"/> seconds.</summary>
    public static void Add(float[] into, float[] layer, float at, float gain, int rate)
    {
        int offset = (int)(at * rate);
        for (int i = 0; i < layer.Length && offset + i < into.Length; i++)
            if (offset + i >= 0) into[offset + i] += layer[i] * gain;
    }

    public static float[] Filter(float[] x, FilterKind kind, float hz, float q, int rate)
    {
        new SynthBuffer.Biquad(kind, hz, q, rate).Run(x);
        return x;
    }

    /// <summary>Exponential fall from 1 with time constant <paramref name="tau"/> seconds, after a <paramref name="attack"/>-second rise.</summary>
    public static float Decay(float t, float attack, float tau) => t < attack ? t / MathF.Max(attack, 1e-5f) : MathF.Exp(-(t - attack) / tau);
}
