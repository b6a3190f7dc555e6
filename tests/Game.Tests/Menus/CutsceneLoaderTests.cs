/*
 * Checks how CutsceneLoader chooses between playing the cutscene and going straight to the fight,
 * based on the stored CurrentLevel. The constructor registers a GamePlay scene so that the load
 * has a target. Each test then adds the loader, reads the captured log for the choice made, and
 * steps frames until the active scene changes.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class CutsceneLoaderTests : IDisposable
{
    private readonly HostScope scope = new(new HostOptions { FrameTime = 0.25f });

    public CutsceneLoaderTests() => scope.Host.Scenes.Register("GamePlay", () => new GameObject("Level"));

    public void Dispose() => scope.Dispose();

    private string Active => scope.Host.Scenes.ActiveSceneName;

    [Fact]
    public void The_first_level_plays_the_cutscene_for_its_duration_then_loads_the_fight()
    {
        // Nothing is stored here, so the level counts as 0, which the log shows as Level 1.
        new GameObject("Loader").AddComponent<CutsceneLoader>();
        Assert.True(scope.Capture.Contains("[CutsceneLoader] Level 1 selected → Playing cutscene..."));
        // 39 frames of 0.25 s end one frame short of 10 s; the single step after them completes
        // the wait.
        scope.StepSeconds(9.75f);
        Assert.NotEqual("GamePlay", Active);
        scope.Step();
        Assert.Equal("GamePlay", Active);
    }

    [Theory]
    [InlineData(2, "3")]
    [InlineData(1, "2")]
    [InlineData(-4, "-3")]
    public void Any_other_level_skips_the_cutscene_in_the_same_frame(int level, string shown)
    {
        // The level has to be stored before the component is added, because the choice is logged
        // during AddComponent, before any frame runs. The log shows the stored number plus one, so
        // 2 appears as 3 and -4 as -3.
        Prefs.SetInt("CurrentLevel", level);
        new GameObject("Loader").AddComponent<CutsceneLoader>();
        Assert.Equal(1, scope.Capture.Count("[CutsceneLoader] Skipping cutscene for Level " + shown));
        scope.Step();
        Assert.Equal("GamePlay", Active);
        Assert.False(scope.Capture.Contains("Playing cutscene"));
    }
}
