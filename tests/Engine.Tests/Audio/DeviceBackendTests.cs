/*
 * Opens the machine's audio device and swaps backends under the running audio system. The first
 * test branches on IsAudible, so one machine exercises either the silent fallback or the real
 * voices, not both. The second starts a source on the fixture's backend, then replaces that
 * backend before stepping the clock.
 */
using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.Engine.Tests.Audio;

public sealed class DeviceBackendTests : AudioFixture
{
    [Fact]
    public void Opening_the_device_never_fails_and_without_one_falls_back_to_silence_with_one_warning()
    {
        var backend = RaylibAudioBackend.Open();
        try
        {
            var clip = Synth.Click().ToClip("click");
            if (!backend.IsAudible)
            {
                Assert.IsType<SilentAudioBackend>(backend);
                Assert.Single(Log.Warnings);
                Assert.Equal(-1, backend.Start(clip, new VoiceParams(1f, 0f, 1f), false));
                return;
            }
            // A device: voices of one clip overlap on aliases and their handles are reused.
            int a = backend.Start(clip, new VoiceParams(0f, 0f, 1f), false);
            int b = backend.Start(clip, new VoiceParams(0f, 0f, 1f), false);
            Assert.True(a >= 0 && b >= 0 && a != b);
            backend.Stop(a);
            // Stopping a frees its handle while b keeps its own, so the next start must return a's
            // number again.
            Assert.Equal(a, backend.Start(clip, new VoiceParams(0f, 0f, 1f), false));
            Assert.Empty(Log.Warnings);
        }
        finally
        {
            backend.Shutdown();
        }
    }

    [Fact]
    public void The_audio_system_plays_through_whichever_backend_it_is_given_with_the_same_clock()
    {
        var s = Source();
        s.Clip = Clip("c", 0.5f);
        s.Play();
        Audio.UseBackend(new SilentAudioBackend());
        Assert.True(s.IsPlaying);
        // 0.52 s steps just past the 0.5 s clip, so the source must stop on stepped time alone.
        Host.StepSeconds(0.52f);
        Assert.False(s.IsPlaying);
    }
}
