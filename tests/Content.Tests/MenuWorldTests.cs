/*
 * Opens the loading scene and the main menu through a GameScope and checks what stands behind
 * their screens. The first test stores an unlock count, loads a scene, then compares camera and
 * zombie positions across four seconds. The other two look at the loading tip and at the second
 * camera that draws the weapon turntable. A few frames are stepped after each load or screen
 * change before anything is looked up.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>The loading screen and the menus float over a place of the game that lives: zombies shamble, the camera drifts, nothing fights.</summary>
public sealed class MenuWorldTests : IDisposable
{
    private readonly GameScope game = new(MainMenuScene.SceneName);

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(LoadingScene.SceneName, 1)]
    [InlineData(MainMenuScene.SceneName, 4)]
    public void A_menu_scene_shows_the_furthest_place_with_shambling_zombies_under_a_drifting_camera_and_nothing_fights(string scene, int unlocked)
    {
        // The scope already opened the main menu, so the count is stored first and the scene
        // loaded after it. The count starts at one: 4 unlocked expects Levels.All[3] behind the
        // menu.
        Prefs.SetInt(LevelSelection.UNLOCK_KEY, unlocked);
        game.Host.Scenes.LoadSceneNow(scene);
        game.Step(2);
        var world = GameObject.Find("MenuWorld - " + Levels.All[unlocked - 1].Name);
        Assert.True(world != null, "the furthest place is not behind the menu");
        Assert.NotEmpty(world!.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(Levels.All[unlocked - 1].Look.Fog, RenderSettings.FogColor);

        // Kept as an array so that index i here and in the saved positions below means the same
        // zombie.
        var zombies = EngineObject.FindObjectsOfType<MenuShambler>().ToArray();
        Assert.InRange(zombies.Length, 4, GameContent.Current.Menus.World.Zombies);
        Assert.Empty(EngineObject.FindObjectsOfType<Enemy>());
        Assert.Empty(EngineObject.FindObjectsOfType<NavMeshAgent>());
        var camera = Camera.Main!;
        var before = (camera.Transform.Position, zombies.Select(z => z.Transform.Position).ToArray());
        game.StepSeconds(4f);
        Assert.NotEqual(before.Position, camera.Transform.Position);
        Assert.True(Vector3.Distance(before.Position, camera.Transform.Position) < 3f, "drifts slowly");
        // One zombie that moved more than half a unit is enough, since a shambler may be standing
        // still.
        Assert.Contains(zombies, z => Vector3.Distance(z.Transform.Position, before.Item2[Array.IndexOf(zombies, z)]) > 0.5f);
        Assert.Empty(game.Log.Warnings);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_loading_screen_gives_a_tip()
    {
        game.Host.Scenes.LoadSceneNow(LoadingScene.SceneName);
        game.Step(2);
        var tip = EngineObject.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Tip");
        Assert.Contains(GameContent.Current.Menus.Loading.Tips, t => tip.Value == "TIP   " + t);
    }

    [Fact]
    public void The_weapon_screen_turntable_is_drawn_by_a_still_camera_the_world_camera_leaves_out()
    {
        game.Step(2);
        var screens = EngineObject.FindObjectOfType<MenuScreens>()!;
        screens.PickLevel(0);
        game.Step(2);
        var guns = screens.weaponStage!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(guns);
        Assert.All(guns, r => Assert.Equal(Layers.MenuStage, r.GameObject.Layer));
        var world = Camera.Main!;
        Assert.False(LayerMask.Contains(world.CullingMask, Layers.MenuStage));
        // Single also fails if a third camera exists, so the turntable has exactly one camera of
        // its own.
        var stage = EngineObject.FindObjectsOfType<Camera>().Single(c => c != world);
        Assert.Equal(1 << Layers.MenuStage, stage.CullingMask);
        var still = stage.Transform.Position;
        game.StepSeconds(3f);
        Assert.Equal(still, stage.Transform.Position);
        // The gun is in front of the stage camera, in its view.
        var sp = stage.WorldToScreenPoint(screens.weaponStage!.Transform.Position);
        // Z has to be checked with X and Y, because a point behind a camera can still project
        // inside the window.
        Assert.True(sp.Z > 0f && sp.X > 0f && sp.X < Screen.Width && sp.Y > 0f && sp.Y < Screen.Height);
    }
}
