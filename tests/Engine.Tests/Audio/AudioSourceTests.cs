/*
 * Checks the playing time of sources and what reaches the audio device. Sources are started by
 * hand or by their first step, the host is stepped past or just short of the clip's end, and the
 * result is read both from the source and from the recording device, which should agree. The
 * second class covers what acts on all voices together: the hold during a game pause and the
 * master and channel volumes.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioFixture
{
    [Theory]
    [InlineData(1f, false, 0.48f, true)]
    [InlineData(1f, false, 0.52f, false)]
    [InlineData(2f, false, 0.23f, true)]
    [InlineData(2f, false, 0.27f, false)]
    [InlineData(0.5f, false, 0.98f, true)]
    [InlineData(1f, true, 5f, true)]
    public void A_source_plays_for_its_clip_length_divided_by_the_pitch_and_a_loop_until_stopped(float pitch, bool loop, float after, bool playing)
    {
        // A clip of 0.5 s lasts 0.5 / pitch: 0.25 s at pitch 2 and 1 s at pitch 0.5. The checks
        // lie 0.02 s to either side of the end, a little more than one frame at 60 steps a second.
        var s = Source();
        s.Clip = Clip("half", 0.5f);
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        Assert.True(s.IsPlaying);
        Host.StepSeconds(after);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(playing ? 1 : 0, Device.Playing.Count);
        if (loop)
        {
            // Five seconds hold ten lengths of 0.5 s. Each wrap is a Restart of the same voice, so
            // the device still has one entry.
            Assert.Equal(10, Device.Restarts);
            Assert.InRange(s.Time, 0f, 0.5f);
            s.Stop();
            Assert.False(s.IsPlaying);
            Assert.Empty(Device.Playing);
        }
    }

    [Fact]
    public void Clip_length_comes_from_frames_and_rate_whatever_the_sample_format()
    {
        Assert.Equal(0.5f, new AudioClip("f", new float[22050], 44100).Length);
        // With two channels 22050 samples make 11025 frames, and 11025 / 44100 = 0.25 s. Three
        // samples cannot be shared out between two channels, hence the exception below.
        Assert.Equal(0.25f, AudioClip.FromPcm16("s", new short[22050], 44100, channels: 2).Length);
        Assert.Equal(11025, AudioClip.FromPcm16("s", new short[22050], 44100, channels: 2).FrameCount);
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 44100, channels: 2));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var s = Source();
        s.Clip = Clip("loop", 1f);
        s.Loop = true;
        s.Play();
        var shot = Clip("shot", 0.3f);
        s.PlayOneShot(shot);
        Host.StepSeconds(0.1f);
        s.PlayOneShot(shot, 0.4f);
        Assert.Equal(3, Device.Playing.Count);
        // No voice has been removed yet, so the last entry is the newest shot, with the volume
        // passed to PlayOneShot.
        Assert.Equal(0.4f, Device.Playing.Values.Last().Last.Volume, 4);

        Host.StepSeconds(0.25f);   // the first shot is over, the second still sounds
        Assert.Equal(2, Device.Playing.Count);
        // At 0.45 s the second shot, started at 0.1 s and 0.3 s long, is over too, which leaves
        // the loop.
        Host.StepSeconds(0.1f);
        Assert.Single(Device.Playing);
        Assert.True(s.IsPlaying);

        // Play restarts the main clip only; Stop ends everything.
        s.PlayOneShot(shot);
        s.Play();
        // One restarted main voice and one shot: Play replaced the old main voice and did not cut
        // the shot.
        Assert.Equal(2, Device.Playing.Count);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Sound_keeps_real_time_while_game_time_is_frozen_and_pause_holds_it()
    {
        var s = Source();
        s.Clip = Clip("clip", 0.5f);
        s.Play();
        // Time scale 0 stops game time but not the sound's clock, which moves on by the 0.25 s
        // stepped.
        Time.TimeScale = 0f;
        Host.StepSeconds(0.25f);
        Assert.InRange(s.Time, 0.23f, 0.27f);
        s.Pause();
        Host.StepSeconds(1f);
        // A paused source still counts as playing. The 1 s spent paused uses up none of the clip,
        // so the 0.3 s after UnPause bring it from 0.25 s past its end at 0.5 s.
        Assert.True(s.IsPlaying);
        Assert.True(s.IsPaused);
        s.UnPause();
        Host.StepSeconds(0.3f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// The clip and the flag are set after AddComponent, so the choice to start has to wait for the
    /// first step. Without a clip nothing starts.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Play_on_awake_starts_a_clip_set_right_after_the_source_was_added(bool playOnAwake, bool clipSet, bool expected)
    {
        var s = new GameObject("scream").AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        if (clipSet) s.Clip = Clip("moan", 2f);
        Host.Step(1);
        Assert.Equal(expected, s.IsPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_warns_once_when_played()
    {
        var s = Source();
        s.Clip = Clip("clip", 2f);
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(Device.Playing);
        // Both calls on the inactive object must do nothing, and together they log one warning.
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.False(s.IsPlaying);
        Assert.Single(Log.Warnings);
    }

    [Fact]
    public void A_clip_played_at_a_point_lives_on_a_temporary_object_until_it_ends()
    {
        var src = AudioSource.PlayClipAtPoint(Clip("impact", 0.4f), new Vector3(3, 0, 4), 0.7f);
        var go = src.GameObject;
        Assert.Equal("One shot audio", go.Name);
        Assert.Equal(1f, src.SpatialBlend);
        Host.StepSeconds(0.3f);
        // The variable keeps its reference throughout; comparing with null turns true through the
        // type's own equality once the object has been destroyed.
        Assert.True(go != null);
        Host.StepSeconds(0.2f);
        Assert.True(go == null);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Pooled_point_clips_are_cut_at_their_release_time_and_reuse_one_object()
    {
        var clip = Clip("impact", 0.4f);
        // A low pitch would play 0.8 s; the release after the nominal 0.4 s cuts it.
        var first = AudioSource.PlayClipAtPoint(clip, new Vector3(3, 0, 4), 1f, 0.5f, 2f, clip.Length);
        var go = first.GameObject;
        Assert.Equal("One shot audio", go.Name);
        Assert.Equal((1f, 0.5f, 2f), (first.SpatialBlend, first.Pitch, first.MinDistance));
        Host.StepSeconds(0.3f);
        Assert.True(first.IsPlaying);
        Host.StepSeconds(0.2f);
        // With a release time the object is switched off and kept for reuse, where the shorter
        // overload above destroys it.
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, Audio.ActiveVoiceCount);

        var second = AudioSource.PlayClipAtPoint(clip, new Vector3(-1, 0, 0), 0.5f, 1f, 1f, clip.Length);
        // The same source comes back with its new position. It is then busy, so the overlapping
        // call has to get another one.
        Assert.Same(first, second);
        Assert.Equal(new Vector3(-1, 0, 0), second.Transform.Position);
        var overlapping = AudioSource.PlayClipAtPoint(clip, Vector3.Zero, 1f, 1f, 1f, clip.Length);
        Assert.NotSame(second, overlapping);
        Assert.Equal(2, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_template_copy_plays_on_its_own()
    {
        var template = Source("template");
        template.Clip = Clip("moan", 1f);
        template.Loop = true;
        template.Play();
        // Copied while the template is sounding: the copy takes over the settings but not the
        // running voice, and stopping one leaves the other alone.
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Play();
        template.Stop();
        Assert.True(copy.IsPlaying);
        Assert.Equal(1, Audio.ActiveVoiceCount);
    }
}

public sealed class AudioHoldTests : AudioFixture
{
    [Fact]
    public void Sounds_hold_where_they_are_through_a_pause_and_go_on_after_it()
    {
        var loop = Source("scream");
        loop.Clip = Clip("moan", 1f);
        loop.Loop = true;
        loop.Play();
        var shot = Source("gun");
        shot.Clip = Clip("shot", 0.3f);
        shot.Play();
        var paused = Source("own pause");
        paused.Clip = Clip("hum", 1f);
        paused.Play();
        Host.StepSeconds(0.1f);
        // This source is paused by its own call before the game pause, so that the end of the hold
        // can be told apart from the end of its own pause.
        paused.Pause();

        TimeStates.Pause();
        Host.Step();
        Assert.True(Audio.IsHolding);
        // The two held voices and the one that was already paused.
        Assert.Equal(3, Device.Paused.Count);
        var late = Source("started while paused");
        late.Clip = Clip("late", 0.2f);
        // A sound started during the hold is accepted but paused on the device as well, so it
        // loses none of its 0.2 s.
        late.Play();
        Host.StepSeconds(2f);
        Assert.True(shot.IsPlaying); // its clock stood still
        Assert.True(late.IsPlaying);
        Assert.Equal(4, Device.Paused.Count);

        TimeStates.Resume();
        Host.Step();
        Assert.False(Audio.IsHolding);
        Assert.Single(Device.Paused); // the source's own pause is kept
        Assert.True(paused.IsPaused);
        // The shot had 0.2 s left after playing for 0.1 s, and the late sound all of its 0.2 s, so
        // both end within these 0.3 s while the loop goes on.
        Host.StepSeconds(0.3f);
        Assert.False(shot.IsPlaying);
        Assert.False(late.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    /// <summary>
    /// Unlike TimeStates.Pause, a time scale of 0 does not hold the audio: the shot of 0.3 s runs
    /// out and the device is not left with a paused voice.
    /// </summary>
    [Fact]
    public void A_frozen_time_scale_alone_stops_no_sound()
    {
        var s = Source();
        s.Clip = Clip("shot", 0.3f);
        s.Play();
        Time.TimeScale = 0f;
        Host.StepSeconds(0.5f);
        Assert.False(s.IsPlaying);
        Assert.Empty(Device.Paused);
    }

    [Fact]
    public void Master_and_channel_volumes_reach_the_voices_already_sounding_each_on_its_own_channel()
    {
        var effect = Source("gun");
        effect.Clip = Clip("loop", 1f);
        effect.Loop = true;
        effect.Volume = 0.5f;
        var music = Source("music");
        music.Channel = AudioChannel.Music;
        music.Clip = effect.Clip;
        music.Loop = true;
        effect.Play();
        music.Play();
        Host.Step();
        // The effect is played first on a fresh device and gets handle 0, the music handle 1;
        // swapping the two Play calls would swap the readings.
        float Heard(AudioSource s) => Device.Playing[s == effect ? 0 : 1].Last.Volume;
        Assert.Equal(0.5f, Heard(effect), 4);
        Assert.Equal(1f, Heard(music), 4);

        Audio.MasterVolume = 0.5f;
        Audio.MusicVolume = 0.2f;
        Host.Step();
        // The source, master and channel volumes multiply: 0.5 × 0.5 × 1 = 0.25 for the effect and
        // 1 × 0.5 × 0.2 = 0.1 for the music.
        Assert.Equal(0.25f, Heard(effect), 4);
        Assert.Equal(0.1f, Heard(music), 4);

        Audio.EffectsVolume = 0f;
        // A volume that is not a number must come out as silence and not reach the device as NaN.
        Audio.MusicVolume = float.NaN;
        Host.Step();
        Assert.Equal(0f, Heard(effect));
        Assert.Equal(0f, Heard(music));
        Assert.True(effect.IsPlaying); // silenced, not stopped
    }
}
