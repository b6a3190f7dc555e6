/*
 * Checks how a difficulty level changes a fight: how many zombies each spawn point sends, how
 * strong they are, and which level is in force. The earlier tests call Difficulty directly, while
 * the last two build a one-wave level and step the host to see the same scaling at work. An
 * override for the run wins over the stored choice, so a test sets one or the other before it
 * builds its level.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class DifficultyTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose()
    {
        // The override is static and would carry over into the next test's fight.
        Difficulty.ForThisRun = null;
        f.Dispose();
    }

    private static DifficultyLevel Easy => Difficulty.Levels[Difficulty.Easy];
    private static DifficultyLevel Hard => Difficulty.Levels[Difficulty.Hard];

    /// <summary>
    /// Each row lists what the points send, in order. Hard turns ten points into 13 zombies, with
    /// the extra ones at the first, fourth and seventh; Easy turns four into three by leaving out
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 4, new[] { 0, 1, 1, 1 })]
    [InlineData(Difficulty.Easy, 1, new[] { 1 })]
    [InlineData(Difficulty.Normal, 3, new[] { 1, 1, 1 })]
    [InlineData(Difficulty.Hard, 10, new[] { 2, 1, 1, 2, 1, 1, 2, 1, 1, 1 })]
    [InlineData(Difficulty.Hard, 1, new[] { 1 })] // a lone point (a boss's lair) is never doubled
    public void A_wave_is_thinned_or_thickened_evenly_and_its_last_point_always_sends_one(int level, int points, int[] expected)
    {
        var scale = Difficulty.Levels[level];
        var got = Enumerable.Range(0, points).Select(i => Difficulty.FromPoint(i, points, scale)).ToArray();
        Assert.Equal(expected, got);
        // The total and the shares come from separate calls and must agree, or a wave would expect
        // more or fewer zombies than its points send.
        Assert.Equal(Difficulty.Count(points, scale), got.Sum());
    }

    /// <summary>
    /// Case and surrounding blanks are ignored.
    /// </summary>
    [Theory]
    [InlineData("easy", Difficulty.Easy)]
    [InlineData(" HARD ", Difficulty.Hard)]
    [InlineData("Normal", Difficulty.Normal)]
    public void Names_read_in_any_case(string text, int level)
    {
        Assert.True(Difficulty.TryParse(text, out int got));
        Assert.Equal(level, got);
    }

    /// <summary>
    /// A level's number is not a name, so "2" is refused although it would index a level.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("extreme")]
    [InlineData("2")]
    public void Other_names_are_refused(string text) => Assert.False(Difficulty.TryParse(text, out _));

    [Fact]
    public void The_store_keeps_the_choice_a_run_may_override_it_and_a_choice_ends_the_override()
    {
        Assert.Equal(Difficulty.Normal, Difficulty.Current); // nothing stored
        // Written past Choose, as an edited store would be.
        Prefs.SetInt(Difficulty.KEY, 7);
        Assert.Equal(Difficulty.Normal, Difficulty.Current); // out of range reads as Normal, left as it is
        Assert.Equal(7, Prefs.GetInt(Difficulty.KEY, 1));
        Difficulty.ForThisRun = Difficulty.Hard;
        Assert.Equal("Hard", Difficulty.Scale.Name);
        Assert.Equal(7, Prefs.GetInt(Difficulty.KEY, 1));
        // Choosing must also clear the override, which would otherwise hide the new choice for the
        // rest of the run.
        Difficulty.Choose(Difficulty.Easy);
        Assert.Null(Difficulty.ForThisRun);
        Assert.Equal(Difficulty.Easy, Prefs.GetInt(Difficulty.KEY, 1));
        Assert.Equal(Difficulty.Easy, Difficulty.Current);
    }

    [Fact]
    public void A_zombie_let_out_on_hard_is_tougher_faster_and_hits_harder_in_whole_numbers()
    {
        var go = new GameObject("Zombie");
        var agent = go.AddComponent<NavMeshAgent>();
        var enemy = go.AddComponent<Enemy>();
        enemy.zombieHealth = 70f;
        enemy.zombieSpeed = 3f;
        enemy.attackDamage = 8;
        Difficulty.Apply(enemy, Hard);
        // 70 × 1.3 = 91, and below 3 × 1.15 = 3.45. The speed must reach the agent as well as the
        // enemy's own field.
        Assert.Equal(91f, enemy.zombieHealth);
        Assert.Equal(3.45f, enemy.zombieSpeed, 3);
        Assert.Equal(12, enemy.attackDamage);
        Assert.Equal(3.45f, agent.Speed, 3);
        Assert.Equal(1, Difficulty.Clips(1, Hard));
        Assert.Equal(15, Difficulty.Clips(10, Easy));
    }

    /// <summary>
    /// Builds a level with a single wave whose points stand 3 apart from x = -6: four lie at -6,
    /// -3, 0 and 3. Both callers set the difficulty first.
    /// </summary>
    private (LevelManager Director, Transform[] Points) Level(int points)
    {
        f.AddPlayer(Vector3.Zero);
        f.AddResultScreens();
        var anchor = new GameObject("Anchor").Transform;
        var spawns = Enumerable.Range(0, points).Select(i => FightFixture.SpawnPoint(anchor, new Vector3(-6 + 3 * i, 0, 30))).ToArray();
        var d = new GameObject("Level").AddComponent<LevelManager>();
        d.waves = [new LevelManager.Wave { zombieSpawnPoints = spawns, waypoints = [] }];
        return (d, spawns);
    }

    [Fact]
    public void On_hard_a_point_sends_its_second_zombie_once_the_first_walked_off_and_the_wave_waits_for_it()
    {
        Difficulty.ForThisRun = Difficulty.Hard;
        var (d, points) = Level(4); // 4 × 1.3 = 5: the first point sends two
        f.Host.Step(2);
        Assert.Equal(4, LevelManager.activeZombies.Count);
        Assert.Equal(1, d.Pending);
        // Four standing and one still to come: the count includes zombies not yet let out.
        Assert.Equal(5, d.ZombiesLeft);
        Assert.All(LevelManager.activeZombies, z => Assert.Equal(130f, z.zombieHealth));
        // Iterates over a copy, because deaths take zombies out of the list.
        foreach (var z in LevelManager.activeZombies.ToArray()) z.TakeDamage(1000f);
        f.Host.Step();
        // The point is clear at once: the second comes out, and the wave is not over before it falls.
        Assert.Single(LevelManager.activeZombies);
        Assert.Equal(0, d.Pending);
        Assert.False(d.waitingForNextWave);
        Assert.Equal(points[0].Position, LevelManager.activeZombies[0].Transform.Position);
        LevelManager.activeZombies[0].TakeDamage(1000f);
        f.Host.Step();
        Assert.True(d.IsLevelComplete());
    }

    [Fact]
    public void On_easy_a_wave_comes_thinned_and_its_zombies_weaker()
    {
        // Goes through the store rather than the override, so the stored choice is shown to reach
        // a fight too.
        Prefs.SetInt(Difficulty.KEY, Difficulty.Easy);
        var (d, _) = Level(4);
        f.Host.Step(2);
        Assert.Equal(3, LevelManager.activeZombies.Count);
        // A zombie thinned away is not pending, or the wave would wait for one that never comes.
        Assert.Equal(0, d.Pending);
        Assert.All(LevelManager.activeZombies, z => Assert.Equal(70f, z.zombieHealth));
    }
}
