using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The weapons' synthesized sounds; made from samples only, so a scene's preparation can run it on a worker thread.</summary>
public sealed class WeaponSounds
{
    public required AudioClip[] Near { get; init; }
    public required AudioClip[] Far { get; init; }
    public required AudioClip Empty { get; init; }
    public required AudioClip Reload { get; init; }
    public required AudioClip Hitmarker { get; init; }
    public required AudioClip[] MetalImpact { get; init; }
    public required AudioClip[] FleshImpact { get; init; }
    public required AudioClip Swing { get; init; }

    // Per gun: noise cut-off, body start and end pitch, length; a bigger gun is darker and longer.
    private static readonly (float Noise, float BodyStart, float BodyEnd, float Length)[] Voices =
    [
        (5200f, 320f, 110f, 0.22f),
        (6500f, 420f, 160f, 0.16f),
        (2600f, 160f, 55f, 0.45f),
        (4800f, 300f, 120f, 0.2f),
        (3400f, 200f, 60f, 0.55f),
    ];

    private static readonly Lazy<WeaponSounds> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The sounds, synthesized once per process: clips are plain samples that never change, and a fight
    /// scene loaded again (a retry, the next level) takes the same ones instead of megabytes of new
    /// samples and, in the window, new device sounds.
    /// </summary>
    public static WeaponSounds Prepare() => Made.Value;

    private static WeaponSounds Make()
    {
        var near = new AudioClip[Voices.Length];
        var far = new AudioClip[Voices.Length];
        for (int i = 0; i < Voices.Length; i++)
        {
            var v = Voices[i];
            var crack = Synth.NoiseBurst(v.Length, v.Noise, v.Length * 0.35f, seed: 20 + i);
            var body = Synth.PitchedBody(v.Length, v.BodyStart, v.BodyEnd, v.Length * 0.4f);
            near[i] = crack.Mix(body, 0f, 0.8f).Drive(1.6f).Normalize(0.95f).ToClip("shot-near-" + i);
            var tail = Synth.NoiseBurst(v.Length * 2.5f, v.Noise * 0.25f, v.Length, seed: 40 + i);
            far[i] = Synth.PitchedBody(v.Length * 1.5f, v.BodyStart * 0.6f, v.BodyEnd * 0.6f, v.Length * 0.6f)
                .Mix(tail, 0f, 0.7f).Filter(FilterKind.LowPass, 1400f).Normalize(0.6f).ToClip("shot-far-" + i);
        }
        var empty = Synth.Click(0.05f, 2800f, seed: 8).Normalize(0.7f).ToClip("empty-click");
        var reload = Synth.MetalClack(0.14f, 1500f, seed: 6).Mix(Synth.MetalClack(0.16f, 1200f, seed: 7), 0.32f).Normalize(0.8f).ToClip("reload");
        var tick = Synth.Tick(0.04f, 2900f).Normalize(0.6f).ToClip("hitmarker");
        AudioClip[] metal =
        [
            Synth.MetalClack(0.12f, 2100f, seed: 12).Mix(Synth.NoiseBurst(0.2f, 3000f, 0.06f, seed: 13), 0f, 0.6f).Normalize(0.5f).ToClip("impact-hard-0"),
            Synth.NoiseBurst(0.18f, 2400f, 0.05f, seed: 14).Mix(Synth.Click(0.03f, 4000f, seed: 15)).Normalize(0.5f).ToClip("impact-hard-1"),
        ];
        AudioClip[] flesh =
        [
            Synth.Thud(0.18f, 110f, seed: 16).Mix(Synth.NoiseBurst(0.12f, 700f, 0.05f, seed: 17), 0f, 0.5f).Normalize(0.6f).ToClip("impact-flesh-0"),
            Synth.Thud(0.15f, 90f, seed: 18).Normalize(0.6f).ToClip("impact-flesh-1"),
        ];
        var swing = Synth.NoiseBurst(0.3f, 900f, 0.15f, seed: 19).FadeIn(0.1f).Normalize(0.5f).ToClip("bat-swing");
        return new WeaponSounds { Near = near, Far = far, Empty = empty, Reload = reload, Hitmarker = tick, MetalImpact = metal, FleshImpact = flesh, Swing = swing };
    }
}
