/*
 * Checks the synthesised sounds and the WAV files they are stored in. Each recipe must give finite
 * samples, an audible peak and an ending without a click, and the moan must also loop cleanly. The
 * last test writes a made-up signal as PCM or ADPCM, loads it with the engine's WavFile and
 * measures how much noise the trip added.
 */
using LastWaypoint.AssetGen.Sound;

namespace LastWaypoint.AssetGen.Tests;

public sealed class SynthTests
{
    public static TheoryData<string, Func<SynthBuffer>> Recipes => new()
    {
        { "noise burst", () => Synth.NoiseBurst(0.3f, 2500f, 0.05f) },
        { "pitched body", () => Synth.PitchedBody(0.3f, 180f, 60f, 0.08f) },
        { "click", () => Synth.Click() },
        { "clack", () => Synth.MetalClack() },
        { "chime", () => Synth.Chime() },
        { "tick", () => Synth.Tick() },
        { "thud", () => Synth.Thud() },
        { "moan", () => Synth.Moan() },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_makes_a_sound_within_range_and_ends_without_a_step(string name, Func<SynthBuffer> make)
    {
        var b = make();
        Assert.All(b.Data, v => Assert.True(float.IsFinite(v)));
        // The lower bound catches a recipe that comes out nearly silent, the upper one a peak that
        // would clip.
        Assert.InRange(b.Peak, 0.3f, 1f);
        // A one-shot fades out to silence; the moan loops, so its end meets its start instead.
        float end = name == "moan" ? MathF.Abs(b.Data[^1] - b.Data[0]) : MathF.Abs(b.Data[^1]);
        Assert.True(end < 0.05f, $"{name}: a step of {end} at the end");
    }

    [Fact]
    public void The_moan_loops_without_a_seam()
    {
        var b = Synth.Moan(seconds: 2f, seed: 4);
        float largestStep = 0f;
        for (int i = 1; i < b.Data.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(b.Data[i] - b.Data[i - 1]));
        // A looping player jumps from the last sample to the first, so that jump may be at most 5%
        // larger than the largest one between neighbours inside.
        float seam = MathF.Abs(b.Data[0] - b.Data[^1]);
        Assert.True(seam <= largestStep * 1.05f, $"seam {seam} against the largest step inside {largestStep}");
    }

    [Theory]
    [InlineData(1, 48000, false)]
    [InlineData(2, 24000, false)]
    [InlineData(1, 48000, true)]
    public void A_sound_written_as_a_file_reads_back_the_same_length_and_close_to_what_was_made(int channels, int rate, bool pcm)
    {
        // A sweep with a loud hit in the middle: the ADPCM steps must follow both.
        int frames = rate / 2 + 123;
        // The extra 123 frames give an uneven length (24123 at 48000 Hz), and the reader must
        // return exactly that many, without padding.
        var made = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
            {
                float t = i / (float)rate;
                float hit = i > frames / 2 && i < frames / 2 + 200 ? 0.5f * (i % 2 == 0 ? 1 : -1) : 0f;
                // The sweep peaks at 0.4 and the hit adds 0.5, so samples stay within 0.9. The hit
                // changes sign at each frame, the hardest case for a coder that follows
                // differences. Adding c shifts the second channel by a radian, so mixed-up
                // channels would show as noise.
                made[i * channels + c] = 0.4f * MathF.Sin(2 * MathF.PI * (200f + 3000f * t) * t + c) + hit;
            }
        var bytes = pcm ? WavWriter.Pcm16(made, rate, channels) : WavWriter.ImaAdpcm(made, rate, channels);
        var clip = LastWaypoint.Engine.WavFile.Load("x", bytes);
        Assert.Equal((frames, rate, channels), (clip.FrameCount, clip.SampleRate, clip.Channels));
        double signal = 0, noise = 0;
        var back = clip.Samples;
        for (int i = 0; i < made.Length; i++)
        {
            signal += made[i] * made[i];
            noise += (made[i] - back[i]) * (made[i] - back[i]);
        }
        // The floor avoids dividing by zero when the samples return exactly. 60 dB allows noise a
        // millionth of the signal's energy, 20 dB a hundredth.
        double snr = 10 * Math.Log10(signal / Math.Max(noise, 1e-12));
        Assert.True(snr > (pcm ? 60 : 20), $"{snr:0.0} dB signal to noise");
        // The limit is a third of the PCM size, leaving room for headers: 24123 samples take 48246
        // bytes as PCM, so the file must stay under 16082, where a quarter is about 12060.
        if (!pcm) Assert.True(bytes.Length < made.Length * 2 / 3, "ADPCM is a quarter of 16-bit PCM");
    }
}
