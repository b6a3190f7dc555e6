/*
 * Loads real scenes in a headless game with a chosen number of unlocked levels. One theory loads
 * the endless scene for each place it can be held on and checks the stand, the spawn points and
 * the ways between them through physics and navigation. The other tests work the menu's level
 * cards: what is locked, which bests and grades they show, and which scene a pick leads to.
 * Preferences and scores have to be written before the menu is loaded, as the cards are checked
 * right after that.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>Endless mode as the game builds it: on every place it can be unlocked on, and the road to it from level selection.</summary>
public sealed class EndlessTests : IDisposable
{
    private readonly GameScope game = new(MainMenuScene.SceneName);

    public void Dispose()
    {
        // Chosen is static and would outlive this game, sending a later test's cutscene on to
        // endless mode.
        EndlessScene.Chosen = false;
        game.Dispose();
    }

    /// <summary>
    /// Writes the number of unlocked levels first, so that the scene is built with it; the three
    /// steps let its objects start before a test looks at them.
    /// </summary>
    private void Load(string scene, int unlocked)
    {
        Prefs.SetInt(LevelSelection.UNLOCK_KEY, unlocked);
        game.Host.Scenes.LoadSceneNow(scene);
        game.Step(3);
    }

    /// <summary>
    /// Starts at 2 because endless mode is locked at 1. The 6 is one past the five levels and must
    /// give the last place: Math.Min(6, 5) - 1 is index 4.
    /// </summary>
    public static TheoryData<int> Unlocked() => new() { 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Unlocked))]
    public void The_highest_unlocked_place_is_held_from_a_stand_with_gates_enough_all_on_the_surface(int unlocked)
    {
        Load(EndlessScene.SceneName, unlocked);
        var director = EngineObject.FindObjectOfType<EndlessDirector>()!;
        Assert.Contains(Levels.All[Math.Min(unlocked, 5) - 1].Name, director.GameObject.Name);
        var nav = NavigationSystem.Of(game.Host.Runtime);
        var grid = nav.Surface!;
        var stand = director.playerSpawnPoint!.Position;
        Assert.True(nav.IsFree(stand));
        Assert.True(director.spawnPoints.Length >= 3, $"{director.spawnPoints.Length} spawn points");
        // Zombies come from where the player sees them coming: in front, nothing of the place between.
        var eye = stand + new System.Numerics.Vector3(0, 1.6f, 0);
        int seen = director.spawnPoints.Count(p =>
        {
            var to = p!.Position + new System.Numerics.Vector3(0, 1.5f, 0) - eye;
            // The ray runs from eye height to 1.5 m above the spawn point and stops half a metre
            // short, so geometry right at the point does not count as cover. Only the level layer
            // blocks it. The angle is taken on the ground plane, with the height left out.
            return !Physics.Raycast(eye, System.Numerics.Vector3.Normalize(to), out _, to.Length() - 0.5f, 1 << Layers.Level, QueryTriggerInteraction.Ignore)
                && Mathx.Angle(new System.Numerics.Vector3(to.X, 0, to.Z), director.playerSpawnPoint.Forward) <= director.viewAngle;
        });
        Assert.Equal(director.spawnPoints.Length, seen);
        // A free spot is not enough: a spawn point must lie in the same region of the grid as the
        // stand, or its zombies would have no way to the player.
        int region = grid.RegionOf(grid.CellX(stand.X), grid.CellZ(stand.Z));
        foreach (var p in director.spawnPoints)
        {
            Assert.True(nav.IsFree(p!.Position), $"{Mathx.Format(p.Position)} off the surface");
            Assert.Equal(region, grid.RegionOf(grid.CellX(p.Position.X), grid.CellZ(p.Position.Z)));
        }
        Assert.True(game.Log.Contains("Endless wave 1: 4 zombies"));
        Assert.Empty(game.Log.Warnings);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Switches the level panel on directly instead of pressing through the menu, then steps twice
    /// so that the cards are active and laid out before they are read.
    /// </summary>
    private MenuScreens OpenLevels()
    {
        var screens = EngineObject.FindObjectOfType<MenuScreens>()!;
        screens.levelPanel!.SetActive(true);
        game.Step(2);
        return screens;
    }

    /// <summary>
    /// Looked up at every use, because each Load replaces the scene and a button kept from before
    /// would belong to the old menu.
    /// </summary>
    private static Button EndlessCard => EngineObject.FindObjectOfType<MenuScreens>()!.endlessButton!;

    [Fact]
    public void The_endless_card_is_locked_until_the_first_level_is_won_then_shows_its_bests_inside_itself()
    {
        Load(MainMenuScene.SceneName, 1);
        Assert.False(EndlessCard.Interactable);

        // Written between the two loads, so the second menu is built with a best wave and a best
        // score on record.
        Prefs.SetInt(EndlessDirector.BEST_KEY, 7);
        HighScores.Book.Add(HighScoreBook.EndlessTable(Difficulty.Normal), 4321, "B");
        Load(MainMenuScene.SceneName, 2);
        OpenLevels();
        Assert.True(EndlessCard.Interactable);
        var caption = UiSkin.CaptionOf(EndlessCard)!;
        var bests = EndlessCard.Transform.Find("EndlessBests")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("ENDLESS", caption.Value);
        Assert.Equal("BEST WAVE 7   BEST 4,321", bests.Value);
        var card = EndlessCard.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var label in new[] { caption, bests })
        {
            var r = label.RectTransform.ScreenRect;
            Assert.True(r.X >= card.X && r.XMax <= card.XMax && r.Y >= card.Y && r.YMax <= card.YMax, $"{label.Value} at {r} out of the card at {card}");
        }
        // Screen Y grows upwards, so a caption above the bests has its lower edge at or over their
        // upper edge.
        Assert.True(caption.RectTransform.ScreenRect.Y >= bests.RectTransform.ScreenRect.YMax, "the caption sits over the bests");
    }

    [Fact]
    public void Level_cards_show_the_best_score_of_the_difficulty_picked_under_them()
    {
        HighScores.Book.Add(HighScoreBook.LevelTable(0, Difficulty.Hard), 98765, "S");
        Load(MainMenuScene.SceneName, 2);
        var screens = OpenLevels();
        // Reads the label afresh at each call, so the same open menu can be checked before and
        // after another difficulty is picked.
        string Best(int level) => screens.levelSelection!.levelButtons[level]!.Transform.Find("BestScore")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("", Best(0));
        screens.difficulty!.Pick(Difficulty.Hard);
        Assert.Equal("BEST 98,765", Best(0));
        Assert.Equal("", Best(1));
        Assert.Equal(Difficulty.Hard, Prefs.GetInt(Difficulty.KEY, 1));
        Assert.Null(screens.levelSelection!.levelButtons[2]!.Transform.Find("BestScore")); // a locked card shows none
    }

    [Fact]
    public void Level_cards_show_the_best_grade_won_on_them()
    {
        Prefs.SetInt(LevelGrade.KeyOf(1), LevelGrade.A);
        Load(MainMenuScene.SceneName, 3);
        var selection = EngineObject.FindObjectOfType<MenuScreens>()!.levelSelection!;
        // Null means that the card has no badge object at all, unlike the best score, whose label
        // exists on an open card and is merely empty.
        string? Badge(int level)
        {
            var t = selection.levelButtons[level]!.Transform.Find("BestGrade");
            return t == null ? null : t.GameObject.GetComponent<Text>()!.Value;
        }
        Assert.Null(Badge(0));
        Assert.Equal("A", Badge(1));
    }

    [Fact]
    public void Picking_endless_leads_through_the_cutscene_scene_to_endless_mode_and_a_level_card_back_to_the_levels()
    {
        Load(MainMenuScene.SceneName, 3);
        var screens = EngineObject.FindObjectOfType<MenuScreens>()!;
        screens.PickEndless();
        // With three levels unlocked, endless mode takes the highest place, which is index 2.
        Assert.Equal(2, Prefs.GetInt(LevelHandler.LEVEL_KEY, 0));
        game.Host.Scenes.LoadSceneNow(CutSceneScene.SceneName);
        game.Step(3);
        Assert.Equal(EndlessScene.SceneName, game.Host.Scenes.ActiveSceneName);

        Load(MainMenuScene.SceneName, 3);
        // Picked after endless mode in the same game, so this also proves that choosing a level
        // card undoes the endless choice; otherwise the cutscene would lead there again.
        EngineObject.FindObjectOfType<MenuScreens>()!.PickLevel(1);
        game.Host.Scenes.LoadSceneNow(CutSceneScene.SceneName);
        game.Step(3);
        Assert.Equal(GamePlayScene.SceneName, game.Host.Scenes.ActiveSceneName);
    }
}
