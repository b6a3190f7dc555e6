/*
 * Drives an AudioMixer by hand and judges it by the interleaved 16-bit stereo samples it writes.
 * The sound tests start clips on a new mixer, pull audio out with Run, and measure it with Rms for
 * level or LargestStep for clicks. A mixer carries its voices, fades and ducking from one Run to
 * the next, so the order of Start, Stop, Pause and Run calls is the scenario under test. Other
 * tests open the real device, write a WAV file through EndFrame, and swap the mixer in behind the
 * Audio system.
 */
using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.Engine.Tests.Audio;

/// <summary>The mixer heard through its output: what a player would hear, read as samples.</summary>
public sealed class MixerTests : AudioFixture
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Builds a sine in memory with the same value in each channel. The phase starts at zero, so
    /// the clip begins without a step of its own that a click test could mistake for a fault of the
    /// mixer.
    /// </summary>
    private static AudioClip Tone(float seconds, float hz = 440f, float level = 0.5f, int channels = 1)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n * channels];
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = level * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return new AudioClip("tone", s, Rate, channels);
    }

    /// <summary>
    /// Mixes in blocks of at most 1024 frames, the last one shorter: 2000 frames become 1024 and
    /// 976. Offsets are doubled because a frame is two samples. The mixer is not reset, so a second
    /// call goes on where the first ended.
    /// </summary>
    private static short[] Run(AudioMixer mixer, int frames)
    {
        var all = new short[frames * 2];
        for (int at = 0; at < frames; at += 1024)
        {
            int n = Math.Min(1024, frames - at);
            mixer.Mix(n, all.AsSpan(at * 2, n * 2));
        }
        return all;
    }

    /// <summary>
    /// Root mean square of each side, where 1 is full scale. fromFrame skips a fade or a dry tone
    /// at the start; if it leaves no frames, the divisor of 1 gives 0 instead of NaN.
    /// </summary>
    private static (double Left, double Right) Rms(short[] pcm, int fromFrame = 0)
    {
        double l = 0, r = 0;
        int n = 0;
        for (int i = fromFrame * 2; i + 1 < pcm.Length; i += 2, n++)
        {
            l += (double)pcm[i] * pcm[i];
            r += (double)pcm[i + 1] * pcm[i + 1];
        }
        return (Math.Sqrt(l / Math.Max(1, n)) / 32768, Math.Sqrt(r / Math.Max(1, n)) / 32768);
    }

    /// <summary>
    /// The largest change between neighbouring samples of one channel. Samples are interleaved, so
    /// the neighbour is two back, and the start index never drops below 2 to keep that in range. A
    /// click shows up as a step steeper than the tone's own slope.
    /// </summary>
    private static float LargestStep(short[] pcm, int fromFrame = 1)
    {
        int largest = 0;
        for (int i = Math.Max(2, fromFrame * 2); i < pcm.Length; i++) largest = Math.Max(largest, Math.Abs(pcm[i] - pcm[i - 2]));
        return largest / 32768f;
    }

    [Fact]
    public void Opening_the_device_never_fails_and_without_one_gives_silence_with_one_warning()
    {
        // Open may return null, which using accepts, so the test holds on machines with and
        // without sound hardware.
        using var device = RaylibAudioDevice.Open();
        if (device is null) Assert.Single(Log.Warnings);
        else Assert.Empty(Log.Warnings);
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0.6f, false)]
    public void A_voice_panned_to_one_side_is_louder_on_that_side(float pan, bool left)
    {
        var mixer = new AudioMixer();
        mixer.Start(Tone(0.5f), new VoiceParams(0.5f, pan, 1f), loop: false);
        // A quarter of a second is half the tone's length, so the measurement holds no silence
        // from after its end.
        var (l, r) = Rms(Run(mixer, Rate / 4));
        Assert.True(left ? l > r * 1.5 : r > l * 1.5, $"left {l:0.000}, right {r:0.000}");
    }

    [Fact]
    public void The_limiter_holds_the_master_under_minus_one_dBFS_however_many_loud_voices_play()
    {
        var mixer = new AudioMixer();
        var loud = Tone(1f, 90f, 1f);
        // Pan cycles through -1, 0 and 1, and the third value climbs from 1.00 to 1.39, so the
        // forty voices are not copies of one another.
        for (int i = 0; i < 40; i++) mixer.Start(loud, new VoiceParams(1f, (i % 3) - 1, 1f + i * 0.01f, Send: 1f), loop: false);
        var pcm = Run(mixer, Rate);
        // The cast to int matters: Math.Abs on a short of -32768 throws an OverflowException.
        int peak = pcm.Max(v => Math.Abs((int)v));
        // The peak has to land between 90 and 100 percent of the ceiling. The gain check after it
        // shows that the limiter, and not a quiet mix, kept it there.
        Assert.True(peak <= 32767 * AudioMixer.Ceiling, $"peak {20 * Math.Log10(peak / 32768.0):0.00} dBFS");
        Assert.True(peak > 32767 * AudioMixer.Ceiling * 0.9, "the limiter should hold the mix up at its ceiling, not crush it");
        Assert.True(mixer.LimiterGain < 0.5f);
    }

    [Fact]
    public void A_stop_and_a_pause_fade_instead_of_clicking_and_a_resumed_voice_goes_on()
    {
        var mixer = new AudioMixer();
        var clip = Tone(2f, 220f, 0.8f);
        int a = mixer.Start(clip, new VoiceParams(1f, 0f, 1f), loop: true);
        var before = Run(mixer, 2000);
        // The steepest step of the undisturbed tone is the yardstick: a fade may exceed it by no
        // more than 5 percent.
        float own = LargestStep(before);
        mixer.Stop(a);
        // The fade out is rendered by the blocks mixed after Stop, so the voice count is checked
        // only once these 4000 frames have run.
        var after = Run(mixer, 4000);
        Assert.True(LargestStep(after) <= own * 1.05f, $"{LargestStep(after)} against the tone's own {own}");
        Assert.Equal(0, mixer.VoicesSounding);

        int b = mixer.Start(clip, new VoiceParams(1f, 0f, 1f), loop: true);
        Run(mixer, 2000);
        mixer.Pause(b);
        var paused = Run(mixer, 4000);
        // The first 1000 frames, about 21 ms, hold the fade and are left out. The same skip is
        // used after Resume, to measure the voice once it is back at its level.
        Assert.True(Rms(paused, 1000).Left < 1e-3);
        mixer.Resume(b);
        var resumed = Run(mixer, 4000);
        Assert.True(Rms(resumed, 1000).Left > 0.3);
        Assert.True(LargestStep(resumed) <= own * 1.05f);
    }

    [Fact]
    public void Music_dips_under_a_voice_that_ducks_it_and_comes_back_after()
    {
        var mixer = new AudioMixer();
        mixer.Start(Tone(4f, 330f, 0.3f, channels: 2), new VoiceParams(1f, 0f, 1f, AudioChannel.Music), loop: true);
        Run(mixer, Rate / 2);
        // MusicDuck is 1 while nothing ducks the music and falls as it dips.
        Assert.Equal(1f, mixer.MusicDuck, 2);
        mixer.Start(Tone(0.3f, 150f, 0.6f), new VoiceParams(1f, 0f, 1f, Ducks: true), loop: false);
        // Reads the duck 0.2 s into a 0.3 s voice, while it still sounds. The two seconds mixed
        // afterwards cover the rest of the voice and the recovery.
        Run(mixer, Rate / 5);
        Assert.True(mixer.MusicDuck < 0.6f, $"{mixer.MusicDuck}");
        Run(mixer, Rate * 2);
        Assert.True(mixer.MusicDuck > 0.95f, $"{mixer.MusicDuck}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_sound_sent_to_the_place_rings_on_after_it_ends(float send, bool tail)
    {
        var mixer = new AudioMixer();
        // Passes the reverb preset with zero seconds elapsed, so the place is set before the voice
        // starts.
        mixer.EndFrame(0, ReverbPreset.Yard);
        mixer.Start(Tone(0.05f, 800f, 0.8f), new VoiceParams(1f, 0f, 1f, Send: send), loop: false);
        var pcm = Run(mixer, Rate);
        // From 150 ms on, the dry tone (50 ms) and the limiter's look-ahead are long over.
        var (l, r) = Rms(pcm, Rate * 15 / 100);
        Assert.Equal(tail, l + r > 2e-3);
        if (tail) Assert.NotEqual(l, r); // the tail is wide, not the same on both sides
    }

    [Fact]
    public void A_streamed_loop_comes_round_without_a_jump_and_mixing_allocates_nothing()
    {
        const int period = 480; // 100 Hz: whole cycles in the loop
        // 37 whole periods make 17,760 frames, so the last sample leads smoothly into the first
        // and any jump at the seam comes from the streaming.
        var samples = new float[period * 37 * 2];
        for (int i = 0; i < samples.Length / 2; i++) samples[2 * i] = samples[2 * i + 1] = 0.7f * MathF.Sin(2 * MathF.PI * i / period);
        var clip = AudioClip.Streamed("loop", Rate, 2, samples.Length / 2, () => new MemoryReader(samples, 2));
        var mixer = new AudioMixer();
        mixer.Start(clip, new VoiceParams(1f, 0f, 1f, AudioChannel.Music), loop: true);
        var first = Run(mixer, 4096);
        // 35,520 frames are twice the clip's length, so the seam is crossed twice. The 4096 frames
        // before lie inside the first pass and give the tone's own step.
        var pcm = Run(mixer, samples.Length); // several times round
        Assert.True(LargestStep(pcm) <= LargestStep(first) * 1.05f + 1e-4f);
        Assert.True(Rms(pcm).Left > 0.4);

        var shot = Tone(0.3f);
        var block = new short[2048];
        // 200 blocks of 800 frames, with a new voice every tenth block, so voices start, overlap
        // and end during the measured pass. Each block fills 1600 of the buffer's 2048 samples.
        void Play()
        {
            for (int i = 0; i < 200; i++)
            {
                if (i % 10 == 0) mixer.Start(shot, new VoiceParams(0.5f, 0.3f, 1.1f, Send: 0.5f, Muffle: 0.4f, Ducks: true), loop: false);
                mixer.Mix(800, block);
            }
        }
        // Once round first, as a fight's first frames are: the runtime's own first-use work (type set-up, the
        // faster recompile of a hot loop) may land on this thread and is not the mixer's.
        Play();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Without_a_device_the_mix_follows_real_time_exactly_into_its_file()
    {
        string path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var file = new WavFileOutput(path);
            var mixer = new AudioMixer(file);
            // At 48,000 frames a second each step of 1/60 s owes 800 frames, 72,000 in all.
            for (int i = 0; i < 90; i++) mixer.EndFrame(1.0 / 60, ReverbPreset.Street);
            Assert.Equal(90 * 800, file.Frames);
            // The file is read only after Shutdown, when its header must hold the final sizes.
            mixer.Shutdown();
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header, then 4 bytes a frame (two 16-bit channels). The size at offset 4
            // leaves out the first 8 bytes of the file; the one at offset 40 counts sample data
            // only, here 288,000.
            Assert.Equal(44 + 90 * 800 * 4, bytes.Length);
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(90 * 800 * 4, BitConverter.ToInt32(bytes, 40));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_audio_system_plays_through_whichever_backend_it_is_given_with_the_same_clock()
    {
        var s = Source();
        s.Clip = Clip("c", 0.5f);
        s.Play();
        // The backend changes while the source is playing, and the source must neither stop nor
        // start over: 0.52 s later it has ended.
        Audio.UseBackend(new AudioMixer());
        Assert.True(s.IsPlaying);
        Host.StepSeconds(0.52f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Serves a stream from an array. Read counts in frames while the position counts samples; it
    /// copies what fits or what is left, whichever is less, and returns 0 at the end until Rewind.
    /// </summary>
    private sealed class MemoryReader(float[] samples, int channels) : IAudioStreamReader
    {
        private int at;

        public int Read(Span<float> interleaved)
        {
            int frames = Math.Min(interleaved.Length / channels, (samples.Length - at) / channels);
            samples.AsSpan(at, frames * channels).CopyTo(interleaved);
            at += frames * channels;
            return frames;
        }

        public void Rewind() => at = 0;

        public void Dispose() { }
    }
}
