/*
 * Synthesises the game's music and ambience from arithmetic alone and hands each piece over as an
 * encoded wave. Generate asks a layer method such as Calm or Air for samples; that method makes a
 * Score, mixes in notes built by small voice methods (Pad, Bass, Kick and so on), and returns the
 * mix as Stereo or Mono. Emit then sets the loudness and encodes. Within a Score the order
 * matters: Room echoes only what is already in the buffers, so it comes after the last note and
 * before Stereo. Random choices are drawn from generators seeded by the theme or place.
 */
namespace LastWaypoint.AssetGen.Sound;

/// <summary>
/// The music and the places' air, as loops the game streams: per place a calm layer (eight bars: pads,
/// a bell or lead, soft bass), a fight layer (four bars: drums, a driving bass, a pulse) and a boss layer
/// (four bars: heavy drums, brass stabs), all on the place's tempo and chords so any mix of them is in
/// time; the menu theme; the cue under the cutscene; the win and lose stings; an ambience bed per place.
/// Every loop is seamless: each voice is rendered with what rings past the loop's end folded back to its
/// start. Stereo 24 kHz IMA ADPCM (mono for the fight and boss layers, which sit in the middle): 24 KB a
/// second of stereo, an eighth of 48 kHz 16-bit PCM; the dark score has little above 12 kHz to lose.
/// </summary>
public sealed class MusicSounds : IAssetGenerator
{
    /// <summary>
    /// Samples per second for the voices, the Score buffers and the encoder alike. Some ramps below
    /// are counted in samples (40, 60, 200, 300), so a new rate also changes how long they last.
    /// </summary>
    public const int Rate = 24000;
    /// <summary>
    /// Target loudness in dB, passed to Loudness.Match. Fight and boss are set 1 and 2 dB above
    /// MusicLevel, giving -21, -20 and -19 for the three layers.
    /// </summary>
    private const float MusicLevel = -21f, StingLevel = -17f, AirLevel = -30f;

    public string Name => "music";

    /// <summary>A place's music: tempo, the four chords (root notes as MIDI numbers, minor or major), and its colours.</summary>
    private sealed record Theme(string Place, float Bpm, int[] Roots, bool[] Minor, int Lead, float Brightness, int Seed);

