using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The music and the places' air, made from samples like the other sounds. Every piece is a loop without a
/// seam: held tones complete whole cycles per loop, noise is filtered over two periods of itself and the
/// second kept (the filters' steady state), and notes that ring past the loop's end come round to its
/// start. Mono at 22.05 kHz: low, slow material that needs no more, and cheap to make.
/// </summary>
public static class MusicSynth
{
    public const int Rate = 22050;

    /// <summary>A low, slow menu theme: a drone, four minor chords on a soft pad, wind, a distant bell.</summary>
    public static AudioClip MenuTheme()
    {
        const float chord = 6f;
        var buffer = new float[(int)(chord * 4 * Rate)];
        Drone(buffer, 55f, 0.16f);
        Drone(buffer, 82.5f, 0.05f);
        float[][] chords =
        [
            [110f, 130.81f, 164.81f], // A minor
            [87.31f, 110f, 130.81f],  // F
            [73.42f, 87.31f, 110f],   // D minor
            [82.41f, 103.83f, 123.47f], // E
        ];
        for (int c = 0; c < chords.Length; c++)
        {
            foreach (float hz in chords[c]) Pad(buffer, c * chord, chord + 1.5f, hz, 0.11f);
            Bell(buffer, c * chord + 0.4f, chords[c][0] * 4f, 0.05f);
        }
        Add(buffer, LoopNoise(buffer.Length, FilterKind.LowPass, 320f, 0.7f, 21), 0.10f, swellHz: 1f / 12f);
        return Clip("menu-theme", buffer, 0.55f);
    }

    /// <summary>A tense fight loop at 120 beats a minute: a heartbeat, a pulsing low ostinato, ticking, a shrill swell.</summary>
    public static AudioClip FightLoop()
    {
        const float beat = 0.5f;
        var buffer = new float[(int)(16 * beat * Rate)];
        float[] line = [55f, 55f, 65.41f, 55f, 49f, 55f, 58.27f, 55f];
        for (int e = 0; e < 32; e++)
        {
            float at = e * beat / 2f;
            Pluck(buffer, at, line[e % line.Length], 0.2f);
            if (e % 2 == 1) Tick(buffer, at, 0.05f, e);
        }
        for (int b = 0; b < 16; b += 2)
        {
            Thump(buffer, b * beat, 0.55f);
            Thump(buffer, b * beat + 0.22f, 0.35f);
        }
        // High strings: two slightly apart saws through a narrow band, swelling twice a loop.
        var strings = new float[buffer.Length];
        Saw(strings, 880f, 0.5f);
        Saw(strings, 884f, 0.5f);
        Filter(strings, FilterKind.BandPass, 1700f, 3f);
        Add(buffer, strings, 0.05f, swellHz: 2f / (16 * beat));
        return Clip("fight-loop", buffer, 0.6f);
    }

    /// <summary>The air of a place, a 10-second loop.</summary>
    public static AudioClip Ambience(AmbienceKind kind)
    {
        var buffer = new float[10 * Rate];
        switch (kind)
        {
            case AmbienceKind.Suburb:
                Add(buffer, LoopNoise(buffer.Length, FilterKind.LowPass, 380f, 0.7f, 31), 0.35f, swellHz: 0.2f);
                Hum(buffer, 60f, 0.02f);
                Bark(buffer, 6.1f, 0.08f);
                Bark(buffer, 6.45f, 0.06f);
                break;
            case AmbienceKind.GasStation:
                Add(buffer, LoopNoise(buffer.Length, FilterKind.LowPass, 300f, 0.7f, 32), 0.25f, swellHz: 0.3f);
                Buzz(buffer, 120f, 0.035f);
                Crackle(buffer, 14, 0.08f, 33, bright: true);
                break;
            case AmbienceKind.Yard:
                Add(buffer, LoopNoise(buffer.Length, FilterKind.LowPass, 260f, 0.7f, 34), 0.3f, swellHz: 0.2f);
                Hum(buffer, 50f, 0.03f);
                Creak(buffer, 3.2f, 0.06f);
                break;
            case AmbienceKind.Cemetery:
                Add(buffer, LoopNoise(buffer.Length, FilterKind.LowPass, 240f, 0.7f, 35), 0.3f, swellHz: 0.1f);
                Add(buffer, LoopNoise(buffer.Length, FilterKind.BandPass, 950f, 5f, 36), 0.5f, swellHz: 0.3f);
                Bell(buffer, 2.5f, 196f, 0.06f);
                break;
            default:
                Add(buffer, LoopNoise(buffer.Length, FilterKind.LowPass, 500f, 0.7f, 37), 0.25f, swellHz: 0.2f);
                Crackle(buffer, 40, 0.12f, 38, bright: false);
                Siren(buffer, 0.03f);
                break;
        }
        return Clip("ambience-" + kind.ToString().ToLowerInvariant(), buffer, 0.45f);
    }

