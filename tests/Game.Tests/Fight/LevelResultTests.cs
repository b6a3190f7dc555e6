/*
 * Checks how a won level is judged: the grade from the score, the count of shots, hits and
 * headshots, and the result that is logged, stored and shown. Level() builds a one-zombie level
 * and Win() enters the shots in FightStats by hand before it kills that zombie; the director then
 * completes the level and LevelResult writes the outcome. FightStats and Prefs are static, so the
 * counts and the stored grade are shared state. The host must be stepped between Level() and
 * Win(), or there is no zombie to kill.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class LevelResultTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The grade depends on score divided by kill points: S from 2.8, A from 2.2, B from 1.6, each
    /// limit included, and C below that. The rows sit on a limit or one point under it; 0 against 0
    /// must give C and not fail on the division.
    /// </summary>
    [Theory]
    [InlineData(2800, 1000, LevelGrade.S)]
    [InlineData(2799, 1000, LevelGrade.A)]
    [InlineData(2200, 1000, LevelGrade.A)]
    [InlineData(1600, 1000, LevelGrade.B)]
    [InlineData(1599, 1000, LevelGrade.C)]
    [InlineData(1000, 1000, LevelGrade.C)]  // the kills alone, no headshot, no bonus
    [InlineData(0, 0, LevelGrade.C)]        // nothing killed
    public void The_grade_follows_the_score_against_what_the_kills_alone_were_worth(long score, long killPoints, int grade)
    {
        Assert.Equal(grade, new ScoreRules().GradeOf(score, killPoints));
    }

    /// <summary>
    /// Stored values outside 1 to 4 read as a dash: 0 is what an unplayed level returns, 7 an
    /// impossible value.
    /// </summary>
    [Theory]
    [InlineData(0, "-")]
    [InlineData(1, "C")]
    [InlineData(4, "S")]
    [InlineData(7, "-")]
    public void A_stored_grade_reads_as_its_letter(int grade, string letter) => Assert.Equal(letter, LevelGrade.Letter(grade));

    [Fact]
    public void The_pellets_of_one_shot_make_one_hit_and_every_head_counts()
    {
        FightStats.Reset();
        // CountShot returns a number for the shot, and hits are tied to it. Three pellets with the
        // same number therefore make one hit, although the head among them came second.
        int shotgun = FightStats.CountShot();
        FightStats.CountHit(shotgun, head: false);
        FightStats.CountHit(shotgun, head: true);
        FightStats.CountHit(shotgun, head: false);
        int pistol = FightStats.CountShot();
        FightStats.CountShot();
        FightStats.CountHit(pistol, head: false);
        Assert.Equal((3, 2, 1), (FightStats.Shots, FightStats.Hits, FightStats.Headshots));
    }

    /// <summary>A one-wave level: the player, one zombie far off, a director and the result component.</summary>
    private (LevelManager Director, LevelResult Result) Level(int index)
    {
        // The index is stored before the level is built, and it becomes part of the key for the
        // best grade: 2 leads to BestGrade2.
        Prefs.SetInt(LevelHandler.LEVEL_KEY, index);
        f.AddPlayer(Vector3.Zero);
        f.AddResultScreens();
        var result = f.Ui.GameObject.AddComponent<LevelResult>();
        result.gradeText = new GameObject("Grade").AddComponent<Text>();
        result.accuracyText = new GameObject("Accuracy").AddComponent<Text>();
        result.timeText = new GameObject("Time").AddComponent<Text>();
        var root = new GameObject("Level");
        var director = root.AddComponent<LevelManager>();
        director.waves = [new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(root.Transform, new Vector3(0, 0, 40))] }];
        return (director, result);
    }

    private void Win(int shots, int hits)
    {
        for (int i = 0; i < shots; i++)
        {
            int shot = FightStats.CountShot();
            // The first hits of the row land and the rest miss, and only the very first is a
            // headshot. That makes 4 shots with 3 hits count as 1 headshot.
            if (i < hits) FightStats.CountHit(shot, head: i == 0);
        }
        // Kills the only zombie. This adds to the score but not to the headshots in FightStats, as
        // the logged count of 1 shows.
        LevelManager.activeZombies[0].TakeHeadshot();
    }

    [Fact]
    public void A_won_level_logs_its_result_once_keeps_the_best_grade_and_fills_the_panel()
    {
        var (director, result) = Level(2);
        f.Host.Step(2);
        f.Host.StepSeconds(10f);
        Win(shots: 4, hits: 3);
        Assert.True(f.Host.StepUntil(director.IsLevelComplete, 600));
        // Extra frames after completion, so a result logged on every frame would show up as more
        // than one line.
        f.Host.Step(5);

        var line = Assert.Single(f.Log.Entries, e => e.Text.StartsWith("Level result:", StringComparison.Ordinal)).Text;
        // 100 for the kill and 50 for the head, times 1.3 after three hits in a row.
        Assert.Matches(@"^Level result: time 10\.[0-9] s, shots 4, hits 3, headshots 1, kills 1, grade B, score 195, difficulty Normal$", line);
        // 195 points against 100 for the kill alone is 1.95, between 1.6 and 2.2, hence a B.
        Assert.Equal(LevelGrade.B, Prefs.GetInt("BestGrade2", 0));
        Assert.False(Prefs.Store.IsDirty);
        Assert.Equal("B", result.gradeText!.Value);
        Assert.Equal("75 %", result.accuracyText!.Value);
        Assert.StartsWith("10.", result.timeText!.Value);
    }

    [Fact]
    public void A_worse_result_leaves_the_best_grade_as_it_was()
    {
        Prefs.SetInt("BestGrade0", LevelGrade.S);
        var (director, result) = Level(0);
        f.Host.Step(2);
        Win(shots: 10, hits: 0);
        Assert.True(f.Host.StepUntil(director.IsLevelComplete, 600));
        f.Host.Step(5);
        // With no hit counted there is no bonus for a row: 150 against 100 is 1.5, below the 1.6
        // for a B.
        Assert.Equal(LevelGrade.C, result.grade);
        Assert.Equal(LevelGrade.S, Prefs.GetInt("BestGrade0", 0));
    }
}