    /// <summary>
    /// Roots and Minor are read in step and need four entries each, as the layers index them by bar
    /// 0 to 3. Place is both a part of the asset path and the key that Air switches on, so renaming
    /// one here without the switch sends it to Air's default bed.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        new("street", 96f, [57, 53, 50, 52], [true, false, true, false], 0, 1f, 11),
        new("gas-station", 104f, [52, 48, 55, 50], [true, false, false, false], 1, 1.3f, 12),
        new("yard", 110f, [50, 46, 48, 45], [true, false, false, true], 2, 0.9f, 13),
        new("cemetery", 84f, [59, 55, 52, 54], [true, false, true, false], 3, 0.75f, 14),
        new("downtown", 120f, [53, 49, 56, 51], [true, false, false, false], 1, 1.1f, 15),
    ];

    public static IReadOnlyList<string> Places => Themes.Select(t => t.Place).ToArray();

    /// <summary>
    /// Runs lazily: a piece is rendered only when the caller asks for the next asset. The channel
    /// count must agree with how the layer method ends, 2 for Stereo() and 1 for Mono(), since Emit
    /// reads the array by that number.
    /// </summary>
    public IEnumerable<GeneratedAsset> Generate()
    {
        foreach (var theme in Themes)
        {
            yield return Emit($"music/{theme.Place}/calm.wav", Calm(theme), 2, MusicLevel, loop: true);
            yield return Emit($"music/{theme.Place}/fight.wav", Fight(theme), 1, MusicLevel + 1f, loop: true);
            yield return Emit($"music/{theme.Place}/boss.wav", Boss(theme), 1, MusicLevel + 2f, loop: true);
            yield return Emit($"ambience/{theme.Place}.wav", Air(theme.Place), 2, AirLevel, loop: true);
        }
        yield return Emit("music/menu.wav", Menu(), 2, MusicLevel, loop: true);
        yield return Emit("music/cutscene.wav", Cutscene(), 2, MusicLevel, loop: false);
        yield return Emit("music/win.wav", Sting(win: true), 2, StingLevel, loop: false);
        yield return Emit("music/lose.wav", Sting(win: false), 2, StingLevel, loop: false);
    }

    /// <summary>
    /// Changes the given array in place. The fade comes before the level match so that loudness and
    /// peak are measured on the samples that get encoded.
    /// </summary>
    private static GeneratedAsset Emit(string name, float[] interleaved, int channels, float level, bool loop)
    {
        // A loop must not be faded: ramps to silence at both ends would make an audible dip at the
        // seam.
        if (!loop) Fade(interleaved, channels);
        Loudness.Match(interleaved, Rate, channels, level, loop, peakCeiling: 0.9f);
        return new GeneratedAsset(name, WavWriter.ImaAdpcm(interleaved, Rate, channels));
    }

    /// <summary>
    /// Ramps the first and last 5 ms (24000 / 200 = 120 frames) so that a one-shot starts and stops
    /// without a click. Capping the ramp at half the frames keeps the two from overlapping in a
    /// very short sound, and empty input gives n = 0 and no work.
    /// </summary>
    private static void Fade(float[] x, int channels)
    {
        int n = Math.Min(x.Length / channels / 2, Rate / 200);
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++)
            {
                // The gain is 0 at i = 0, so the very first and very last frames become silent;
                // the same gain serves both ends, counting inward.
                float g = i / (float)n;
                x[i * channels + c] *= g;
                x[x.Length - (i + 1) * channels + c] *= g;
            }
    }

    /// <summary>
    /// Equal temperament around MIDI 69 = 440 Hz: twelve semitones double the pitch, so 57 gives
    /// 220 Hz and 33 gives 55 Hz.
    /// </summary>
    private static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    // ---------------- a small score: voices written into a stereo loop, wrapping round ----------------

    private sealed class Score(float seconds, bool loop)
    {
        /// <summary>
        /// Notes arrive through Add, but steady sounds such as Wind and Hum write straight into L
        /// and R. Those must fill the whole length with a signal that already repeats over it,
        /// because only Add wraps.
        /// </summary>
        public readonly float[] L = new float[(int)(seconds * Rate)];
        public readonly float[] R = new float[(int)(seconds * Rate)];
        public readonly bool Loop = loop;

        public int Length => L.Length;

        /// <summary>Adds a mono note at <paramref name="start"/> seconds, panned; past the end it wraps (a loop) or is cut.</summary>
        public void Add(float[] note, float start, float gain, float pan = 0f)
        {
            int from = (int)(start * Rate);
            // The pan lowers the far side and leaves the near one at full gain: pan 0.5 gives left
            // 0.5 and right 1. Keep it within -1 to 1, as beyond that the far side turns negative.
            float gl = gain * MathF.Min(1f, 1f - pan), gr = gain * MathF.Min(1f, 1f + pan);
            for (int i = 0; i < note.Length; i++)
            {
                int j = from + i;
                if (j < 0 || j >= L.Length)
                {
                    // In a one-shot, samples before the start are skipped one by one, as later
                    // ones may still land inside, while the first sample past the end stops the
                    // note, since j only grows.
                    if (!Loop)
                    {
                        if (j < 0) continue;
                        break;
                    }
                    // C# keeps the sign of the dividend in %, hence the added length: j = -1
                    // becomes the last sample. This lets a pad start before bar 0 and be heard at
                    // the loop's end, and a note longer than the loop go round more than once.
                    j = ((j % L.Length) + L.Length) % L.Length;
                }
                L[j] += note[i] * gl;
                R[j] += note[i] * gr;
            }
        }

        public float[] Stereo()
        {
            // Interleaves left then right, frame i at 2i and 2i + 1, the layout that Fade and
            // Loudness index by channel.
            var s = new float[L.Length * 2];
            for (int i = 0; i < L.Length; i++)
            {
                s[2 * i] = L[i];
                s[2 * i + 1] = R[i];
            }
            return s;
        }

        public float[] Mono()
        {
            var s = new float[L.Length];
            // Halving the sum keeps a centred note at the gain it was added with.
            for (int i = 0; i < L.Length; i++) s[i] = 0.5f * (L[i] + R[i]);
            return s;
        }

        /// <summary>A light room on the whole loop, wrapped like the notes: a few taps, different left and right.</summary>
        public void Room(float amount)
        {
            float[] tapsL = [0.031f, 0.067f, 0.113f, 0.171f], tapsR = [0.043f, 0.079f, 0.127f, 0.193f];
            // The taps read from copies of the dry sound. Reading L and R while writing them would
            // feed echoes back into later echoes and make the result depend on loop order.
            var dl = (float[])L.Clone();
            var dr = (float[])R.Clone();
            for (int t = 0; t < tapsL.Length; t++)
            {
                // Each tap is 0.6 of the one before: an amount of 0.3 gives 0.3, 0.18, 0.108 and
                // about 0.065.
                float g = amount * MathF.Pow(0.6f, t);
                int ol = (int)(tapsL[t] * Rate), or = (int)(tapsR[t] * Rate);
                for (int i = 0; i < L.Length; i++)
                {
                    int jl = i + ol, jr = i + or;
                    // Skipping the right side here too loses nothing, because each right tap is
                    // longer than its left partner and so is past the end as well. Keep that order
                    // when changing the delays.
                    if (!Loop && jl >= L.Length) continue;
                    // Left is fed from the dry right and right from the dry left, so a note panned
                    // to one side is answered from the other.
                    L[jl % L.Length] += dr[i] * g;
                    if (!Loop && jr >= R.Length) continue;
                    R[jr % R.Length] += dl[i] * g;
                }
            }
        }
    }

    /// <summary>A soft pad note: detuned saws, a slow rise and fall, darkened.</summary>
    private static float[] Pad(float hz, float seconds, float brightness, int seed)
    {
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double p1 = 0, p2 = 0.3, p3 = 0.6;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // Squared sine: silent at both ends, fullest halfway and with no sharp start, so
            // overlapping pads cross-fade into one another.
            float env = MathF.Sin(MathF.PI * u);
            env *= env;
            // Two saws 0.5 % apart beat slowly (1.1 Hz at 220 Hz), and the third phase drives a
            // sine about an octave below. The unequal starting phases keep the voices from lining
            // up at the first sample.
            p1 += hz / Rate; p2 += hz * 1.005 / Rate; p3 += hz * 0.502 / Rate;
            float v = (float)((p1 % 1) * 2 - 1) + (float)((p2 % 1) * 2 - 1) + 0.6f * MathF.Sin((float)(2 * Math.PI * p3));
            x[i] = v * env * 0.33f;
        }
        // The result is dropped, so this counts on the filter working on x itself. The cutoff
        // rises with the note, which keeps high chord tones from being muffled more than low ones.
        Dsp.Filter(x, FilterKind.LowPass, 700f * brightness + hz, 0.6f, Rate);
        return Dsp.Filter(x, FilterKind.LowPass, 1400f * brightness, 0.5f, Rate);
    }

    private static float[] Bell(float hz, float seconds) =>
        new SynthBuffer(seconds, Rate).Partials(0f, seconds, hz, [1f, 2.01f, 2.76f, 4.07f, 5.4f], [0.5f, 0.25f, 0.18f, 0.08f, 0.04f], [1.6f, 1f, 0.6f, 0.35f, 0.2f]).SoftStart(0.003f).Data;

    private static float[] Pluck(float hz, float seconds, float brightness)
    {
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            p += hz / Rate;
            // The decay time follows the note length: for 0.8 s it is 0.28 s, leaving about 6 % at
            // the end. The 40-sample rise, under 2 ms, takes the click off the start.
            x[i] = (float)((p % 1) * 2 - 1) * MathF.Exp(-t / (seconds * 0.35f)) * MathF.Min(1f, i / 40f);
        }
        return Dsp.Filter(x, FilterKind.LowPass, 900f * brightness + 2f * hz, 1.1f, Rate);
    }

    private static float[] Bass(float hz, float seconds, float drive)
    {
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            p += hz / Rate;
            float s = MathF.Sin((float)(2 * Math.PI * p)) + 0.35f * (float)((p % 1) * 2 - 1);
            // The decay still leaves about 19 % at the end of the note, so the last 200 samples (8
            // ms) ramp down to avoid a click. The first 60 samples ramp up for the same reason.
            x[i] = s * MathF.Exp(-t / (seconds * 0.6f)) * MathF.Min(1f, i / 60f) * MathF.Min(1f, (n - i) / 200f);
        }
        Dsp.Filter(x, FilterKind.LowPass, 380f, 0.9f, Rate);
        return Dsp.Saturate(x, drive);
    }

    private static float[] Kick(float level = 1f)
    {
        var b = new SynthBuffer(0.35f, Rate).Tone(0f, 0.35f, 130f, 42f, level, new Envelope(0.002f, 0.09f));
        // The click is scaled with the body, so a softer kick keeps the same balance of the two.
        return b.Click(0f, 0.2f * level, 0.001f, 3).Data;
    }

    private static float[] Snare(int seed) =>
        new SynthBuffer(0.25f, Rate).FilteredNoise(0f, 0.25f, 0.7f, Envelope.Percussive(0.06f), FilterKind.BandPass, 2200f, 0.8f, seed)
            .Tone(0f, 0.1f, 220f, 160f, 0.5f, Envelope.Percussive(0.03f)).Data;

    private static float[] Hat(int seed) =>
        new SynthBuffer(0.06f, Rate).FilteredNoise(0f, 0.06f, 0.4f, Envelope.Percussive(0.012f), FilterKind.HighPass, 7000f, 0.7f, seed).Data;

    /// <summary>
    /// The pitch falls from one and a half times hz to hz, so the note asked for is where the drum
    /// settles, not where it starts.
    /// </summary>
    private static float[] Tom(float hz, int seed) =>
        new SynthBuffer(0.6f, Rate).Tone(0f, 0.6f, hz * 1.5f, hz, 1f, new Envelope(0.002f, 0.16f))
            .FilteredNoise(0f, 0.2f, 0.3f, Envelope.Percussive(0.04f), FilterKind.LowPass, 800f, 0.7f, seed).Data;

    private static float[] Stab(float hz, float seconds)
    {
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double p1 = 0, p2 = 0;
        var lp = new SynthBuffer.Biquad(FilterKind.LowPass, 2000f, 0.9f, Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            p1 += hz / Rate; p2 += hz * 1.008 / Rate;
            // Two saws 0.8 % apart under one decay; the last 300 samples (12.5 ms) ramp down so
            // that the stab ends without a click.
            x[i] = ((float)((p1 % 1) * 2 - 1) + (float)((p2 % 1) * 2 - 1)) * Dsp.Decay(t, 0.015f, seconds * 0.4f) * MathF.Min(1f, (n - i) / 300f);
        }
        lp.Run(x);
        return Dsp.Saturate(x, 1.5f);
    }

    /// <summary>
    /// Root, third and fifth in semitones: 57 minor gives 57, 60, 64.
    /// </summary>
    private static int[] Chord(int root, bool minor) => [root, root + (minor ? 3 : 4), root + 7];

    // ---------------- the layers of a place ----------------

    private static float[] Calm(Theme t)
    {
        // Four beats of 60 / Bpm seconds: 96 beats a minute gives a 2.5 s bar and a 20 s loop.
        float bar = 240f / t.Bpm;
        var s = new Score(bar * 8, loop: true);
        var rng = new SynthBuffer.Noise32(t.Seed);
        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            var chord = Chord(t.Roots[c], t.Minor[c]);
            // Each pad lasts 1.5 bars and starts a quarter bar early, so it peaks at the middle of
            // its bar and overlaps each neighbour by half a bar. The first one starts at a
            // negative time and wraps to the loop's end. The three chord tones are spread left,
            // centre and right.
            for (int k = 0; k < 3; k++) s.Add(Pad(Hz(chord[k]), bar * 1.5f, t.Brightness, t.Seed + b), b * bar - bar * 0.25f, 0.22f, (k - 1) * 0.5f);
            s.Add(Bass(Hz(t.Roots[c] - 24), bar * 0.9f, 1.2f), b * bar, 0.35f);
            // A sparse lead: a bell, a pluck or a high pad tone on some beats, answering itself in the second half.
            for (int beat = 0; beat < 4; beat++)
            {
                // A fixed pattern that plays when the remainder is 0 or 1. With seed 11, bar 0
                // gives 1, 4, 2, 0 for its beats, so the first and last sound.
                if ((b + beat * 3 + t.Seed) % 5 > 1) continue;
                // Picks a chord tone an octave up, stepping on with beat and bar. In the second
                // half the third beat is raised two semitones, so the repeated chords don't get
                // the same tune.
                int note = chord[(beat + b) % 3] + 12 + (b >= 4 && beat == 2 ? 2 : 0);
                float at = b * bar + beat * bar / 4f;
                float pan = rng.Next() * 0.6f;
                switch (t.Lead)
                {
                    case 0: s.Add(Bell(Hz(note + 12), 2.5f), at, 0.18f, pan); break;
                    case 1: s.Add(Pluck(Hz(note), 0.8f, t.Brightness), at, 0.22f, pan); break;
                    case 2: s.Add(Pluck(Hz(note - 12), 1.2f, 0.7f), at, 0.25f, pan); break;
                    default: s.Add(Bell(Hz(note), 3f), at, 0.2f, pan); break;
                }
            }
        }
        s.Room(0.3f);
        return s.Stereo();
    }

    private static float[] Fight(Theme t)
    {
        float bar = 240f / t.Bpm, beat = bar / 4f;
        var s = new Score(bar * 4, loop: true);
        for (int b = 0; b < 4; b++)
        {
            int root = t.Roots[b];
            for (int k = 0; k < 8; k++)
            {
                float at = b * bar + k * beat / 2f;
                // A driving eighth-note bass on the root, leaping to the fifth at the bar's end.
                int note = root - 24 + (k == 6 ? 7 : k == 7 ? 12 : 0);
                s.Add(Bass(Hz(note), beat * 0.45f, 1.8f), at, 0.42f);
                // Off-beat hats are louder than those on the beat. The seed differs for each of
                // the loop's 32 hats, so the noise isn't one repeated sample.
                s.Add(Hat(t.Seed * 10 + b * 8 + k), at, k % 2 == 1 ? 0.3f : 0.18f);
                // On the beats only: k / 2 walks root, third, fifth, then root again, an octave
                // up.
                if (k % 2 == 0) s.Add(Pluck(Hz(Chord(root, t.Minor[b])[(k / 2) % 3] + 12), beat * 0.4f, t.Brightness), at, 0.12f);
            }
            s.Add(Kick(), b * bar, 0.9f);
            s.Add(Kick(0.8f), b * bar + beat * 1.5f, 0.7f);
            s.Add(Kick(), b * bar + beat * 2f, 0.85f);
            s.Add(Snare(t.Seed + b), b * bar + beat, 0.5f);
            s.Add(Snare(t.Seed + b + 50), b * bar + beat * 3f, 0.55f);
        }
        return s.Mono();
    }

    private static float[] Boss(Theme t)
    {
        float bar = 240f / t.Bpm, beat = bar / 4f;
        var s = new Score(bar * 4, loop: true);
        for (int b = 0; b < 4; b++)
        {
            int root = t.Roots[b];
            // Big toms in a galloping figure and a brass stab on the one and the "and" of three.
            float[] hits = [0f, 0.75f, 1f, 2f, 2.5f, 3f, 3.5f];
            // The tom is tuned two octaves under the root, and the hits at beats 1 and 3 (h = 2
            // and 5) go up five semitones.
            for (int h = 0; h < hits.Length; h++) s.Add(Tom(Hz(root - 24 + (h % 3 == 2 ? 5 : 0)), t.Seed + h + b * 10), b * bar + hits[h] * beat, 0.5f);
            foreach (int n in Chord(root - 12, t.Minor[b]))
            {
                s.Add(Stab(Hz(n), beat * 0.9f), b * bar, 0.22f);
                s.Add(Stab(Hz(n), beat * 0.6f), b * bar + beat * 2.5f, 0.18f);
            }
            s.Add(Bass(Hz(root - 36), bar, 2.2f), b * bar, 0.3f);
        }
        return s.Mono();
    }

    private static float[] Menu()
    {
        const float bpm = 70f;
        float bar = 240f / bpm;
        var s = new Score(bar * 8, loop: true);
        int[] roots = [57, 53, 50, 52, 57, 53, 48, 52];
        bool[] minor = [true, false, true, false, true, false, false, false];
        int[] melody = [76, 74, 72, 71, 76, 77, 76, 71];
        for (int b = 0; b < 8; b++)
        {
            var chord = Chord(roots[b], minor[b]);
            // The same overlap as in Calm but wider: 1.6 bars starting 0.3 early still peaks at
            // mid-bar, and neighbours share 0.6 of a bar.
            for (int k = 0; k < 3; k++) s.Add(Pad(Hz(chord[k] - 12), bar * 1.6f, 0.8f, b), b * bar - bar * 0.3f, 0.25f, (k - 1) * 0.6f);
            s.Add(Bass(Hz(roots[b] - 24), bar * 1.2f, 1f), b * bar, 0.3f);
            // The melody bell enters at mid-bar, where the pad is fullest, alternating sides.
            // Bells from the last bars ring past the end and wrap into the start.
            s.Add(Bell(Hz(melody[b]), 4f), b * bar + bar * 0.5f, 0.16f, b % 2 == 0 ? -0.3f : 0.3f);
            if (b % 2 == 1) s.Add(Bell(Hz(melody[b] - 5), 3f), b * bar + bar * 0.75f, 0.1f, 0.4f);
        }
        s.Room(0.35f);
        return s.Stereo();
    }

    private static float[] Cutscene()
    {
        // A slow build: a low drone, a pulse that quickens like a heart, a swelling cluster, a last hit.
        const float len = 18f;
        var s = new Score(len, loop: false);
        s.Add(Pad(Hz(33), len, 0.6f, 1), 0f, 0.5f, -0.2f);
        s.Add(Pad(Hz(40), len, 0.6f, 2), 0f, 0.35f, 0.2f);
        float at = 0.5f, gap = 1.4f;
        while (at < len - 2f)
        {
            // Strikes grow with time, from a gain of about 0.36 at 0.5 s to just over 0.6 near 16
            // s.
            s.Add(Tom(Hz(33), (int)(at * 10)), at, 0.35f + 0.3f * at / len);
            at += gap;
            // Each gap is 7 % shorter than the last: strikes fall at 0.5, 1.9 and about 3.2 s. The
            // floor of 0.45 s takes hold at around 14 s and keeps the pulse from turning into a
            // roll.
            gap = MathF.Max(0.45f, gap * 0.93f);
        }
        int[] cluster = [57, 58, 63, 64];
        // Tones enter at 7, 7.8, 8.6 and 9.4 s. The last two would run past 18 s and are cut there
        // by the score, so Emit's short fade is what closes them.
        for (int i = 0; i < cluster.Length; i++) s.Add(Pad(Hz(cluster[i]), 10f, 1f, 3 + i), 7f + i * 0.8f, 0.12f, (i - 1.5f) * 0.4f);
        // The pulse stops before 16 s, leaving this hit at 16.2 s to stand alone with 1.8 s to
        // ring.
        s.Add(Kick(), len - 1.8f, 1f);
        s.Add(Stab(Hz(45), 1.5f), len - 1.8f, 0.4f);
        s.Room(0.4f);
        return s.Stereo();
    }

    private static float[] Sting(bool win)
    {
        const float len = 4f;
        var s = new Score(len, loop: false);
        if (win)
        {
            int[] notes = [60, 64, 67, 72];
            for (int i = 0; i < notes.Length; i++) s.Add(Bell(Hz(notes[i] + 12), 3f), i * 0.14f, 0.22f, (i - 1.5f) * 0.3f);
            // The pads end at 3.8 s and the longest room tap adds 0.193 s, so their echoes just
            // fit in the 4 s.
            foreach (int n in new[] { 48, 55, 60, 64 }) s.Add(Pad(Hz(n), 3.5f, 1.2f, n), 0.3f, 0.2f);
        }
        else
        {
            int[] notes = [57, 56, 55, 53];
            for (int i = 0; i < notes.Length; i++) s.Add(Pluck(Hz(notes[i] - 12), 1.2f, 0.6f), i * 0.35f, 0.35f);
            foreach (int n in new[] { 41, 48, 51, 54 }) s.Add(Pad(Hz(n), 3.6f, 0.7f, n), 0.2f, 0.22f, (n % 3 - 1) * 0.4f);
            // Lands where a fifth pluck would have come: 4 * 0.35 = 1.4 s.
            s.Add(Tom(Hz(29), 9), 1.4f, 0.6f);
        }
        s.Room(0.4f);
        return s.Stereo();
    }

    // ---------------- the places' air ----------------

    private const float AirSeconds = 12f;

    private static float[] Air(string place)
    {
        var s = new Score(AirSeconds, loop: true);
        // Gives each place its own noise from its name: "street" is 6 * 101 + 115 = 721. The name
        // must not be empty, as its first character is read.
        int seed = place.Length * 101 + place[0];
        switch (place)
        {
            case "street":
                Wind(s, 380f, 0.5f, seed);
                Hum(s, 60f, 0.01f);
                Crickets(s, 4600f, 0.05f, seed, 2.2f);
                Bark(s, 6.2f, 0.25f, -0.7f, seed);
                Bark(s, 6.6f, 0.2f, -0.7f, seed + 1);
                break;
            case "gas-station":
                Wind(s, 300f, 0.4f, seed);
                Buzz(s, 120f, 0.025f, seed);
                Hum(s, 50f, 0.015f);
                Crickets(s, 5200f, 0.03f, seed, 3f);
                break;
            case "yard":
                Wind(s, 260f, 0.6f, seed);
                Hum(s, 50f, 0.02f);
                Creak(s, 3.5f, 0.12f, 0.6f);
                Creak(s, 10.2f, 0.08f, -0.5f);
                break;
            case "cemetery":
                Wind(s, 240f, 0.5f, seed);
                Howl(s, seed);
                Crow(s, 2.8f, 0.5f, 0.6f, seed);
                Crow(s, 3.3f, 0.4f, 0.6f, seed + 1);
                Crow(s, 9.5f, 0.35f, -0.5f, seed + 2);
                s.Add(Bell(Hz(43), 6f), 6.5f, 0.15f, -0.3f);
                break;
            default:
                Wind(s, 500f, 0.35f, seed);
                Fire(s, seed);
                Siren(s, 0.05f);
                Hum(s, 45f, 0.02f);
                break;
        }
        return s.Stereo();
    }

    /// <summary>Noise that loops without a seam: two periods filtered and the second kept.</summary>
    private static float[] LoopNoise(int length, FilterKind kind, float hz, float q, int seed)
    {
        var rng = new SynthBuffer.Noise32(seed);
        var twice = new float[length * 2];
        // Both halves hold the same noise, so the filter meets the same input twice. The first
        // pass lets it settle; in the second its state at the end matches that at the start, which
        // is what closes the seam.
        for (int i = 0; i < length; i++) twice[i] = twice[i + length] = rng.Next();
        Dsp.Filter(twice, kind, hz, q, Rate);
        var loop = new float[length];
        Array.Copy(twice, length, loop, 0, length);
        return loop;
    }

    /// <summary>A whole number of cycles over the loop, nearest <paramref name="hz"/>.</summary>
    private static float Whole(float hz) => MathF.Max(1f, MathF.Round(hz * AirSeconds)) / AirSeconds;

    private static void Wind(Score s, float hz, float level, int seed)
    {
        var l = LoopNoise(s.Length, FilterKind.LowPass, hz, 0.7f, seed);
        // A different seed on the right makes two unrelated noises, which the ear hears as width.
        var r = LoopNoise(s.Length, FilterKind.LowPass, hz, 0.7f, seed + 7);
        // Rounded to whole cycles in 12 s: 0.21 Hz becomes 3 cycles (0.25 Hz) and 0.13 Hz becomes
        // 2, so the gusts meet themselves at the seam.
        float g1 = Whole(0.21f), g2 = Whole(0.13f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float gust = 0.6f + 0.25f * MathF.Sin(2 * MathF.PI * g1 * t) + 0.15f * MathF.Sin(2 * MathF.PI * g2 * t + 1f);
            s.L[i] += l[i] * level * gust;
            // While the left swings between about 0.2 and 1, the right moves gently the opposite
            // way, between 0.9 and 1.14, so the wind seems to shift sides.
            s.R[i] += r[i] * level * (1.2f - gust * 0.3f);
        }
    }

    private static void Howl(Score s, int seed)
    {
        var x = LoopNoise(s.Length, FilterKind.BandPass, 620f, 6f, seed + 3);
        // 0.09 Hz rounds to one cycle in 12 s: a single swell and fall in each pass of the loop.
        float g = Whole(0.09f);
        for (int i = 0; i < s.Length; i++)
        {
            float v = x[i] * 0.9f * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * g * i / Rate));
            s.L[i] += v * 0.8f;
            s.R[i] += v;
        }
    }

    private static void Hum(Score s, float hz, float level)
    {
        for (int h = 1; h <= 3; h++)
        {
            // Each harmonic is rounded on its own, so all three complete whole cycles over the
            // loop. Their strength falls as 1/h.
            float f = Whole(hz * h);
            for (int i = 0; i < s.Length; i++)
            {
                float v = level / h * MathF.Sin(2 * MathF.PI * f * i / Rate);
                s.L[i] += v;
                s.R[i] += v;
            }
        }
    }

    private static void Buzz(Score s, float hz, float level, int seed)
    {
        float f = Whole(hz), flick = Whole(0.7f);
        var rng = new SynthBuffer.Noise32(seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The fundamental with its third and fifth harmonics at 1/3 and 1/5, the start of a
            // square wave. As f is whole over the loop, so are its multiples.
            float v = MathF.Sin(2 * MathF.PI * f * t) + MathF.Sin(6 * MathF.PI * f * t) / 3f + MathF.Sin(10 * MathF.PI * f * t) / 5f;
            float flicker = 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * flick * t);
            s.L[i] += v * level * flicker * 1.2f;
            s.R[i] += v * level * flicker * 0.8f;
        }
        // The neon's fault: a few crackles.
        for (int k = 0; k < 10; k++)
        {
            // Maps the generator's -1 to 1 onto 0 to 12 s. A crackle near the end is carried round
            // by Add.
            float at = (rng.Next() * 0.5f + 0.5f) * AirSeconds;
            var pop = new SynthBuffer(0.02f, Rate).FilteredNoise(0f, 0.02f, 0.8f, Envelope.Percussive(0.003f), FilterKind.HighPass, 3000f, 0.7f, seed + k).Data;
            s.Add(pop, at, 0.4f, 0.5f);
        }
    }

    private static void Crickets(Score s, float hz, float level, int seed, float every)
    {
        var rng = new SynthBuffer.Noise32(seed + 5);
        // The wait varies from 0.7 to 1.3 times every: 2.2 gives 1.54 to 2.86 s. Pan and wait come
        // from one generator in turn, so an extra draw would move all later chirps.
        for (float at = 0.3f; at < AirSeconds; at += every * (0.7f + 0.6f * (rng.Next() * 0.5f + 0.5f)))
        {
            float pan = rng.Next() * 0.8f;
            for (int c = 0; c < 4; c++)
            {
                var chirp = new SynthBuffer(0.04f, Rate).Tone(0f, 0.04f, hz, hz * 1.02f, 1f, new Envelope(0.004f, 0.01f)).Data;
                // Four 40 ms chirps, 55 ms apart, leave 15 ms of silence between them.
                s.Add(chirp, at + c * 0.055f, level, pan);
            }
        }
    }

    private static void Bark(Score s, float at, float level, float pan, int seed)
    {
        var v = Dsp.Voice(0.2f, Rate, u => 420f * (1f - 0.3f * u), u => MathF.Sin(MathF.PI * u), 0, 1, u => u, 0.8f, 0.3f, 0.4f, seed);
        Dsp.Filter(v, FilterKind.LowPass, 1500f, 0.7f, Rate); // far away
        s.Add(v, at, level, pan);
    }

    private static void Crow(Score s, float at, float level, float pan, int seed)
    {
        // The square root makes the curve rise and fall faster than Bark's plain sine: at u = 0.1
        // it is already 0.56 instead of 0.31.
        var v = Dsp.Voice(0.32f, Rate, u => 620f * (1f - 0.15f * u), u => MathF.Pow(MathF.Sin(MathF.PI * u), 0.5f), 0, 3, u => u, 0.55f, 0.6f, 0.45f, seed);
        s.Add(Dsp.Saturate(v, 2f), at, level, pan);
    }

    private static void Creak(Score s, float at, float level, float pan)
    {
        int n = (int)(1.6f * Rate);
        var x = new float[n];
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            float u = k / (float)n;
            // The pitch changes all the time, so phase is summed sample by sample; multiplying
            // time by the current pitch would make it jump. The wobble counts samples, about 7.6
            // Hz at this rate.
            phase += (140 + 60 * u + 8 * Math.Sin(k * 0.002)) / Rate;
            x[k] = (float)(2 * (phase - Math.Floor(phase)) - 1) * MathF.Sin(MathF.PI * u);
        }
        Dsp.Filter(x, FilterKind.BandPass, 900f, 6f, Rate);
        s.Add(x, at, level * 3f, pan);
    }

    private static void Fire(Score s, int seed)
    {
        var rumble = LoopNoise(s.Length, FilterKind.LowPass, 160f, 0.7f, seed + 11);
        for (int i = 0; i < s.Length; i++)
        {
            s.L[i] += rumble[i] * 0.5f;
            s.R[i] += rumble[i] * 0.45f;
        }
        var rng = new SynthBuffer.Noise32(seed);
        for (int k = 0; k < 60; k++)
        {
            // Sixty pops over 12 s average five a second. Each takes three draws in order: time,
            // gain (0.1 to 0.25) and pan.
            float at = (rng.Next() * 0.5f + 0.5f) * AirSeconds;
            var pop = new SynthBuffer(0.03f, Rate).FilteredNoise(0f, 0.03f, 1f, Envelope.Percussive(0.006f), FilterKind.LowPass, 1800f, 0.7f, seed + k).Data;
            s.Add(pop, at, 0.25f * (0.4f + 0.6f * (rng.Next() * 0.5f + 0.5f)), rng.Next() * 0.7f);
        }
    }

    private static void Siren(Score s, float level)
    {
        float cycle = Whole(0.2f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double hz = 700 + 180 * Math.Sin(2 * Math.PI * cycle * t);
            // Summed for the same reason as in Creak, as the pitch glides between 520 and 880 Hz.
            // Dropping the whole cycles keeps the number small without changing the sine.
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            float v = level * (float)Math.Sin(2 * Math.PI * phase) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * Whole(0.07f) * (float)t));
            s.L[i] += v * 0.5f;
            s.R[i] += v;
        }
        // 700 Hz for a whole number of seconds and whole cycles of the glide: the phase meets itself at the loop.
    }
}
