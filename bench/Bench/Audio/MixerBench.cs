using BenchmarkDotNet.Attributes;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Audio;

/// <summary>
/// One fight frame of the mixer (800 frames at 60 fps): the place's three music layers and its air
/// streamed from their files, and <see cref="Voices"/> effects (shots, moans, steps) sounding at once,
/// panned, muffled, sent to the reverb, the gunfire ducking the music, through the limiter.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private AudioMixer mixer = null!;
    private readonly short[] block = new short[1600];
    private AudioClip[] effects = null!;
    private int frame;

    [Params(8, 32, 64)]
    public int Voices { get; set; }

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The content's sounds and the log belong to a world: a host makes one current.
        host = new HeadlessHost();
        mixer = new AudioMixer();
        mixer.EndFrame(0, ReverbPreset.Downtown);
        var music = MusicLibrary.Theme(AmbienceKind.Downtown)!;
        foreach (var clip in new[] { music.Calm, music.Fight, music.Boss, MusicLibrary.Ambience(AmbienceKind.Downtown) })
            mixer.Start(clip!, new VoiceParams(0.5f, 0f, 1f, AudioChannel.Music), loop: true);
        var weapons = WeaponSounds.Prepare();
        var creatures = GameSounds.Prepare(null).VoiceOf("shambler");
        effects = [.. weapons.Gun(1).Shots.Clips, .. creatures.Idle.Clips, .. creatures.Steps[0].Clips, .. weapons.FleshImpact];
        for (int i = 0; i < Voices; i++) StartOne(i);
        for (int i = 0; i < 120; i++) mixer.Mix(800, block);
    }

    private void StartOne(int i) =>
        mixer.Start(effects[i % effects.Length], new VoiceParams(0.3f, (i % 7 - 3) / 3f, 0.9f + 0.01f * (i % 20), Send: 0.4f, Muffle: (i % 5) / 5f, Ducks: i % 4 == 0), loop: true);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public short FightFrame()
    {
        mixer.Mix(800, block);
        return block[frame++ & 1023];
    }
}
