namespace LastWaypoint.AssetGen.Sound;

/// <summary>
/// Building blocks for the game's sounds, each a buffer that content can layer further. The numbers
/// are starting points: content picks its own for each gun and creature.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 48000;

    /// <summary>A burst of noise falling away, darkened by a low-pass: the blast of a shot, a puff, an impact.</summary>
    public static SynthBuffer NoiseBurst(float seconds, float lowpassHz, float decay, int seed = 1, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate).FilteredNoise(0f, seconds, 1f, Envelope.Percussive(decay), FilterKind.LowPass, lowpassHz, 0.8f, seed);

    /// <summary>A pitched body dropping in pitch: the boom under a shot, a thump.</summary>
    public static SynthBuffer PitchedBody(float seconds, float startHz, float endHz, float decay, Waveform wave = Waveform.Sine, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate).Tone(0f, seconds, startHz, endHz, 1f, Envelope.Percussive(decay), wave);

    /// <summary>A dry, short click: an empty trigger, a switch.</summary>
    public static SynthBuffer Click(float seconds = 0.04f, float brightnessHz = 3500f, int seed = 3, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate)
            .Click(0f, 0.9f, 0.0012f, seed)
            .FilteredNoise(0f, seconds, 0.5f, Envelope.Percussive(0.006f), FilterKind.HighPass, brightnessHz, 0.7f, seed)
            .Tone(0f, seconds, 1900f, 1400f, 0.25f, Envelope.Percussive(0.01f), Waveform.Triangle)
            .Normalize(0.8f);

    /// <summary>One metallic strike: inharmonic partials that die fast over a click, for slides and magazines.</summary>
    public static SynthBuffer MetalClack(float seconds = 0.14f, float baseHz = 1650f, int seed = 5, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate)
            .Click(0f, 1f, 0.002f, seed)
            .Partials(0f, seconds, baseHz, [1f, 1.59f, 2.14f, 2.83f, 3.91f], [0.5f, 0.35f, 0.3f, 0.2f, 0.12f], [0.035f, 0.028f, 0.02f, 0.015f, 0.01f])
            .FilteredNoise(0f, seconds * 0.5f, 0.35f, Envelope.Percussive(0.012f), FilterKind.BandPass, baseHz * 1.3f, 1.2f, seed)
            .Normalize(0.85f);

    /// <summary>A bright bell: slowly decaying partials in near-harmonic ratios, for coins and rewards.</summary>
    public static SynthBuffer Chime(float baseHz = 1320f, float seconds = 0.7f, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate)
            .Partials(0f, seconds, baseHz, [1f, 2f, 3.01f, 4.17f, 5.43f], [0.6f, 0.3f, 0.18f, 0.1f, 0.06f], [0.28f, 0.18f, 0.12f, 0.08f, 0.05f])
            .FadeIn(0.002f)
            .Normalize(0.8f);

    /// <summary>A short soft tick: the hit marker.</summary>
    public static SynthBuffer Tick(float seconds = 0.03f, float pitchHz = 2600f, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate)
            .Tone(0f, seconds, pitchHz, pitchHz * 0.8f, 0.8f, Envelope.Percussive(0.006f))
            .Click(0f, 0.4f, 0.0008f)
            .Normalize(0.7f);

    /// <summary>A low, wet thud: a body falling.</summary>
    public static SynthBuffer Thud(float seconds = 0.4f, float baseHz = 75f, int seed = 9, int sampleRate = DefaultRate)
        => new SynthBuffer(seconds, sampleRate)
            .Tone(0f, seconds, baseHz * 1.6f, baseHz * 0.7f, 1f, Envelope.Percussive(0.09f))
            .FilteredNoise(0f, seconds, 0.7f, Envelope.Percussive(0.05f), FilterKind.LowPass, 500f, 0.9f, seed)
            .FilteredNoise(0.015f, seconds * 0.6f, 0.35f, Envelope.Percussive(0.06f), FilterKind.BandPass, 900f, 2.5f, seed + 1)
            .Drive(1.5f)
            .Normalize(0.85f);

    /// <summary>
    /// A low moan with a slow pitch wobble that loops without a seam: the pitch, the wobble, the swell and
    /// the breath all repeat a whole number of times per loop, and the voice filters run in their steady state.
    /// </summary>
    public static SynthBuffer Moan(float seconds = 2.4f, float baseHz = 95f, float wobbleHz = 0.45f, float wobbleDepth = 0.07f, int seed = 11, int sampleRate = DefaultRate)
    {
        var loop = new SynthBuffer(seconds, sampleRate);
        int n = loop.Data.Length;
        double length = n / (double)sampleRate;
        double f0 = Math.Max(1, Math.Round(baseHz * length)) / length;
        double wobble = Math.Max(1, Math.Round(wobbleHz * length)) / length;
        double swell = Math.Max(1, Math.Round(wobbleHz * 0.5 * length)) / length;
        int harmonics = Math.Max(1, (int)(3500 / f0));

        // One period of the dry voice and of the breath; filtering two periods and keeping the second leaves no seam.
        var dry = new float[n * 2];
        var rng = new SynthBuffer.Noise32(seed);
        var breath = new float[n];
        for (int i = 0; i < n; i++) breath[i] = rng.Next();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double hz = f0 * (1 + wobbleDepth * Math.Sin(2 * Math.PI * wobble * t));
            double v = 0;
            for (int h = 1; h <= harmonics; h++) v += Math.Sin(2 * Math.PI * h * phase) / h;
            double amp = 0.75 + 0.25 * Math.Sin(2 * Math.PI * swell * t);
            dry[i] = (float)(v * amp * 0.5);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        Array.Copy(dry, 0, dry, n, n);

        var formant1 = new float[n * 2];
        var formant2 = new float[n * 2];
        var air = new float[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            formant1[i] = formant2[i] = dry[i];
            air[i] = breath[i % n];
        }
        new SynthBuffer.Biquad(FilterKind.BandPass, 420f, 2.2f, sampleRate).Run(formant1);
        new SynthBuffer.Biquad(FilterKind.BandPass, 950f, 3f, sampleRate).Run(formant2);
        new SynthBuffer.Biquad(FilterKind.BandPass, 700f, 0.8f, sampleRate).Run(air);
        var lows = (float[])dry.Clone();
        new SynthBuffer.Biquad(FilterKind.LowPass, 260f, 0.7f, sampleRate).Run(lows);

        for (int i = 0; i < n; i++)
        {
            int j = n + i;
            loop.Data[i] = lows[j] * 0.6f + formant1[j] * 1.1f + formant2[j] * 0.6f + air[j] * 0.12f;
        }
        return loop.Drive(0.8f).Normalize(0.8f);
    }
}