    // ---------------- layers ----------------

    /// <summary>A sine oscillator by rotation: one multiply-add per sample instead of a sine, for the long loops.</summary>
    private struct Phasor(double hz)
    {
        private readonly double c = Math.Cos(2 * Math.PI * hz / Rate), s = Math.Sin(2 * Math.PI * hz / Rate);
        private double x = 1, y = 0;

        /// <summary>The sine of the phase, then one sample on.</summary>
        public float Next()
        {
            double v = y;
            (x, y) = (x * c - y * s, x * s + y * c);
            return (float)v;
        }

        /// <summary>The cosine of the phase, then one sample on.</summary>
        public float NextCos()
        {
            double v = x;
            (x, y) = (x * c - y * s, x * s + y * c);
            return (float)v;
        }
    }

    /// <summary>A held sine rounded to whole cycles per loop.</summary>
    private static void Drone(float[] b, float hz, float level)
    {
        var osc = new Phasor(Whole(hz, b.Length));
        for (int i = 0; i < b.Length; i++) b[i] += level * osc.Next();
    }

    private static void Hum(float[] b, float hz, float level)
    {
        for (int h = 1; h <= 3; h++) Drone(b, hz * h, level / h);
    }

    // A mains buzz: odd harmonics, flickering a little.
    private static void Buzz(float[] b, float hz, float level)
    {
        double f = Whole(hz, b.Length);
        Phasor h1 = new(f), h3 = new(3 * f), h5 = new(5 * f), flicker = new(Whole(0.7f, b.Length));
        for (int i = 0; i < b.Length; i++)
        {
            float v = h1.Next() + h3.Next() / 3f + h5.Next() / 5f;
            b[i] += level * v * (0.8f + 0.2f * flicker.Next());
        }
    }

    private static void Saw(float[] b, float hz, float level)
    {
        double f = Whole(hz, b.Length);
        for (int i = 0; i < b.Length; i++)
        {
            double p = f * i / Rate;
            b[i] += level * (float)(2 * (p - Math.Floor(p)) - 1);
        }
    }

    /// <summary>A soft pad note: a sine with a little third harmonic, a slow rise and fall, detuned pair; wraps round the loop.</summary>
    private static void Pad(float[] b, float start, float length, float hz, float level)
    {
        int from = (int)(start * Rate), n = (int)(length * Rate);
        Phasor a = new(hz), d = new(hz * 1.004), third = new(3 * hz), swell = new(1.0 / length);
        for (int k = 0; k < n; k++)
        {
            // A raised cosine over the note's length: silent at both ends.
            float env = 0.5f - 0.5f * swell.NextCos();
            float v = a.Next() + 0.6f * d.Next() + 0.2f * third.Next();
            b[(from + k) % b.Length] += level * env * v;
        }
    }

    private static void Bell(float[] b, float start, float hz, float level)
    {
        float[] ratios = [1f, 2.01f, 2.76f, 4.07f];
        float[] decays = [2.2f, 1.4f, 0.9f, 0.5f];
        int from = (int)(start * Rate), n = 4 * Rate;
        for (int p = 0; p < ratios.Length; p++)
        {
            var osc = new Phasor(hz * ratios[p]);
            double fall = Math.Exp(-1.0 / (decays[p] * Rate)), amp = level / (p + 1.0);
            for (int k = 0; k < n; k++)
            {
                b[(from + k) % b.Length] += (float)amp * osc.Next() * Math.Min(1f, k / 40f);
                amp *= fall;
            }
        }
    }

    // A low plucked note through a closing filter.
    private static void Pluck(float[] b, float start, float hz, float level)
    {
        int from = (int)(start * Rate), n = (int)(0.24f * Rate);
        var note = new float[n];
        for (int k = 0; k < n; k++)
        {
            double p = hz * k / (double)Rate;
            double t = k / (double)Rate;
            note[k] = (float)((2 * (p - Math.Floor(p)) - 1) * Math.Exp(-t / 0.09)) * Math.Min(1f, k / 30f);
        }
        Filter(note, FilterKind.LowPass, 420f, 1.2f);
        for (int k = 0; k < n; k++) b[(from + k) % b.Length] += level * note[k];
    }

