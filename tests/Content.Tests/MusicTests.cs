/*
 * Checks the music clips as raw samples and then the player that mixes them. The sample test runs
 * once per clip name, and Clip turns that name back into the library's clip. The mixing test
 * builds a bare host with one MusicPlayer and changes the static list of active zombies and the
 * time scale to see the fight voice rise and fall. The last test flips the library's static
 * Enabled switch and must put it back, because other tests in the process read the same switch.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>The music and the places' air: loops that play without a seam, on the music channel, eased to the fight.</summary>
public sealed class MusicTests
{
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string> { "menu", "fight" };
        // Taking the names from the enum means a new AmbienceKind is tested without touching this
        // list.
        foreach (var k in Enum.GetValues<AmbienceKind>()) d.Add(k.ToString());
        return d;
    }

    private static AudioClip Clip(string name) => name switch
    {
        "menu" => MusicLibrary.MenuTheme!,
        "fight" => MusicLibrary.FightLoop!,
        _ => MusicLibrary.Ambience(Enum.Parse<AmbienceKind>(name))!,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_loop_is_heard_and_comes_round_without_a_click(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, 6f, 30f);
        double sum = 0;
        // One shorter than the samples, as it holds the differences between neighbours; the wrap
        // from last to first is kept out and judged separately.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            Assert.InRange(s[i], -1f, 1f);
            if (i > 0) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }
        Assert.True(Math.Sqrt(sum / s.Length) > 0.02, "too quiet to hear");
        Array.Sort(steps);
        // The steps are sorted, so this is the 99.9th percentile: of 300,000 steps about 300 are
        // larger. Using the maximum instead would let one stray spike in the clip excuse an
        // equally large jump at the loop.
        float typical = steps[(int)(steps.Length * 0.999)];
        // The step from the last sample back to the first is one the clip makes anyway.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"a {MathF.Abs(s[0] - s[^1]):0.000} jump at the loop, the clip's own are up to {typical:0.000}");
    }

    [Fact]
    public void The_fight_loop_swells_while_zombies_are_about_and_every_voice_is_on_the_music_channel()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        player.fight = MusicLibrary.FightLoop;
        player.ambience = MusicLibrary.Ambience(AmbienceKind.Yard);
        host.Step(2);
        var voices = player.GameObject.GetComponents<AudioSource>();
        Assert.All(voices, v => Assert.Equal(AudioChannel.Music, v.Channel));
        var fight = voices.Single(v => v.Clip == player.fight);
        // The loop already plays with no zombies about; only its volume tells rest from fight, so
        // it needs no start when they arrive.
        Assert.True(fight.IsPlaying);
        host.StepSeconds(4f);
        float rest = fight.Volume;
        Assert.InRange(rest, 0f, 0.1f);

        var zombie = new GameObject("Zombie").AddComponent<Enemy>();
        // The zombie is put on the list by hand because no level runs here to register it. The
        // list is static, so it has to be emptied again, which the pause step below does.
        LevelManager.activeZombies.Add(zombie);
        host.StepSeconds(4f);
        Assert.True(fight.Volume > 0.35f, $"{fight.Volume}");
        // Frozen game time (a pause, the result panel) does not stop the music easing.
        LevelManager.activeZombies.Clear();
        Time.TimeScale = 0f;
        host.StepSeconds(4f);
        // Set back before the assertion, so a failure there does not leave the static time scale
        // at zero.
        Time.TimeScale = 1f;
        Assert.True(fight.Volume < 0.1f);
    }

    [Fact]
    public void A_run_that_cannot_be_heard_makes_no_music()
    {
        MusicLibrary.Enabled = false;
        try
        {
            Assert.Null(MusicLibrary.MenuTheme);
            Assert.Null(MusicLibrary.FightLoop);
            Assert.Null(MusicLibrary.Ambience(AmbienceKind.Downtown));
        }
        finally
        {
            MusicLibrary.Enabled = true;
        }
    }
}
