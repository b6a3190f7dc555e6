/*
 * Synthesises game sound effects in code and hands them out one at a time as named, encoded WAV
 * assets. Generate is the way in: it walks the guns, zombie kinds, surfaces and variants, has a
 * recipe method build mono samples at Rate, and passes them to Emit with a path and a target
 * level. Emit then fades the ends, matches the loudness, halves the rate for some folders and
 * encodes. Recipes share no changing state; their noise is seeded from fixed numbers or from Seed,
 * so no sound depends on which ones ran before it. Name arrays and voice tables are tied together
 * by index alone, so they must be reordered together.
 */
namespace LastWaypoint.AssetGen.Sound;

/// <summary>
/// The game's sound effects as WAV files under <c>sounds/</c>: each gun's shots in layers, foley, impacts,
/// the zombies' voices and steps, the boss, the player's body, the interface. Mono IMA ADPCM, 48 kHz (24 kHz
/// for voices, steps and the body);
/// each file's loudness is matched to its family's level (<see cref="Loudness"/>), so the game's volumes
/// set the balance and no file jumps out.
/// </summary>
public sealed class EffectSounds : IAssetGenerator
{
    /// <summary>
    /// Recipes work at this rate even for files stored at 24 kHz, because Emit reduces the rate as
    /// its last step before encoding.
    /// </summary>
    public const int Rate = 48000;

    public string Name => "sounds";

    /// <summary>Loudest 400 ms of a family, in dB below full scale: guns loudest, then creatures, foley, the interface.</summary>
    private static class Level
    {
        /// <summary>
        /// Generate adds offsets in dB to these bases, so moving one base shifts its family as a
        /// whole: a far shot is Gun - 8, or -19 dB, and stays 8 dB under the near ones.
        /// </summary>
        public const float Gun = -11f, Impact = -17f, Creature = -16f, Boss = -12f, Step = -23f, Foley = -20f,
            Casing = -25f, Body = -19f, Interface = -20f, Reward = -18f;
    }

    /// <summary>
    /// The position is the gun's index into GunVoices, it also goes into the seeds and pitches, and
    /// index 2 is the one given a pump. The text itself only names the folder.
    /// </summary>
    public static readonly string[] Guns = ["pistol", "smg", "shotgun", "burst-rifle", "marksman"];
    /// <summary>
    /// The position picks the row in Throats and the special cases in ZombieStep; index 1 also gets
    /// steps 3 dB louder in Generate.
    /// </summary>
    public static readonly string[] Kinds = ["shambler", "brute", "runner", "crawler"];
    /// <summary>
    /// The position is the case number in Step: 0 and 1 have their own cases, and 2 falls to the
    /// default.
    /// </summary>
    public static readonly string[] Surfaces = ["hard", "gravel", "soft"];

