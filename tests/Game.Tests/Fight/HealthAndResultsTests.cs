/*
 * Covers what follows a player's death or the end of a wave: damage and health limits, the delayed
 * fail panel, the exits from a result screen, and the red flash of pain. A hit goes to the Health
 * component, which reports a death to the result screens; these let the world run on for about 5
 * s, then show the panel and set the shared Time.TimeScale to 0. Each exit has to set it back to 1
 * before the next scene loads.
 */
using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class HealthAndResultsTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s the long waits take few steps, but times can only be checked to about
    /// one frame.
    /// </summary>
    private readonly FightFixture f = new(frameTime: 0.1f);

    public void Dispose() => f.Dispose();

    [Fact]
    public void Ten_hits_of_10_kill_once_and_a_hit_on_the_dead_reports_again()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        f.AddResultScreens();
        f.Host.Step();
        // Nine hits of 10 leave 10 of the 100 health, so the player must still be alive here.
        for (int i = 0; i < 9; i++) f.Health.TakeDamage(10);
        Assert.False(f.Log.Contains("Player died!"));
        f.Health.TakeDamage(10);
        Assert.Equal(0, f.Health.currentHealth);
        Assert.Equal(1, f.Log.Count("Player died!"));
        f.Health.TakeDamage(50);
        Assert.Equal(0, f.Health.currentHealth);
        Assert.Equal(2, f.Log.Count("Player died!"));
        // The world goes on round the fallen player until the fail panel comes.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Ui.playerDown);
        // Negative damage heals: 0 - (-30) gives 30, even for a player who is down.
        f.Health.TakeDamage(-30);
        Assert.Equal(30, f.Health.currentHealth);
        // 30 - int.MinValue is 2147483678, which is 31 more than an int can hold, so the result
        // has to be capped at int.MaxValue.
        f.Health.TakeDamage(int.MinValue); // would wrap round to a death
        Assert.Equal(int.MaxValue, f.Health.currentHealth);
        Assert.Equal(2, f.Log.Count("Player died!"));
    }

    [Fact]
    public void A_death_without_a_result_screen_is_an_error_not_a_crash()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        f.Host.Step();
        f.Health.TakeDamage(500);
        Assert.Single(f.Log.Errors);
    }

    [Fact]
    public void The_world_goes_on_after_a_death_until_the_fail_panel_comes_and_freezes_it()
    {
        f.AddPlayer(Vector3.Zero, withMover: false);
        f.AddResultScreens();
        var label = new GameObject("FailCoins").AddComponent<Text>();
        f.Ui.failCoinText = label;
        Data.PlayerCoins = -7;
        f.Host.Step();
        float before = Time.GameTime;
        f.Ui.OnPlayerDied();
        f.Host.StepSeconds(2f);
        f.Ui.OnPlayerDied(); // a second report while the view falls starts nothing more
        // 2 s and 2.9 s make 4.9 s, just short of the panel; the next 0.2 s passes the 5 s mark.
        // Had the second report restarted the wait, the panel would not come until about 7 s.
        f.Host.StepSeconds(2.9f);
        Assert.False(f.FailPanel.ActiveSelf);
        // Game time has to advance by nearly the full wait, which shows that the world was not
        // frozen or slowed meanwhile.
        Assert.InRange(Time.GameTime - before, 4.8f, 5f);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.FailPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("-7", label.Value);
        f.Host.StepSeconds(3f);
        Assert.True(f.FailPanel.ActiveSelf);
        Assert.DoesNotContain(f.Log.Entries, e => e.Text.Contains("Error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    [InlineData("next")]
    public void Every_exit_restores_time_and_loads_a_scene(string exit)
    {
        f.Host.Scenes.Register("MainMenu", () => { });
        f.Host.Scenes.Register("Arena", () => { });
        f.Host.Scenes.LoadSceneNow("Arena");
        f.AddResultScreens();
        new GameObject("Handler").AddComponent<LevelHandler>().levelParents = [new GameObject("L0")];
        f.Host.Step();
        // Stands for the freeze that a result panel leaves behind.
        Time.TimeScale = 0f;
        switch (exit)
        {
            case "restart": f.Ui.RestartScene(); break;
            case "home": f.Ui.MainMenu("MainMenu"); break;
            default: f.Ui.OnNextButtonClicked(); break;
        }
        Assert.Equal(1f, Time.TimeScale);
        // Read after the exit was called and before the next frame: the exit only asks for the
        // scene, and the step below loads it, once.
        int loads = f.Host.Scenes.LoadCount;
        f.Host.Step();
        Assert.Equal(loads + 1, f.Host.Scenes.LoadCount);
        Assert.Equal(exit == "home" ? "MainMenu" : "Arena", f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_wave_end_that_is_not_the_level_end_only_logs()
    {
        f.AddResultScreens();
        var d = new GameObject("Level").AddComponent<LevelManager>();
        d.waves = [new LevelManager.Wave()];
        f.Host.Step();
        // The wave has no zombies and the level is not complete, so the call must stop at the log
        // line. The 6 s that follow give a delayed win panel time to show itself.
        f.Ui.OnAllZombiesKilled();
        Assert.True(f.Log.Contains("Wave complete, not level — no win panel yet."));
        f.Host.StepSeconds(6f);
        Assert.False(f.WinPanel.ActiveSelf);
    }

    [Fact]
    public void Pain_fade_jumps_near_the_peak_then_falls_to_transparent_in_game_time()
    {
        var go = new GameObject("Pain");
        var image = go.AddComponent<Image>();
        var fade = go.AddComponent<PainFade>();
        f.Host.Step();
        // StartRoutine runs the fade up to its first wait straight away, so the colour can be
        // checked before any frame is stepped.
        fade.StartRoutine(fade.FadeIn(new Color(1, 0, 0, 2f), 1f));
        Assert.InRange(image.Color.A, 0.85f, 1f); // nearly the peak at once; alpha above 1 peaks at 1
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, image.Color.A);
        // A fade of zero length must end transparent within the same call, without dividing by its
        // duration into a bad alpha.
        fade.StartRoutine(fade.FadeIn(new Color(1, 0, 0, 1f), 0f));
        Assert.Equal(0f, image.Color.A);
    }
}
