using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The boss's voice: a long, low roar on arrival and a dying groan. Made once, on first use.</summary>
public static class CreatureSounds
{
    private static readonly Lazy<AudioClip> roar = new(MakeRoar);
    private static readonly Lazy<AudioClip> groan = new(MakeGroan);

    public static AudioClip Roar => roar.Value;

    public static AudioClip Groan => groan.Value;

    private static AudioClip MakeRoar()
    {
        const float len = 2.6f;
        var b = new SynthBuffer(len);
        var swell = new Envelope(0.35f, 0.9f, 1.1f);
        // A throat of detuned saws falling in pitch, a rasp of noise over it, driven hard.
        b.Tone(0f, len, 62f, 44f, 0.5f, swell, Waveform.Saw);
        b.Tone(0f, len, 93f, 66f, 0.35f, swell, Waveform.Saw);
        b.Tone(0.05f, len, 124f, 90f, 0.22f, swell, Waveform.Square);
        b.FilteredNoise(0f, len, 0.5f, swell, FilterKind.BandPass, 420f, 0.9f, seed: 21);
        b.FilteredNoise(0f, len, 0.35f, new Envelope(0.2f, 0.6f, 0.8f), FilterKind.LowPass, 180f, seed: 22);
        return b.Filter(FilterKind.LowPass, 1800f).Drive(2.2f).FadeOut(0.5f).Normalize(0.9f).ToClip("boss-roar");
    }

    private static AudioClip MakeGroan()
    {
        const float len = 1.8f;
        var b = new SynthBuffer(len);
        var fall = new Envelope(0.1f, 0.7f, 0.4f);
        b.Tone(0f, len, 70f, 32f, 0.6f, fall, Waveform.Saw);
        b.FilteredNoise(0f, len, 0.4f, fall, FilterKind.LowPass, 300f, seed: 23);
        return b.Filter(FilterKind.LowPass, 1200f).Drive(1.6f).FadeOut(0.4f).Normalize(0.85f).ToClip("boss-groan");
    }
}
