using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>The desktop player's pause and ads, played headless from input scripts.</summary>
public sealed class ShellRunTests
{
    /// <summary>
    /// A part of the line logged for an attack. Its absence shows a held fight, its return a
    /// running one.
    /// </summary>
    private const string Attack = "Zombie attacked the player";

    /// <summary>
    /// Checks the exit code and the absence of warnings and errors for its callers; more goes at
    /// the end of the arguments.
    /// </summary>
    private static string[] Run(string dir, string script, params string[] more)
    {
        string[] args = ["--headless", "--scene", "GamePlay", "--seed", "1", "--input", script, "--data-dir", dir, .. more];
        var r = AppProcess.Run(args);
        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        return log;
    }

    /// <summary>
    /// The result counts from the start of the log, not from the given position, so it can be
    /// passed on as the next start. A -1 can't: FindIndex throws on a negative start.
    /// </summary>
    private static int IndexOf(string[] log, string text, int from = 0)
        => Array.FindIndex(log, from, l => l.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData("{\"t\":3,\"key\":\"Escape\"}")]
    [InlineData("{\"t\":3,\"focus\":false}")]
    public void A_fight_paused_at_three_seconds_with_nobody_shooting_loses_nothing_for_a_minute(string pause)
    {
        string dir = AppProcess.NewDataDir();
        // Paused at 3 s, the fight is held for the remaining 60.5 s.
        var log = Run(dir, Script(dir, pause), "--quit-after", "63.5");
        int paused = IndexOf(log, "[Message] Game paused");
        Assert.True(paused >= 0, "the fight was paused");
        // Searched only from the pause on, as an attack before it would be no fault of the pause.
        Assert.Equal(-1, IndexOf(log, Attack, paused));
        Assert.Equal(-1, IndexOf(log, "Player died!"));
        Assert.Equal(-1, IndexOf(log, "Game resumed"));
    }

    [Fact]
    public void After_a_death_play_again_brings_an_interstitial_over_the_restarted_level_and_no_blow_lands_under_it()
    {
        string dir = AppProcess.NewDataDir();
        // A player who has won the first level: a new one is spared interstitials.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"int":{"UnlockedLevels":2}}""");
        var log = Run(dir, Script(dir,
                "{\"t\":20,\"click\":\"Close ✕\"}", // the defeat's own interstitial
                "{\"t\":30,\"click\":\"PLAY AGAIN\"}",
                "{\"t\":45,\"click\":\"Close ✕\"}"),
            "--ad-interval", "0", "--quit-after", "80");

        int died = IndexOf(log, "Player died!");
        Assert.True(died >= 0, "nobody shot: the zombies won");
        int defeatAdClosed = IndexOf(log, "Interstitial dismissed", died);
        // PLAY AGAIN asks for its interstitial in the same call that asks for the level again: the ad opens
        // first and the level is built under it.
        int shown = IndexOf(log, "[Message] Ad shown: interstitial", defeatAdClosed);
        int restarted = IndexOf(log, "[LevelHandler] Loaded CurrentLevel = 0", shown);
        int closed = IndexOf(log, "Interstitial dismissed", restarted);
        Assert.True(defeatAdClosed > died && shown > defeatAdClosed && restarted > shown && closed > restarted, "death, PLAY AGAIN with its ad, the level restarted under it, the ad closed");
        Assert.Equal(-1, Array.FindIndex(log, restarted, closed - restarted, l => l.Contains(Attack, StringComparison.Ordinal)));
        // Once it closed the fight went on: the zombies came again.
        Assert.True(IndexOf(log, Attack, closed) > closed);
    }
}
