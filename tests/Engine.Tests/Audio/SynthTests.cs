/*
 * Runs the synthesizer's recipes and inspects the raw samples for range, clean endings and
 * repeatability. The recipe table stores factories, so each theory case builds its own buffer when
 * it runs. Looping and one-shot sounds are held to different end conditions, and the last test
 * follows a buffer into a clip.
 */
namespace LastWaypoint.Engine.Tests.Audio;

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
        // The lower bound catches a recipe that is nearly silent, the upper one a sample beyond
        // full scale.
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
        float seam = MathF.Abs(b.Data[0] - b.Data[^1]);
        // The jump from last sample to first may exceed the largest step between neighbours by 5%
        // at most, so the wrap is no sharper than the sound itself.
        Assert.True(seam <= largestStep * 1.05f, $"seam {seam} against the largest step inside {largestStep}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sound_and_clips_carry_the_buffer()
    {
        var a = Synth.MetalClack(seed: 3).ToClip("clack");
        var b = Synth.MetalClack(seed: 3).ToClip("clack");
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.Equal(0.14f, a.Length, 3);
        // Equal counts mean one 16-bit sample per frame.
        Assert.Equal(a.FrameCount, a.Pcm16.Length);
    }
}
