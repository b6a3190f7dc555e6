/*
 * Checks the looped music and ambience clips sample by sample, then the player that mixes them.
 * Loops lists the clip names and ReadAll turns each stream into one array for the loudness and
 * seam checks. The mixing tests build a bare MusicPlayer in a HeadlessHost, find its voices by
 * their clip and read their volumes after some seconds of easing. Zombie list, time scale and
 * music switch are static, so the tests that change them restore them in a finally block.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>The music and the places' air: streamed loops that come round without a seam, and layers that follow the fight.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// One menu loop, and for each ambience kind its air and three layers. A kind added to the enum
    /// is tested without a change here, and fails until its four clips exist.
    /// </summary>
    public static TheoryData<string> Loops()
    {
        var d = new TheoryData<string> { "music/menu" };
        foreach (var k in Enum.GetValues<AmbienceKind>())
        {
            string place = MusicLibrary.PlaceName(k);
            d.Add("ambience/" + place);
            foreach (var layer in new[] { "calm", "fight", "boss" }) d.Add($"music/{place}/{layer}");
        }
        return d;
    }

    private static float[] ReadAll(AudioClip clip)
    {
        using var reader = clip.OpenStream();
        // The buffer has room for 16 frames more than the clip claims, so a stream that runs too
        // long gives a wrong total below instead of being cut off unnoticed.
        var all = new float[(clip.FrameCount + 16) * clip.Channels];
        int at = 0, got;
        while ((got = reader.Read(all.AsSpan(at))) > 0) at += got * clip.Channels;
        // Read counts frames while the array counts samples, hence the multiplication by the
        // channels on both sides.
        Assert.Equal(clip.FrameCount * clip.Channels, at);
        return all[..at];
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_loop_is_streamed_heard_and_comes_round_without_a_click(string name)
    {
        var clip = SoundBank.Stream(name);
        Assert.NotNull(clip);
        Assert.True(clip!.IsStreamed);
        Assert.InRange(clip.Length, 6f, 40f);
        var s = ReadAll(clip);
        int ch = clip.Channels;
        double sum = 0;
        float largest = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            // Samples are interleaved, so the same channel one frame back is ch places back: in
            // stereo s[5] is compared with s[3]. The first frame has nothing before it and is
            // skipped.
            if (i >= ch) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - ch]));
        }
        Assert.True(Math.Sqrt(sum / s.Length) > 0.005, "too quiet to hear");
        // The step from the last frame back to the first is one the loop makes anyway, and never a click.
        for (int c = 0; c < ch; c++)
        {
            // Channel c of the last frame against channel c of the first: with 2 channels and 1000
            // samples, s[0] meets s[998] and s[1] meets s[999].
            float seam = MathF.Abs(s[c] - s[s.Length - ch + c]);
            Assert.True(seam <= largest && seam < 0.5f, $"a {seam:0.000} jump at the loop, the loop's own are up to {largest:0.000}");
        }
    }

    [Fact]
    public void The_layers_follow_the_fight_and_every_voice_is_on_the_music_or_ambience_bus()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        player.layers = MusicLibrary.Theme(AmbienceKind.Yard);
        player.ambience = MusicLibrary.Ambience(AmbienceKind.Yard);
        host.Step(2);
        var voices = player.GameObject.GetComponents<AudioSource>();
        Assert.All(voices, v => Assert.Contains(v.Channel, new[] { AudioChannel.Music, AudioChannel.Ambience }));
        var calm = voices.Single(v => v.Clip == player.layers!.Calm);
        var fight = voices.Single(v => v.Clip == player.layers!.Fight);
        // Both layers play from the start and only their volumes change, so the quiet one is
        // already running when the fight needs it.
        Assert.True(calm.IsPlaying && fight.IsPlaying);
        host.StepSeconds(4f);
        Assert.True(fight.Volume < 0.05f && calm.Volume > 0.4f, $"calm {calm.Volume}, fight {fight.Volume}");

        var zombies = new List<Enemy>();
        for (int i = 0; i < 6; i++) zombies.Add(new GameObject("Zombie").AddComponent<Enemy>());
        LevelManager.activeZombies.AddRange(zombies);
        try
        {
            host.StepSeconds(4f);
            // The bounds lie apart from the calm ones above, so the layers must really have
            // crossed: fight from under 0.05 to over 0.45, calm from over 0.4 to under 0.35.
            Assert.True(fight.Volume > 0.45f && calm.Volume < 0.35f, $"calm {calm.Volume}, fight {fight.Volume}");
            // Frozen game time (a pause, the result panel) does not stop the layers easing.
            LevelManager.activeZombies.Clear();
            Time.TimeScale = 0f;
            host.StepSeconds(5f);
            Assert.True(fight.Volume < 0.1f);
        }
        finally
        {
            Time.TimeScale = 1f;
            LevelManager.activeZombies.Clear();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_fight_is_decided_the_layers_fall_away_under_its_sting(bool won)
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("UI").AddComponent<UIManager>();
        // Both panels start hidden, so that showing one of them below is the only thing that
        // decides the fight.
        ui.winPanel = new GameObject("Win");
        ui.failPanel = new GameObject("Fail");
        ui.winPanel.SetActive(false);
        ui.failPanel.SetActive(false);
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        player.layers = MusicLibrary.Theme(AmbienceKind.Suburb);
        player.winSting = MusicLibrary.WinSting;
        player.loseSting = MusicLibrary.LoseSting;
        host.StepSeconds(3f);
        var voices = player.GameObject.GetComponents<AudioSource>();
        var calm = voices.Single(v => v.Clip == player.layers!.Calm);
        Assert.True(calm.Volume > 0.3f);
        // A playing voice without a clip is how a sting is recognised. None may sound before the
        // decision, or the check after it would prove nothing.
        Assert.DoesNotContain(voices, v => v.Clip is null && v.IsPlaying);

        (won ? ui.winPanel : ui.failPanel).SetActive(true);
        host.StepSeconds(3f);
        Assert.Contains(voices, v => v.Clip is null && v.IsPlaying); // the sting, a one-shot on its own voice
        Assert.True(calm.Volume < 0.1f, $"{calm.Volume}");
    }

    [Fact]
    public void A_run_that_cannot_be_heard_opens_no_music()
    {
        // With the switch off each lookup gives null instead of a clip, and a caller must be ready
        // for that.
        MusicLibrary.Enabled = false;
        try
        {
            Assert.Null(MusicLibrary.MenuTheme);
            Assert.Null(MusicLibrary.Theme(AmbienceKind.Downtown));
            Assert.Null(MusicLibrary.Ambience(AmbienceKind.Downtown));
        }
        finally
        {
            MusicLibrary.Enabled = true;
        }
    }
}
