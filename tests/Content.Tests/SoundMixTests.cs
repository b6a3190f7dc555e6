/*
 * Renders game sounds through the real mixer into a temporary WAV file and measures the samples
 * that come out. The constructor installs the mixer as the audio backend before any sound source
 * is made; each test then places a listener and its sources, steps the host to produce sound, and
 * calls Heard. Heard replaces the backend to close the file, so it ends the recording and belongs
 * after the last step. One test compares the energy of the two channels, the other the highest
 * peak and the limiter's gain.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>The game's own sound builders heard through the mixer into a WAV file, read back.</summary>
public sealed class SoundMixTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random part of the name keeps tests and runs that overlap from writing to the same file.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), $"lw-mix-{Guid.NewGuid():N}.wav");
    private readonly WavFileOutput file;

    public SoundMixTests()
    {
        file = new WavFileOutput(path);
        AudioSystem.Of(host.Runtime).UseBackend(new AudioMixer(file));
    }

    public void Dispose()
    {
        host.Dispose();
        // The file is deleted after the host is gone, since a test that stopped before Heard still
        // has the mixer writing to it. Delete does not complain if the file is missing.
        File.Delete(path);
    }

    private static AudioListener Ears()
    {
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(0, 1.6f, 0); // facing +Z: left is −X
        return ears;
    }

    /// <summary>The mix so far, as (left, right) floats.</summary>
    private (float[] L, float[] R) Heard()
    {
        AudioSystem.Of(host.Runtime).UseBackend(new SilentAudioBackend()); // closes the file
        var clip = WavFile.Load("mix", File.ReadAllBytes(path));
        Assert.Equal((AudioMixer.SampleRate, 2), (clip.SampleRate, clip.Channels));
        var s = clip.Samples;
        var l = new float[clip.FrameCount];
        var r = new float[clip.FrameCount];
        // Samples are interleaved, one left and one right per frame: frame 3 sits at indices 6 and
        // 7.
        for (int i = 0; i < l.Length; i++)
        {
            l[i] = s[2 * i];
            r[i] = s[2 * i + 1];
        }
        return (l, r);
    }

    private static double Energy(float[] x)
    {
        // Summed in double because a recording adds up a great many tiny squares, which a float
        // total would start to lose. The sum is not divided by length, so compare only arrays of
        // equal length or against a floor.
        double e = 0;
        foreach (float v in x) e += v * v;
        return e;
    }

    [Fact]
    public void A_zombie_on_the_left_is_heard_louder_on_the_left()
    {
        Ears();
        var point = new GameObject("Spawn").Transform;
        point.Position = new Vector3(-7f, 0f, 2f);
        var zombie = new ZombieFactory(GameSounds.Prepare(null)).CreateTemplate(GameContent.Current.FightingKinds[0], point);
        // Placed before it is activated, so that its first moan already comes from the left.
        zombie.Transform.Position = point.Position;
        zombie.SetActive(true);
        var voice = zombie.GetComponent<ZombieVoice>()!;
        host.StepSeconds(12f); // several moans
        var (l, r) = Heard();
        // The floor comes first: in near silence the ratio below would say nothing about
        // direction.
        Assert.True(Energy(l) > 1e-3, "the zombie was not heard");
        // A ratio of 2.5 in energy is about 4 dB between the ears.
        Assert.True(Energy(l) > 2.5 * Energy(r), $"left {Energy(l):0.000}, right {Energy(r):0.000}");
        Assert.NotNull(voice.voice);
    }

    [Fact]
    public void The_limiter_holds_at_the_boss_fights_loudest_the_roar_over_fire_and_the_boss_layer()
    {
        Ears();
        var point = new GameObject("Lair").Transform;
        point.Position = new Vector3(2f, 0f, 8f);
        var boss = new ZombieFactory(GameSounds.Prepare(null)).CreateTemplate(GameContent.Current.Boss!, point);
        boss.Transform.Position = point.Position;
        var music = new GameObject("Music").AddComponent<MusicPlayer>();
        music.layers = MusicLibrary.Theme(AmbienceKind.Downtown);
        music.ambience = MusicLibrary.Ambience(AmbienceKind.Downtown);
        AudioSystem.Of(host.Runtime).Place = ReverbPreset.Downtown;
        // The music and the place get going before the boss arrives, so its roar lands on a mix
        // that is already playing.
        host.Step(2);
        boss.SetActive(true); // it roars as it arrives, flat and ducking the music

        // The loudest gun as the player holds it, fired as fast as it goes, with every other gun's shot over it.
        var weapons = WeaponSounds.Prepare();
        var gun = new GameObject("Gun").AddComponent<AudioSource>();
        gun.PlayOnAwake = false;
        gun.DucksMusic = true;
        gun.ReverbSend = 0.55f;
        gun.Volume = 0.42f;
        var mixer = AudioSystem.Of(host.Runtime).Mixer!;
        float lowestGain = 1f;
        for (int f = 0; f < 240; f++)
        {
            // A volley every sixth frame makes 40 volleys in the 240 frames, each firing all the
            // guns through one source.
            if (f % 6 == 0)
                for (int g = 0; g < weapons.Guns.Length; g++) weapons.Gun(g).Shots.PlayOn(gun);
            host.Step(1);
            // The lowest gain is kept, not the last, because the limiter lets go again between
            // volleys. A gain of 1 means it is not working at all.
            lowestGain = MathF.Min(lowestGain, mixer.LimiterGain);
        }
        Assert.True(BossZombie.Current != null, "the boss did not arrive");
        var (l, r) = Heard();
        float peak = 0f;
        for (int i = 0; i < l.Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(l[i]), MathF.Abs(r[i])));
        // Guards the peak check below, which a quiet mix would pass without any limiting. A gain
        // of 0.8 is a cut of about 2 dB.
        Assert.True(lowestGain < 0.8f, $"the moment was not loud enough to test the limiter (lowest gain {lowestGain})");
        // The ceiling is −1 dBFS, which is 10^(−1/20), or about 0.891 of full scale.
        Assert.True(peak <= MathF.Pow(10f, -1f / 20f), $"peak {20 * MathF.Log10(peak):0.00} dBFS");
    }
}
