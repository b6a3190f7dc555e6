/*
 * Loads the game's content with a temporary overlay folder on top, as a mod would supply it, and
 * runs scenes on the result. Each test writes one JSON file through LoadWith, starts a GameScope
 * with the loaded content and compares scene objects with the mod's numbers. Values the file
 * leaves out are checked too, since they must keep the game's own.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content.Tests;

/// <summary>The interface's numbers as content: a mod's hud.json is what the fight's readouts are laid out and timed by.</summary>
public sealed class InterfaceTuningTests : IDisposable
{
    private readonly string overlay = Directory.CreateTempSubdirectory("lw-mod-").FullName;
    private GameScope? game;

    public void Dispose()
    {
        // The game goes first, so that nothing is still running on the content when its folder is
        // deleted.
        game?.Dispose();
        Directory.Delete(overlay, true);
    }

    /// <summary>
    /// Puts one file into the overlay and loads it over the built-in content. Any reported problem
    /// fails the test here, before a scene is started on half-read content.
    /// </summary>
    private GameContent LoadWith(string name, string text)
    {
        File.WriteAllText(Path.Combine(overlay, name), text);
        var problems = new ContentProblems();
        var loaded = GameContent.Load(ContentFiles.BuiltIn().WithOverlay(overlay), problems);
        Assert.Empty(problems.Lines());
        return loaded!;
    }

    [Fact]
    public void A_mods_hud_file_moves_and_times_the_fights_readouts_and_what_it_leaves_out_keeps_the_games_values()
    {
        // The comment and the trailing comma are deliberate parts of the sample: loading must
        // accept both without a problem.
        var mod = LoadWith(GameContent.HudFile, """
            // Only what the mod changes.
            {"health": {"margin": [60, 40], "size": [400, 36]},
             "keyHints": {"showSeconds": 2},
             "crosshair": {"minSpread": 14},
             "coinFly": {"speed": 30},}
            """);
        DesktopControls.TouchScheme = false;
        game = new GameScope(content: mod);
        game.Step(2);

        var health = GameObject.Find("HealthBar")!.GetComponent<RectTransform>()!;
        // The margin is a distance in from the corner, so 40 down becomes -40 on an axis that
        // grows upwards.
        Assert.Equal(new Vector2(60, -40), health.AnchoredPosition);
        Assert.Equal(new Vector2(400, 36), health.SizeDelta);
        var hints = EngineObject.FindObjectOfType<KeyHintsPanel>()!;
        Assert.Equal(2f, hints.showSeconds);
        Assert.Equal(1.5f, hints.fadeSeconds); // left out: the game's own
        Assert.Equal(14f, EngineObject.FindObjectOfType<LastWaypoint.Game.DynamicCrosshair>()!.minSpread);
        Assert.Equal(30f, EngineObject.FindObjectOfType<LastWaypoint.Game.CurrencyManager>()!.coinEffectPrefab!.GetComponent<LastWaypoint.Game.CoinEffect>()!.speed);
        var coins = GameObject.Find("CoinBox")!.GetComponent<RectTransform>()!;
        // The mod says nothing of the coin box, so it stays at the game's place.
        Assert.Equal(new Vector2(-24, -20), coins.AnchoredPosition);
    }

    [Fact]
    public void A_mods_menus_file_sets_the_loading_screens_least_time_and_tips_and_the_cutscenes_caption()
    {
        var mod = LoadWith(GameContent.MenusFile, """
            {"loading": {"minimumSeconds": 1, "tips": ["Only this one."]},
             "cutscene": {"caption": "{place} AT NIGHT"}}
            """);
        game = new GameScope(LoadingScene.SceneName, content: mod);
        game.Step(2);
        Assert.Equal("TIP   Only this one.", EngineObject.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Tip").Value);
        // Just past the mod's minimum of one second, and well short of three.
        game.StepSeconds(1.2f);
        Assert.Equal(MainMenuScene.SceneName, game.Host.Scenes.ActiveSceneName); // not after the game's own 3 s

        game.Host.Scenes.LoadSceneNow(CutSceneScene.SceneName);
        game.Step(2);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.Value == "MAPLE STREET AT NIGHT");
        // The mod's cutscene entry has a caption but no duration, so the game's 10 seconds remain.
        Assert.Equal(10f, EngineObject.FindObjectOfType<LastWaypoint.Game.CutsceneLoader>()!.cutsceneDuration);
    }
}
