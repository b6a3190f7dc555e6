/*
 * Checks how the level handler picks the level to play from the saved index, fits out the weapon
 * slots, moves on to the next level and reacts to a completed one. Preferences are written before
 * the first host step, because the handler reads them when it starts during that step. After that
 * the tests call the handler directly and compare the level roots, the preferences and the static
 * game data. Level indices are zero-based throughout, so index 1 is the second level.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class LevelHandlerTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds the roots inactive, so a root found active later was switched on by the handler. The
    /// fields are filled before the caller's first step, which is when the handler uses them.
    /// </summary>
    private LevelHandler Handler(int levels, GameObject? unlockPanel = null)
    {
        var roots = new GameObject?[levels];
        for (int i = 0; i < levels; i++)
        {
            roots[i] = new GameObject("Level " + i);
            roots[i]!.SetActive(false);
        }
        var h = new GameObject("Handler").AddComponent<LevelHandler>();
        h.levelParents = roots;
        h.gunUnlockPanel = unlockPanel;
        return h;
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(-3, 0, true)]
    [InlineData(99, 0, true)]
    public void Saved_level_selects_its_root_and_an_invalid_index_plays_level_0_without_rewriting(int saved, int played, bool warns)
    {
        Prefs.SetInt("CurrentLevel", saved);
        var h = Handler(5);
        f.Host.Step();
        Assert.Equal(played, h.currentLevel);
        for (int i = 0; i < 5; i++) Assert.Equal(i == played, h.levelParents[i]!.ActiveSelf);
        Assert.Equal(warns, f.Log.Contains("[LevelHandler] Invalid level index, resetting to 0"));
        // The fallback affects only the level being played: with -3 saved, level 0 runs but the
        // preference still holds -3.
        Assert.Equal(saved, Prefs.GetInt("CurrentLevel", 0));
        // The roots made by the helper carry no LevelManager, so this error is expected even for a
        // valid index.
        Assert.Contains(f.Log.Errors, e => e.Text == "LevelManager not found in the scene!");
    }

    /// <summary>
    /// Index 0 puts weapon 0 in the first slot and index 2 puts weapon 1 in the second; for the
    /// other indices tested both slots stay at -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(1, -1, -1)]
    [InlineData(2, -1, 1)]
    [InlineData(3, -1, -1)]
    public void Levels_one_and_three_force_a_slot(int level, int slot0, int slot1)
    {
        Prefs.SetInt("CurrentLevel", level);
        Handler(5);
        f.Host.Step();
        Assert.Equal([slot0, slot1], GameData.selectedWeaponIndices);
    }

    /// <summary>
    /// The unlocked count becomes the larger of its old value and the new index plus one. From
    /// level 2 the new index is 3: an old count of 1 rises to 4, while 6 stays 6.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, 4)]
    [InlineData(2, 6, 3, 6)]
    [InlineData(4, 5, 5, 6)]
    public void Next_level_advances_and_saves_and_never_lowers_the_unlocked_count(int current, int unlocked, int nextLevel, int nextUnlocked)
    {
        Prefs.SetInt("CurrentLevel", current);
        Prefs.SetInt("UnlockedLevels", unlocked);
        var h = Handler(5);
        f.Host.Step();
        Time.TimeScale = 0f;
        h.LoadNextLevel();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(nextLevel, Prefs.GetInt("CurrentLevel", 0));
        Assert.Equal(nextUnlocked, Prefs.GetInt("UnlockedLevels", 1));
        // A clean store shows that the new values were saved, not just set in memory.
        Assert.False(Prefs.Store.IsDirty);
        Assert.Equal(nextLevel >= 5, f.Log.Contains("No more levels! Game completed!"));
        // After the last of five levels the saved index is 5, which lies past the end of the
        // array, so there is no root to look at.
        if (nextLevel < 5) Assert.True(h.levelParents[nextLevel]!.ActiveSelf);
    }

    [Fact]
    public void Next_level_never_spawns_into_the_finished_level_and_the_shown_level_starts_its_own_wave()
    {
        f.AddPlayer(System.Numerics.Vector3.Zero, withMover: false);
        var h = Handler(2);
        // The points lie 100 apart on X, so a zombie's position tells which level's director
        // spawned it.
        var spawnAt = new[] { new System.Numerics.Vector3(0, 0, 5), new System.Numerics.Vector3(100, 0, 5) };
        var directors = new LevelManager[2];
        for (int i = 0; i < 2; i++)
        {
            var root = h.levelParents[i]!;
            directors[i] = root.AddComponent<LevelManager>();
            var wave = new GameObject("Wave 1", root.Transform);
            directors[i].waves = [new LevelManager.Wave { zombieSpawnPoints = [FightFixture.SpawnPoint(wave.Transform, spawnAt[i])] }];
        }
        f.Host.Step();
        Assert.Equal(spawnAt[0], Assert.Single(LevelManager.activeZombies).Transform.Position);

        // No step follows before the checks, so they see the state the call itself leaves: the old
        // zombie is off the list and nothing new has spawned.
        h.LoadNextLevel(); // the result screen reloads the scene right after this
        Assert.Empty(LevelManager.activeZombies);
        Assert.Same(directors[1], h.levelManager);

        f.Host.Step(); // without a reload the shown level's director starts it
        Assert.Equal(spawnAt[1], Assert.Single(LevelManager.activeZombies).Transform.Position);
    }

    [Fact]
    public void Completing_the_second_level_shows_the_unlock_panel_unlocks_weapon_1_then_shows_the_win_panel_with_its_coins_and_freezes_time()
    {
        f.AddResultScreens();
        f.Ui.winCoinText = new GameObject("Coins", f.WinPanel.Transform).AddComponent<Text>();
        Data.PlayerCoins = 1234;
        var unlock = new GameObject("Unlock");
        unlock.SetActive(false);
        Prefs.SetInt("CurrentLevel", 1);
        var h = Handler(5, unlock);
        f.Host.Step();
        // The checks below run without another step, so the unlock, the win panel and the freeze
        // must all happen inside this call.
        h.OnLevelComplete();
        Assert.Equal("1234", f.Ui.winCoinText.Value); // with the panel, not seconds later
        Assert.True(unlock.ActiveSelf);
        Assert.Equal(1, Data.totalWeapons[1]);
        Assert.Equal(1, Prefs.GetInt("totalWeapons1", 0));
        Assert.True(f.WinPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(h.levelCompleted);
    }
}