    // A heartbeat: a sine falling from 70 to 38 Hz.
    private static void Thump(float[] b, float start, float level)
    {
        int from = (int)(start * Rate), n = (int)(0.22f * Rate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            phase += (38 + 32 * Math.Exp(-t / 0.05)) / Rate;
            b[(from + k) % b.Length] += level * (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.07)) * Math.Min(1f, k / 20f);
        }
    }

    private static void Tick(float[] b, float start, float level, int seed)
    {
        var rng = new SynthBuffer.Noise32(seed + 100);
        int from = (int)(start * Rate), n = (int)(0.03f * Rate);
        var tick = new float[n];
        for (int k = 0; k < n; k++) tick[k] = rng.Next() * MathF.Exp(-k / (0.006f * Rate));
        Filter(tick, FilterKind.HighPass, 5000f, 0.7f);
        for (int k = 0; k < n; k++) b[(from + k) % b.Length] += level * tick[k];
    }

    // A distant dog: a short band of noise with a quick pitch-like formant.
    private static void Bark(float[] b, float start, float level)
    {
        var rng = new SynthBuffer.Noise32((int)(start * 100));
        int from = (int)(start * Rate), n = (int)(0.18f * Rate);
        var bark = new float[n];
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)n;
            bark[k] = rng.Next() * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        Filter(bark, FilterKind.BandPass, 700f, 4f);
        Filter(bark, FilterKind.LowPass, 1200f, 0.7f);
        for (int k = 0; k < n; k++) b[(from + k) % b.Length] += level * 6f * bark[k];
    }

    // Metal groaning in the wind: a slow glide with a resonant edge.
    private static void Creak(float[] b, float start, float level)
    {
        int from = (int)(start * Rate), n = (int)(1.6f * Rate);
        var creak = new float[n];
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)n;
            phase += (140 + 60 * t + 8 * Math.Sin(k * 0.002)) / Rate;
            creak[k] = (float)(2 * (phase - Math.Floor(phase)) - 1) * MathF.Sin(MathF.PI * t);
        }
        Filter(creak, FilterKind.BandPass, 900f, 6f);
        for (int k = 0; k < n; k++) b[(from + k) % b.Length] += level * 3f * creak[k];
    }

    // Crackling: sparse short pops over the loop, darker for fire, brighter for a failing neon.
    private static void Crackle(float[] b, int pops, float level, int seed, bool bright)
    {
        var rng = new SynthBuffer.Noise32(seed);
        for (int p = 0; p < pops; p++)
        {
            int at = (int)((rng.Next() * 0.5f + 0.5f) * b.Length);
            float size = 0.4f + 0.6f * (rng.Next() * 0.5f + 0.5f);
            int n = (int)((bright ? 0.004f : 0.012f) * Rate);
            var pop = new float[n];
            for (int k = 0; k < n; k++) pop[k] = rng.Next() * MathF.Exp(-k / (n / 4f));
            Filter(pop, bright ? FilterKind.HighPass : FilterKind.LowPass, bright ? 3000f : 1400f, 0.7f);
            for (int k = 0; k < n; k++) b[(at + k) % b.Length] += level * size * 4f * pop[k];
        }
    }

    // A far siren: a wavering sine gliding up and down, twice a loop.
    private static void Siren(float[] b, float level)
    {
        double cycle = Whole(0.2f, b.Length);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double hz = 700 + 180 * Math.Sin(2 * Math.PI * cycle * t);
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            b[i] += level * (float)Math.Sin(2 * Math.PI * phase);
        }
        // Folded back to where it began, so the glide meets itself at the loop.
        int fade = Rate / 10;
        for (int k = 0; k < fade; k++)
        {
            float w = k / (float)fade;
            b[b.Length - fade + k] *= 1f - w;
            b[k] *= w;
        }
    }

    /// <summary>Noise through a filter, periodic over the loop: two periods are filtered and the second kept.</summary>
    private static float[] LoopNoise(int length, FilterKind kind, float hz, float q, int seed)
    {
        var rng = new SynthBuffer.Noise32(seed);
        var twice = new float[length * 2];
        for (int i = 0; i < length; i++) twice[i] = twice[i + length] = rng.Next();
        Filter(twice, kind, hz, q);
        var loop = new float[length];
        Array.Copy(twice, length, loop, 0, length);
        return loop;
    }

    /// <summary>Mixes a layer in, its level swelling slowly (whole swells per loop) when <paramref name="swellHz"/> is given.</summary>
    private static void Add(float[] b, float[] layer, float level, float swellHz = 0f)
    {
        var osc = new Phasor(swellHz > 0f ? Whole(swellHz, b.Length) : 0);
        for (int i = 0; i < b.Length; i++)
        {
            float swell = swellHz > 0f ? 0.65f + 0.35f * osc.Next() : 1f;
            b[i] += layer[i] * level * swell;
        }
    }

    private static void Filter(float[] data, FilterKind kind, float hz, float q) => new SynthBuffer.Biquad(kind, hz, q, Rate).Run(data);

    /// <summary>The frequency nearest <paramref name="hz"/> that completes whole cycles over the loop.</summary>
    private static double Whole(float hz, int length)
    {
        double seconds = length / (double)Rate;
        return Math.Max(1, Math.Round(hz * seconds)) / seconds;
    }

    private static AudioClip Clip(string name, float[] data, float peak)
    {
        float max = 0f;
        foreach (float v in data) max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0f ? peak / max : 1f;
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i] * gain, -1f, 1f);
        return new AudioClip(name, data, Rate);
    }
}