    /// <summary>
    /// Runs lazily: each sound is built only when the caller asks for the next one, so stopping
    /// early skips the remaining work and enumerating again synthesises everything anew.
    /// </summary>
    public IEnumerable<GeneratedAsset> Generate()
    {
        for (int g = 0; g < Guns.Length; g++)
        {
            for (int v = 1; v <= 3; v++) yield return Emit($"sounds/weapons/{Guns[g]}/shot-{v}.wav", GunShot(g, v, far: false), Level.Gun);
            // Uses variant 1, so it shares its seed and pitch spread with shot-1 and sounds like
            // that same shot heard from a distance.
            yield return Emit($"sounds/weapons/{Guns[g]}/far.wav", GunShot(g, 1, far: true), Level.Gun - 8f);
            yield return Emit($"sounds/weapons/{Guns[g]}/clip-out.wav", ClipOut(g), Level.Foley);
            yield return Emit($"sounds/weapons/{Guns[g]}/clip-in.wav", ClipIn(g), Level.Foley);
            // Both the file name and the recipe hinge on index 2, so the two tests must change
            // together.
            yield return Emit($"sounds/weapons/{Guns[g]}/{(g == 2 ? "pump" : "slide")}.wav", g == 2 ? Pump() : Slide(g), Level.Foley + 1f);
        }
        yield return Emit("sounds/weapons/dry-fire.wav", DryFire(), Level.Foley);
        yield return Emit("sounds/weapons/swap.wav", Swap(), Level.Foley - 2f);
        for (int v = 1; v <= 4; v++) yield return Emit($"sounds/weapons/casing-{v}.wav", Casing(v, shell: false), Level.Casing);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/weapons/shell-{v}.wav", Casing(v, shell: true), Level.Casing);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/weapons/bat-whoosh-{v}.wav", Whoosh(v), Level.Foley + 2f);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/weapons/bat-hit-flesh-{v}.wav", BatFlesh(v), Level.Impact + 2f);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/weapons/bat-hit-hard-{v}.wav", BatHard(v), Level.Impact + 2f);
        for (int v = 1; v <= 3; v++) yield return Emit($"sounds/impacts/flesh-{v}.wav", FleshImpact(v), Level.Impact);
        for (int v = 1; v <= 3; v++) yield return Emit($"sounds/impacts/hard-{v}.wav", HardImpact(v), Level.Impact - 1f);

        for (int k = 0; k < Kinds.Length; k++)
        {
            // The state's offset is added to the family level: idle lands at -16 - 3 = -19 dB and
            // attack at -15 dB.
            foreach (var (state, count) in ZombieStates)
                for (int v = 1; v <= count; v++) yield return Emit($"sounds/zombies/{Kinds[k]}/{state}-{v}.wav", ZombieVoice(k, state, v), Level.Creature + StateLevel(state));
            for (int s = 0; s < Surfaces.Length; s++)
                for (int v = 1; v <= 2; v++) yield return Emit($"sounds/zombies/{Kinds[k]}/step-{Surfaces[s]}-{v}.wav", ZombieStep(k, s, v), Level.Step + (k == 1 ? 3f : 0f));
        }

        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/boss/roar-{v}.wav", BossRoar(v), Level.Boss);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/boss/hurt-{v}.wav", BossHurt(v), Level.Boss - 3f);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/boss/attack-{v}.wav", BossAttack(v), Level.Boss - 2f);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/boss/step-{v}.wav", BossStep(v), Level.Step + 6f);
        yield return Emit("sounds/boss/death.wav", BossDeath(), Level.Boss);

        for (int s = 0; s < Surfaces.Length; s++)
            for (int v = 1; v <= 3; v++) yield return Emit($"sounds/player/step-{Surfaces[s]}-{v}.wav", PlayerStep(s, v), Level.Step - 2f);
        yield return Emit("sounds/player/heartbeat.wav", Heartbeat(), Level.Body);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/player/breath-{v}.wav", Breath(v), Level.Body - 5f);
        for (int v = 1; v <= 2; v++) yield return Emit($"sounds/player/hurt-{v}.wav", PlayerHurt(v), Level.Body + 1f);

        yield return Emit("sounds/ui/hit.wav", HitTick(false), Level.Interface);
        yield return Emit("sounds/ui/headshot.wav", HitTick(true), Level.Interface + 2f);
        yield return Emit("sounds/ui/coin.wav", Chime(1480f, 0.5f), Level.Reward);
        yield return Emit("sounds/ui/pickup.wav", Pickup(), Level.Reward);
        yield return Emit("sounds/ui/focus.wav", Blip(1250f, 0.045f), Level.Interface - 6f);
        yield return Emit("sounds/ui/press.wav", Press(), Level.Interface - 2f);
        yield return Emit("sounds/ui/refuse.wav", Refuse(), Level.Interface - 1f);
        yield return Emit("sounds/ui/purchase.wav", Purchase(), Level.Reward);
        yield return Emit("sounds/ui/test.wav", Chime(1320f, 0.6f), Level.Reward);
    }

    /// <summary>
    /// Each state name is at once part of the file name, part of the seed and the key that
    /// ZombieVoice and StateLevel switch on. A name those switches don't list gets the death voice
    /// without its closing thud, and an offset of 0. The counts add up to 13 files per kind.
    /// </summary>
    private static readonly (string State, int Count)[] ZombieStates = [("idle", 3), ("alert", 2), ("attack", 3), ("hurt", 3), ("death", 2)];

    private static float StateLevel(string state) => state switch { "idle" => -3f, "attack" => 1f, "death" => 0f, _ => 0f };

    /// <summary>
    /// Takes over the array it is given: the fade and the loudness match change it in place, so a
    /// caller must not go on using it as the raw sound.
    /// </summary>
    private static GeneratedAsset Emit(string name, float[] mono, float level)
    {
        // A fade of 96 samples at each end, done before the match so that the loudness is measured
        // on the faded sound. Recipes that skip their own fade-out, such as Press and Blip, rely
        // on it.
        Dsp.Soften(mono, Rate, 0.002f);
        Loudness.Match(mono, Rate, 1, level, loop: false);
        // Voices, steps and the body have little above 10 kHz: half the rate, half the file.
        bool low = name.StartsWith("sounds/zombies/", StringComparison.Ordinal) || name.StartsWith("sounds/boss/", StringComparison.Ordinal)
            || name.StartsWith("sounds/player/", StringComparison.Ordinal);
        // The path prefix alone decides the rate, so moving a sound to another folder can change
        // how it is stored. The rate passed on must go with the halved samples; with the full rate
        // they would play twice as fast and an octave up.
        return new GeneratedAsset(name, low ? WavWriter.ImaAdpcm(Halve(mono), Rate / 2, 1) : WavWriter.ImaAdpcm(mono, Rate, 1));
    }

    /// <summary>Half the sample rate, after a low-pass well under the new limit so nothing folds back.</summary>
    private static float[] Halve(float[] x)
    {
        // Filter works in place, so the copy keeps the caller's samples as they were.
        var y = (float[])x.Clone();
        // The same low-pass runs twice to double the steepness of its slope. The new limit is 12
        // kHz, which leaves only 2.5 kHz above the cutoff for the sound to die away in.
        Dsp.Filter(y, FilterKind.LowPass, 9500f, 0.6f, Rate);
        Dsp.Filter(y, FilterKind.LowPass, 9500f, 0.6f, Rate);
        // Keeps every second sample, and an odd last one is dropped: five samples give two, taken
        // from positions 0 and 2.
        var half = new float[y.Length / 2];
        for (int i = 0; i < half.Length; i++) half[i] = y[2 * i];
        return half;
    }

    /// <summary>
    /// Turns a name and a variant into a repeatable seed; string.GetHashCode would not do, as .NET
    /// varies it from one process to the next. For "a" and 1 it is 7919 * 31 + 97 = 245586. Long
    /// names overflow, which simply wraps in C#'s default unchecked arithmetic. Changing a text or
    /// the formula changes the noise of the sounds seeded by it.
    /// </summary>
    private static int Seed(string text, int v)
    {
        int h = v * 7919;
        foreach (char c in text) h = h * 31 + c;
        return h;
    }

    // ---------------- guns ----------------

    private readonly record struct GunVoice(float Crack, float BodyHigh, float BodyLow, float Body, float Punch, float Tail, float TailHz, float Action);

    // Per gun: how bright the crack, the body's fall in pitch and length, the mid punch, the tail's length and colour, when the action cycles.
    private static readonly GunVoice[] GunVoices =
    [
        new(0.9f, 150f, 60f, 0.09f, 900f, 0.45f, 2400f, 0.055f),
        new(0.8f, 190f, 80f, 0.06f, 1200f, 0.28f, 2800f, 0.035f),
        new(0.8f, 95f, 36f, 0.16f, 600f, 0.8f, 1700f, 0f),
        new(1f, 170f, 70f, 0.07f, 1100f, 0.38f, 3000f, 0.04f),
        new(1f, 120f, 42f, 0.13f, 800f, 1.0f, 2000f, 0f),
    ];

    /// <summary>
    /// Stacks crack, body, tail and action into one buffer. A far shot leaves out the crack and the
    /// action, has a longer and darker tail, and is driven less.
    /// </summary>
    private static float[] GunShot(int gun, int variant, bool far)
    {
        var g = GunVoices[gun];
        int seed = Seed("shot" + gun, variant);
        var rng = new SynthBuffer.Noise32(seed);
        // Shifts the blast, the body's starting pitch, the punch and the action together by a few
        // per cent, so variants differ while each shot's layers stay in tune with one another.
        float spread = 1f + rng.Next() * 0.05f;
        // The pistol, with a tail of 0.45, gets 0.45 * 1.4 + 0.15 = 0.78 s near and 0.45 * 2.2 +
        // 0.15 = 1.14 s far.
        float len = g.Tail * (far ? 2.2f : 1.4f) + 0.15f;
        var b = new SynthBuffer(len, Rate);
        if (!far)
        {
            // The transient: a hard, bright crack of a few milliseconds, then the blast's bite in the upper middle.
            b.Click(0f, 0.55f * g.Crack, 0.0008f, seed);
            // Each noise layer takes its own offset from the seed, so that layers do not repeat
            // the same noise and merge into one.
            b.FilteredNoise(0f, 0.03f, 1.1f * g.Crack, Envelope.Percussive(0.004f), FilterKind.HighPass, 2500f, 0.7f, seed + 1);
            b.FilteredNoise(0f, 0.08f, 1.3f, Envelope.Percussive(0.016f), FilterKind.BandPass, 1900f * spread, 0.6f, seed + 5);
        }
        // The body: a low boom falling in pitch, and the punch of the blast in the middle.
        b.Tone(0f, g.Body * 4f, g.BodyHigh * spread, g.BodyLow, far ? 0.6f : 0.8f, Envelope.Percussive(g.Body), Waveform.Sine);
        b.FilteredNoise(0f, g.Body * 4f, far ? 0.5f : 0.9f, Envelope.Percussive(g.Body * 0.6f), FilterKind.BandPass, g.Punch * spread, 0.8f, seed + 2);
        // The tail: the air and the surroundings carrying it away, darker as it goes.
        var tail = new SynthBuffer(len, Rate).FilteredNoise(0.004f, len - 0.01f, far ? 0.5f : 0.32f, new Envelope(0.01f, g.Tail * 0.35f), FilterKind.LowPass, g.TailHz * (far ? 0.45f : 1f), 0.6f, seed + 3);
        b.Mix(tail);
        // An Action of 0 means no cycling sound within the shot, as for the shotgun and the
        // marksman; otherwise it is the delay in seconds.
        if (g.Action > 0f && !far)
        {
            // The slide or bolt cycling a moment after.
            b.Mix(Synth.MetalClack(0.05f, 2600f * spread, seed + 4).Gain(0.12f), g.Action);
        }
        // Filtering and drive come after the last layer is mixed in, so they act on the sum and
        // bind the layers into one sound.
        if (far) b.Filter(FilterKind.LowPass, 1600f);
        b.Drive(far ? 0.5f : 1.4f);
        // The cap of 0.2 s holds except for the near smg shot: at 0.542 s long it fades over 30%,
        // about 0.163 s, so that the fade does not eat into the body.
        return b.FadeOut(Math.Min(0.2f, len * 0.3f)).Data;
    }

    private static float[] DryFire() =>
        Synth.Click(0.06f, 3200f, seed: 8).Mix(Synth.MetalClack(0.04f, 3400f, seed: 9).Gain(0.3f), 0.004f).FadeOut(0.02f).Data;

    /// <summary>
    /// The scrape runs from 0.02 to 0.14 s and the clack lands at 0.13 s, just before it ends, so
    /// the two join up. The clack rises 80 Hz per gun index, from 1300 to 1620 Hz.
    /// </summary>
    private static float[] ClipOut(int gun)
    {
        int seed = Seed("clip-out", gun);
        var b = new SynthBuffer(0.35f, Rate);
        b.Mix(Synth.Click(0.03f, 3000f, seed), 0f, 0.7f); // the release
        b.FilteredNoise(0.02f, 0.12f, 0.35f, new Envelope(0.04f, 0.04f), FilterKind.BandPass, 2200f, 1.2f, seed + 1); // sliding out
        b.Mix(Synth.MetalClack(0.12f, 1300f + 80f * gun, seed + 2).Gain(0.5f), 0.13f);
        return b.FadeOut(0.05f).Data;
    }

    /// <summary>
    /// Reverses the order of ClipOut: the scrape comes first, then clack, click and low thump land
    /// within 5 ms of each other and are heard as a single seating blow.
    /// </summary>
    private static float[] ClipIn(int gun)
    {
        int seed = Seed("clip-in", gun);
        var b = new SynthBuffer(0.3f, Rate);
        b.FilteredNoise(0f, 0.08f, 0.3f, new Envelope(0.05f, 0.02f), FilterKind.BandPass, 1800f, 1.2f, seed);
        b.Mix(Synth.MetalClack(0.14f, 1100f + 90f * gun, seed + 1), 0.07f);
        b.Mix(Synth.Click(0.03f, 2500f, seed + 2), 0.075f, 0.6f);
        b.Tone(0.07f, 0.08f, 180f, 120f, 0.35f, Envelope.Percussive(0.02f));
        return b.FadeOut(0.05f).Data;
    }

    /// <summary>
    /// The second clack is pitched lower and rings longer than the first, which makes the slide's
    /// return the heavier half. Only that clack's pitch follows the gun index.
    /// </summary>
    private static float[] Slide(int gun)
    {
        int seed = Seed("slide", gun);
        var b = new SynthBuffer(0.42f, Rate);
        b.Mix(Synth.MetalClack(0.1f, 1700f, seed), 0f, 0.7f); // back
        b.FilteredNoise(0.01f, 0.12f, 0.3f, new Envelope(0.03f, 0.05f), FilterKind.BandPass, 3000f, 1.5f, seed + 1);
        b.Mix(Synth.MetalClack(0.16f, 1250f + 60f * gun, seed + 2), 0.16f); // home
        b.Mix(Synth.Click(0.03f, 2800f, seed + 3), 0.162f, 0.5f);
        return b.FadeOut(0.06f).Data;
    }

    /// <summary>
    /// Two strokes, each a scrape running into a clack, at 0.09 and 0.28 s. The second clack is
    /// lower, longer and backed by a falling tone, so the action seems to lock shut. Fixed seeds
    /// are enough because there is a single pump sound.
    /// </summary>
    private static float[] Pump()
    {
        var b = new SynthBuffer(0.5f, Rate);
        b.FilteredNoise(0f, 0.12f, 0.45f, new Envelope(0.02f, 0.05f), FilterKind.BandPass, 1400f, 1.1f, 31);
        b.Mix(Synth.MetalClack(0.14f, 950f, 32), 0.09f);
        b.FilteredNoise(0.2f, 0.1f, 0.4f, new Envelope(0.02f, 0.04f), FilterKind.BandPass, 1600f, 1.1f, 33);
        b.Mix(Synth.MetalClack(0.18f, 820f, 34), 0.28f);
        b.Tone(0.28f, 0.1f, 150f, 90f, 0.4f, Envelope.Percussive(0.03f));
        return b.FadeOut(0.08f).Data;
    }

    /// <summary>
    /// The clack and the low tone both start at 0.22 s, while the cloth noise is still running, so
    /// the grip grows out of the movement.
    /// </summary>
    private static float[] Swap()
    {
        var b = new SynthBuffer(0.45f, Rate);
        // Cloth, then the gun taken in hand.
        b.FilteredNoise(0f, 0.3f, 0.4f, new Envelope(0.12f, 0.08f), FilterKind.BandPass, 900f, 0.8f, 41);
        b.Mix(Synth.MetalClack(0.12f, 1450f, 42).Gain(0.6f), 0.22f);
        b.Tone(0.22f, 0.08f, 200f, 140f, 0.25f, Envelope.Percussive(0.02f));
        return b.FadeOut(0.08f).Data;
    }

    /// <summary>
    /// Repeats one struck sound three times. A shell differs from a brass casing by a low fixed
    /// pitch, fewer partials and much shorter decays, which make it dull instead of ringing.
    /// </summary>
    private static float[] Casing(int variant, bool shell)
    {
        int seed = Seed(shell ? "shell" : "casing", variant);
        var rng = new SynthBuffer.Noise32(seed);
        var b = new SynthBuffer(0.4f, Rate);
        float at = 0f, level = 1f;
        float baseHz = shell ? 700f : 4200f + 600f * rng.Next();
        // The three arrays describe the same partials position by position, so they must keep
        // equal lengths.
        float[] ratios = shell ? [1f, 1.7f, 2.6f] : [1f, 1.42f, 2.03f, 2.7f];
        float[] levels = shell ? [0.6f, 0.3f, 0.15f] : [0.5f, 0.4f, 0.25f, 0.15f];
        float[] decays = shell ? [0.02f, 0.015f, 0.01f] : [0.05f, 0.04f, 0.03f, 0.02f];
        // A drop and a few bounces, each softer and sooner.
        for (int bounce = 0; bounce < 3; bounce++)
        {
            var hit = new SynthBuffer(0.15f, Rate).Click(0f, 0.6f, 0.0006f, seed + bounce).Partials(0f, 0.15f, baseHz * (1f + 0.02f * bounce), ratios, levels, decays);
            b.Mix(hit, at, level);
            // The first gap is 70 to 100 ms and the second 50 to 80 ms. The last hit thus starts
            // by 0.18 s and, being 0.15 s long, ends well inside the 0.4 s buffer.
            at += 0.07f + 0.03f * (rng.Next() * 0.5f + 0.5f) - 0.02f * bounce;
            // Gives the hits levels of 1, 0.45 and about 0.2.
            level *= 0.45f;
        }
        return b.FadeOut(0.05f).Data;
    }

    /// <summary>
    /// Sends white noise through one moving resonator. Pitch peaks about 42% of the way through,
    /// where u to the power 0.8 reaches one half, while loudness peaks at the middle, so the pitch
    /// is already falling at the loudest point.
    /// </summary>
    private static float[] Whoosh(int variant)
    {
        int seed = Seed("whoosh", variant);
        float len = 0.38f;
        int n = (int)(len * Rate);
        var x = new float[n];
        var rng = new SynthBuffer.Noise32(seed);
        // Resonator is a struct that carries its filter memory from sample to sample, so it must
        // stay in this one local; running a copy would lose that memory.
        var r = new Dsp.Resonator();
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // The air's pitch rises as the bat speeds up and falls as it passes.
            float hz = 380f + 1300f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)) * (0.9f + 0.1f * variant);
            // Retuning costs an exponential and a cosine, so it is done every eighth sample.
            // Sample 0 is included, and must be, since an untuned resonator has zero gain and
            // stays silent.
            if ((i & 7) == 0) r.Tune(hz, hz * 0.5f, Rate);
            // u stays below 1, so the sine is never negative; a negative base with this fractional
            // power would give NaN.
            float env = MathF.Pow(MathF.Sin(MathF.PI * u), 2.2f);
            x[i] = r.Run(rng.Next()) * env;
        }
        return Dsp.Normalize(x, 0.9f);
    }

    private static float[] BatFlesh(int variant)
    {
        int seed = Seed("bat-flesh", variant);
        var b = Synth.Thud(0.35f, 80f + 10f * variant, seed);
        b.FilteredNoise(0.005f, 0.12f, 0.5f, Envelope.Percussive(0.03f), FilterKind.BandPass, 1400f, 1f, seed + 1); // the crunch
        b.Tone(0f, 0.1f, 260f, 140f, 0.4f, Envelope.Percussive(0.025f), Waveform.Triangle); // wood
        return b.Drive(1.2f).FadeOut(0.08f).Data;
    }

    /// <summary>
    /// The partials are not whole multiples of the base, so the blow sounds like struck hard
    /// material and not like a note. Higher ones die sooner, and the variants sit at 460 and 500
    /// Hz.
    /// </summary>
    private static float[] BatHard(int variant)
    {
        int seed = Seed("bat-hard", variant);
        var b = new SynthBuffer(0.4f, Rate).Click(0f, 1f, 0.001f, seed)
            .Partials(0f, 0.4f, 420f + 40f * variant, [1f, 2.3f, 3.9f, 5.2f], [0.6f, 0.4f, 0.25f, 0.12f], [0.09f, 0.05f, 0.03f, 0.02f])
            .FilteredNoise(0f, 0.1f, 0.4f, Envelope.Percussive(0.02f), FilterKind.HighPass, 2000f, 0.7f, seed + 1);
        return b.FadeOut(0.1f).Data;
    }

    /// <summary>
    /// Variants move the thud and the splat up together, from 110 and 850 Hz to 140 and 1150 Hz.
    /// </summary>
    private static float[] FleshImpact(int variant)
    {
        int seed = Seed("flesh", variant);
        var b = Synth.Thud(0.22f, 95f + 15f * variant, seed);
        b.FilteredNoise(0f, 0.15f, 0.6f, Envelope.Percussive(0.035f), FilterKind.BandPass, 700f + 150f * variant, 1.4f, seed + 1); // the wet splat
        return b.FadeOut(0.05f).Data;
    }

    private static float[] HardImpact(int variant)
    {
        int seed = Seed("hard", variant);
        var b = new SynthBuffer(0.35f, Rate);
        b.Mix(Synth.MetalClack(0.12f, 1900f + 300f * variant, seed), 0f, 0.7f);
        b.FilteredNoise(0f, 0.3f, 0.5f, Envelope.Percussive(0.06f), FilterKind.LowPass, 2600f, 0.7f, seed + 1); // dust and grit
        // Only one of the three files carries the whine, so how often it is heard depends on how
        // often that variant is played.
        if (variant == 3) b.Tone(0.01f, 0.3f, 3200f, 2100f, 0.12f, Envelope.Percussive(0.09f)); // now and then a ricochet's whine
        return b.FadeOut(0.08f).Data;
    }

    // ---------------- zombies ----------------

    // Per kind: voice pitch, throat size (formants lower), growl, breathiness.
    private static readonly (float Pitch, float Throat, float Growl, float Breath)[] Throats =
    [
        (92f, 1.15f, 0.55f, 0.25f),
        (68f, 1.45f, 0.7f, 0.2f),
        (135f, 1.0f, 0.45f, 0.35f),
        (105f, 1.2f, 0.35f, 0.5f),
    ];

    /// <summary>
    /// Each state is one Dsp.Voice call with its own pitch curve, loudness curve and vowel glide,
    /// coloured by the kind's row in Throats. The curves take u, the share of the gesture from 0 to
    /// 1, not seconds, so the decay times given here scale with its length.
    /// </summary>
    private static float[] ZombieVoice(int kind, string state, int variant)
    {
        var t = Throats[kind];
        int seed = Seed(state + kind, variant);
        var rng = new SynthBuffer.Noise32(seed);
        float p = t.Pitch * (1f + 0.08f * rng.Next());
        // Used by idle alone. The remainders keep a within 0..2 and b within 0..3, inside the five
        // rows of Dsp.Vowels: a brute's first idle gives 2 and 3.
        int a = (variant + kind) % 3, b = (variant + kind + 1) % 4;
        float[] voice = state switch
        {
            // A slow moan that sags and wavers.
            "idle" => Dsp.Voice(1.3f + 0.3f * variant, Rate, u => p * (1f + 0.12f * MathF.Sin(u * 6f + variant) - 0.15f * u),
                u => MathF.Pow(MathF.Sin(MathF.PI * u), 0.7f) * 0.8f, a, b, u => u, t.Throat, t.Growl * 0.7f, t.Breath, seed),
            // Notices the player: a rising, tightening snarl.
            "alert" => Dsp.Voice(0.75f, Rate, u => p * (1.1f + 0.6f * u), u => Dsp.Decay(u, 0.25f, 0.5f),
                2, 0, u => u, t.Throat, t.Growl, t.Breath * 0.6f, seed),
            // The blow: a short, loud roar.
            "attack" => Dsp.Voice(0.5f + 0.05f * variant, Rate, u => p * (1.5f - 0.4f * u), u => Dsp.Decay(u, 0.08f, 0.35f),
                0, 1, u => u, t.Throat, MathF.Min(1f, t.Growl + 0.25f), t.Breath * 0.4f, seed),
            // Hurt: a yelp up in pitch, cut short.
            "hurt" => Dsp.Voice(0.32f, Rate, u => p * (2f - 0.6f * u), u => Dsp.Decay(u, 0.03f, 0.25f),
                3, 2, u => u, t.Throat, t.Growl * 0.5f, t.Breath * 0.5f, seed),
            // Death: a long groan falling away into a rattle.
            _ => Dsp.Voice(1.5f, Rate, u => p * (1.3f - 0.7f * u), u => Dsp.Decay(u, 0.1f, 0.55f),
                1, 2, u => u * u, t.Throat, MathF.Min(1f, t.Growl + 0.3f * MathF.Max(0f, 1f)), t.Breath, seed),
        };
        // Works in place, so the result can be ignored. Voice leaves a peak of 0.9, which becomes
        // tanh(1.44) / tanh(1.6), about 0.97, while quiet parts rise by up to some 1.7 times; that
        // thickens the growl.
        Dsp.Saturate(voice, 1.6f);
        // The body hits the ground at 1.05 s; 0.4 s of thud still fits in the 1.5 s voice, and Add
        // would drop whatever ran past the end. Added after the saturation, it stays unroughened.
        if (state == "death") Dsp.Add(voice, Synth.Thud(0.4f, 70f, seed + 9).Data, 1.05f, 0.5f, Rate);
        return voice;
    }

    /// <summary>
    /// Lays the kind's own detail over a shared Step. Seed + 5 is free for the drag, since Step
    /// uses offsets 0 to 2 and 10 to 23.
    /// </summary>
    private static float[] ZombieStep(int kind, int surface, int variant)
    {
        int seed = Seed("zstep" + kind + surface, variant);
        float weight = kind switch { 1 => 1.6f, 2 => 0.7f, 3 => 0.8f, _ => 1f };
        var b = Step(surface, seed, weight, 0.3f);
        if (kind == 0) b.FilteredNoise(0.02f, 0.25f, 0.25f, new Envelope(0.08f, 0.06f), FilterKind.BandPass, 1100f, 0.9f, seed + 5); // a shuffling drag
        if (kind == 3) b.Tone(0f, 0.08f, 300f, 160f, 0.4f, Envelope.Percussive(0.015f)); // a hand's slap
        return b.FadeOut(0.05f).Data;
    }

    /// <summary>A foot on a surface: hard ground clicks and thuds, gravel crunches, grass swishes.</summary>
    private static SynthBuffer Step(int surface, int seed, float weight, float seconds)
    {
        var b = new SynthBuffer(seconds, Rate);
        // Weight lowers and lengthens the heel: at 1.6 it falls from 68.75 to 37.5 Hz with a decay
        // of 0.04 s. The gain stops growing at a weight of 1.5.
        b.Tone(0f, 0.1f, 110f / weight, 60f / weight, 0.7f * MathF.Min(1.5f, weight), Envelope.Percussive(0.025f * weight)); // the heel
        switch (surface)
        {
            case 0:
                b.Click(0.002f, 0.35f, 0.001f, seed);
                b.FilteredNoise(0f, 0.08f, 0.45f, Envelope.Percussive(0.012f), FilterKind.BandPass, 2400f, 1f, seed + 1);
                break;
            case 1:
                var rng = new SynthBuffer.Noise32(seed);
                // Scatters 14 tiny grains over the first 125 ms, each with its own time, level,
                // pitch and seed, so they read as separate stones and not as one burst.
                for (int k = 0; k < 14; k++)
                {
                    float at = 0.005f + 0.12f * (rng.Next() * 0.5f + 0.5f);
                    b.FilteredNoise(at, 0.012f, 0.4f * (rng.Next() * 0.5f + 0.7f), Envelope.Percussive(0.003f), FilterKind.BandPass, 3000f + 1500f * rng.Next(), 1.5f, seed + 10 + k);
                }
                break;
            // Soft ground, and also any index beyond the named cases.
            default:
                b.FilteredNoise(0f, 0.2f, 0.5f, new Envelope(0.02f, 0.05f), FilterKind.LowPass, 1500f, 0.7f, seed + 2);
                break;
        }
        return b;
    }

    // ---------------- the boss ----------------

    private static float[] BossRoar(int variant)
    {
        int seed = Seed("roar", variant);
        float len = 2.6f;
        // The loudness sine ends at u = 1 / 1.4, about 1.86 s in; Min holds it there, and the saw
        // and noise layers carry the rest. Max matters because the sine of MathF.PI comes out
        // slightly below zero, and raising that to 0.6 would give NaN, which Voice turns into
        // silence.
        var voice = Dsp.Voice(len, Rate, u => (58f + 6f * variant) * (1.2f - 0.45f * u + 0.06f * MathF.Sin(u * 40f)),
            u => MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.4f))), 0.6f), 0, 1, u => u, 1.9f, 0.85f, 0.3f, seed);
        var b = new SynthBuffer(len, Rate);
        // Voice returns bare samples, so they are copied in before the other layers are added. Min
        // guards against the two lengths rounding differently.
        Array.Copy(voice, b.Data, Math.Min(voice.Length, b.Data.Length));
        b.Tone(0f, len, 48f, 36f, 0.35f, new Envelope(0.3f, 0.9f, 0.8f), Waveform.Saw);
        b.FilteredNoise(0f, len, 0.35f, new Envelope(0.25f, 0.7f, 0.8f), FilterKind.BandPass, 380f, 0.9f, seed + 1);
        // The fade comes after the drive, which would otherwise lift the quiet end back up.
        return b.Filter(FilterKind.LowPass, 2400f).Drive(2f).FadeOut(0.5f).Data;
    }

    private static float[] BossHurt(int variant)
    {
        int seed = Seed("boss-hurt", variant);
        var v = Dsp.Voice(0.6f, Rate, u => (80f + 10f * variant) * (1.4f - 0.5f * u), u => Dsp.Decay(u, 0.05f, 0.3f), 3, 1, u => u, 1.8f, 0.8f, 0.25f, seed);
        return Dsp.Saturate(v, 2f);
    }

    private static float[] BossAttack(int variant)
    {
        int seed = Seed("boss-attack", variant);
        var b = Synth.Thud(0.9f, 45f, seed);
        b.FilteredNoise(0.01f, 0.8f, 0.6f, Envelope.Percussive(0.2f), FilterKind.LowPass, 900f, 0.7f, seed + 1); // debris
        var grunt = Dsp.Voice(0.5f, Rate, u => 70f * (1.3f - 0.3f * u), u => Dsp.Decay(u, 0.05f, 0.3f), 0, 2, u => u, 1.8f, 0.9f, 0.2f, seed + 2);
        // Writes straight into the buffer's samples, so it relies on Data being the live array. It
        // comes before Drive so that grunt and slam are roughened together.
        Dsp.Add(b.Data, grunt, 0f, 0.5f, Rate);
        return b.Drive(1.5f).FadeOut(0.3f).Data;
    }

    private static float[] BossStep(int variant)
    {
        int seed = Seed("boss-step", variant);
        var b = new SynthBuffer(0.7f, Rate);
        b.Tone(0f, 0.6f, 70f, 30f, 1f, Envelope.Percussive(0.12f));
        b.FilteredNoise(0f, 0.4f, 0.5f, Envelope.Percussive(0.08f), FilterKind.LowPass, 600f, 0.7f, seed);
        return b.Drive(1.2f).FadeOut(0.2f).Data;
    }

    private static float[] BossDeath()
    {
        var v = Dsp.Voice(3f, Rate, u => 64f * (1.15f - 0.6f * u), u => Dsp.Decay(u, 0.15f, 1.2f), 1, 2, u => u, 1.9f, 0.9f, 0.3f, 77);
        var b = new SynthBuffer(3.4f, Rate);
        // Copies the full voice without a length check, so the buffer must be at least as long:
        // 3.4 s holds the 3 s groan and the fall, which runs from 2.4 to 3.2 s.
        Array.Copy(v, b.Data, v.Length);
        b.Mix(Synth.Thud(0.8f, 40f, 78).Gain(0.8f), 2.4f);
        return b.Drive(1.6f).FadeOut(0.4f).Data;
    }

    // ---------------- the player ----------------

    private static float[] PlayerStep(int surface, int variant) => Step(surface, Seed("pstep" + surface, variant), 1.1f, 0.3f).FadeOut(0.06f).Data;

    /// <summary>
    /// The second beat is lower, softer and 0.2 s behind the first. The beats end by 0.38 s,
    /// leaving a rest of about 0.32 s in the file.
    /// </summary>
    private static float[] Heartbeat()
    {
        var b = new SynthBuffer(0.7f, Rate);
        // Lub-dub: two soft, low beats.
        b.Tone(0f, 0.18f, 62f, 40f, 1f, new Envelope(0.008f, 0.045f));
        b.Tone(0.2f, 0.18f, 56f, 38f, 0.7f, new Envelope(0.008f, 0.04f));
        return b.Filter(FilterKind.LowPass, 240f).FadeOut(0.1f).Data;
    }

    /// <summary>
    /// Breathing in swells slowly and sits higher, while breathing out starts at once and sits
    /// lower. The pause between them runs from 0.6 to 0.75 s.
    /// </summary>
    private static float[] Breath(int variant)
    {
        int seed = Seed("breath", variant);
        var b = new SynthBuffer(1.5f, Rate);
        b.FilteredNoise(0f, 0.6f, 0.5f, new Envelope(0.25f, 0.12f, 0.15f), FilterKind.BandPass, 1300f + 200f * variant, 0.7f, seed); // in
        b.FilteredNoise(0.75f, 0.6f, 0.6f, new Envelope(0.06f, 0.2f), FilterKind.BandPass, 900f + 150f * variant, 0.6f, seed + 1); // out, heavier
        return b.FadeOut(0.1f).Data;
    }

    /// <summary>
    /// A throat of 1 leaves the formants unscaled and the growl is low, which keeps this voice
    /// human beside the zombies'. The 0.45 s buffer must stay longer than the 0.35 s voice copied
    /// into it.
    /// </summary>
    private static float[] PlayerHurt(int variant)
    {
        int seed = Seed("player-hurt", variant);
        var v = Dsp.Voice(0.35f, Rate, u => (130f + 12f * variant) * (1.2f - 0.3f * u), u => Dsp.Decay(u, 0.02f, 0.2f), 2, 0, u => u, 1f, 0.2f, 0.4f, seed);
        var b = new SynthBuffer(0.45f, Rate);
        Array.Copy(v, b.Data, v.Length);
        b.Mix(Synth.Thud(0.25f, 90f, seed + 1).Gain(0.6f));
        return b.FadeOut(0.08f).Data;
    }

    // ---------------- the interface ----------------

    private static float[] HitTick(bool head)
    {
        // A headshot differs by a higher tick and by a chime 10 ms later, so it can be told apart
        // by more than pitch.
        var b = Synth.Tick(0.05f, head ? 3400f : 2700f);
        if (head) b.Mix(Synth.Chime(2640f, 0.3f).Gain(0.5f), 0.01f);
        return b.FadeOut(0.02f).Data;
    }

    private static float[] Chime(float hz, float seconds) => Synth.Chime(hz, seconds).FadeOut(0.08f).Data;

    /// <summary>
    /// The pitch drops 8% over the blip, from 1250 to 1150 Hz for the focus sound, and the decay
    /// scales with the length.
    /// </summary>
    private static float[] Blip(float hz, float seconds) =>
        new SynthBuffer(seconds, Rate).Tone(0f, seconds, hz, hz * 0.92f, 0.6f, new Envelope(0.002f, seconds * 0.3f)).Data;

    private static float[] Press()
    {
        var b = new SynthBuffer(0.09f, Rate);
        b.Tone(0f, 0.08f, 900f, 600f, 0.5f, new Envelope(0.001f, 0.02f));
        b.Click(0f, 0.25f, 0.0008f, 5);
        b.Tone(0f, 0.06f, 180f, 120f, 0.3f, Envelope.Percussive(0.015f));
        return b.Data;
    }

    /// <summary>
    /// Two square notes, the second lower, each sagging by 10 Hz, give a falling "no". The low-pass
    /// takes the buzz off their upper harmonics.
    /// </summary>
    private static float[] Refuse()
    {
        var b = new SynthBuffer(0.3f, Rate);
        b.Tone(0f, 0.12f, 220f, 210f, 0.4f, new Envelope(0.004f, 0.06f, 0.03f), Waveform.Square);
        b.Tone(0.13f, 0.15f, 175f, 165f, 0.4f, new Envelope(0.004f, 0.07f, 0.03f), Waveform.Square);
        return b.Filter(FilterKind.LowPass, 1500f).FadeOut(0.05f).Data;
    }

    /// <summary>
    /// The tone glides up exactly one octave, the opposite movement to Refuse, with a chime joining
    /// at 60 ms.
    /// </summary>
    private static float[] Pickup()
    {
        var b = new SynthBuffer(0.35f, Rate);
        b.Tone(0f, 0.3f, 660f, 1320f, 0.5f, new Envelope(0.005f, 0.09f), Waveform.Triangle);
        b.Mix(Synth.Chime(1760f, 0.3f).Gain(0.4f), 0.06f);
        return b.FadeOut(0.06f).Data;
    }

    private static float[] Purchase()
    {
        var b = new SynthBuffer(0.8f, Rate);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        // Starts a note every 60 ms without waiting for the last to end, so they pile up into a
        // rising major chord. The fourth starts at 0.18 s and ends by 0.68 s, inside the 0.8 s
        // buffer.
        for (int i = 0; i < notes.Length; i++) b.Mix(Synth.Chime(notes[i], 0.5f).Gain(0.5f), i * 0.06f);
        b.Mix(Synth.MetalClack(0.1f, 2300f, 61).Gain(0.25f), 0f);
        return b.FadeOut(0.15f).Data;
    }
}
