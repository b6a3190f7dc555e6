/*
 * Walks through the weapon screen by clicking its named buttons, and checks coins, ownership,
 * upgrades and the fight that follows. Show opens the screen for the first level and pages to a
 * weapon; the tests set Data.PlayerCoins before calling it, so the screen opens with that balance.
 * Coins, owned weapons, selected slots and upgrade levels live in static stores that the screen
 * and the fight scene both use, which is how a choice made here reaches the guns there. Two tests
 * go on into the fight scene, one by selecting a weapon and one by loading it directly with
 * upgrades already stored.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>The weapon screen as a player uses it, through its buttons.</summary>
public sealed class WeaponScreenTests : IDisposable
{
    private readonly GameScope game = new(MainMenuScene.SceneName);

    /// <summary>
    /// The field initialiser runs before this body, so the game and its loaded data are in place
    /// when the call is made. Dispose repeats it while the game still exists.
    /// </summary>
    public WeaponScreenTests() => CarriedLoadout.KeepPanelSlots();

    public void Dispose()
    {
        CarriedLoadout.KeepPanelSlots();
        game.Dispose();
    }

    private static MenuScreens Screens => EngineObject.FindObjectOfType<MenuScreens>()!;

    /// <summary>
    /// Hidden objects are not found by name, so the button's weapon has to be the one on show.
    /// </summary>
    private static Button Named(string name) => Runtime.Current.FindByName(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The screen opens on weapon 0, so the index is also the number of Next clicks: Show(2) clicks
    /// twice.
    /// </summary>
    private void Show(int weapon)
    {
        Screens.PickLevel(0);
        game.Step();
        for (int i = 0; i < weapon; i++) game.Click(Named("Next"));
    }

    [Fact]
    public void Buying_without_the_coins_says_so_by_the_button_and_shakes_it_and_buys_nothing()
    {
        Data.PlayerCoins = 700;
        Show(2);
        var buy = Named("Buy 2");
        // Taken before the click, because the shake moves the button and the test needs the place
        // it must come back to.
        var rest = buy.RectTransform.AnchoredPosition;
        var message = buy.Transform.Parent!.Find("NotEnoughCoins")!.GameObject;

        game.Click(buy);
        var feedback = buy.GetComponent<RefusalFeedback>()!;
        Assert.True(message.ActiveInHierarchy);
        Assert.True(feedback.IsShaking);
        // A moment into the shake, since on the click itself the button may not have left its
        // place yet.
        game.StepSeconds(0.1f);
        Assert.NotEqual(rest, buy.RectTransform.AnchoredPosition);
        Assert.Equal(700, Data.PlayerCoins);
        Assert.Equal(0, Data.totalWeapons[2]);

        // The 0.1 s already stepped puts the total just past the message's time, so both the
        // message and the shake must be over.
        game.StepSeconds(GameContent.Current.Menus.Refusal.MessageSeconds);
        Assert.False(message.ActiveInHierarchy);
        Assert.Equal(rest, buy.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Buying_with_the_coins_unlocks_without_a_refusal()
    {
        Data.PlayerCoins = 1500;
        Show(1);
        var buy = Named("Buy 1");
        game.Click(buy);
        Assert.Equal(1, Data.totalWeapons[1]);
        // The weapon costs 1000: 1500 less 1000 leaves 500.
        Assert.Equal(500, Data.PlayerCoins);
        Assert.False(buy.GetComponent<RefusalFeedback>()!.IsShaking);
    }

    [Fact]
    public void The_weapon_selected_on_the_weapon_screen_is_in_hand_when_the_first_level_starts()
    {
        Data.PlayerCoins = 1500;
        Show(1);
        game.Click(Named("Buy 1"));
        game.Click(Named("Select 1"));
        // GameScope starts both slots at −1, so the 1 can only come from the click on Select.
        Assert.Equal(1, GameData.selectedWeaponIndices[0]);

        // Nothing more is clicked: selecting is enough to start the level. The budget is 2400
        // frames, 40 s at 60 a second.
        Assert.True(game.Host.StepUntil(() => game.Host.Scenes.ActiveSceneName == GamePlayScene.SceneName, 60 * 40));
        game.Step(3);
        var manager = EngineObject.FindObjectOfType<WeaponManager>()!;
        // Two steps of lookup: currentWeaponIndex is a slot, and selectedIndices gives the weapon
        // carried in that slot.
        Assert.Equal(1, manager.selectedIndices[manager.currentWeaponIndex]);
        Assert.Same(manager.AllweaponGuns[1], EngineObject.FindObjectOfType<GunFireUI>()!.gun);
        // The first level still hands out its pistol: it is the other slot.
        Assert.Equal(0, manager.selectedIndices[1 - manager.currentWeaponIndex]);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 1000)]
    public void The_stand_shows_as_much_across_in_any_window_as_in_a_wide_one(int width, int height)
    {
        // The window is sized before the screen opens, so the stage camera is fitted to this
        // shape.
        Screen.SetSize(width, height);
        Show(0);
        game.Step();
        var camera = Runtime.Current.FindByName("StageCamera")!.GetComponent<Camera>()!;
        // FieldOfView is the vertical angle in degrees, so half of it in radians is FOV·π/360, and
        // its tangent times the aspect gives the half-width seen. The reference is 50° at 16:9,
        // about 0.466 × 1.778 = 0.829. At 1024×768 the camera must open to about 64° to show as
        // much across; from 16:9 upwards it stays at 50°.
        float aspect = width / (float)height;
        float across = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * aspect;
        float wide = MathF.Tan(25f * MathF.PI / 180f) * 16f / 9f;
        if (aspect < 16f / 9f) Assert.Equal(wide, across, 3);
        else Assert.Equal(50f, camera.FieldOfView, 3);
    }

    [Fact]
    public void Watch_ad_to_unlock_with_no_video_ready_says_so_in_place_of_the_buy_refusal()
    {
        // With no coins the Buy click is sure to be refused, which puts up the message that the
        // second refusal must replace.
        Data.PlayerCoins = 0;
        Show(1); // the network has no video loaded yet
        var lockOverlay = Screens.weaponSelection!.weaponsLockedImage[1]!.Transform;
        var noVideo = lockOverlay.Find("NoVideo")!.GameObject;
        var noCoins = lockOverlay.Find("NotEnoughCoins")!.GameObject;
        game.Click(Named("Buy 1"));
        Assert.True(noCoins.ActiveSelf);
        game.Click(Named("WatchAd 1"));
        Assert.True(noVideo.ActiveSelf);
        Assert.False(noCoins.ActiveSelf); // one message at a time in that place
        Assert.Null(game.Network.ActiveFullscreen);

        // Three seconds are enough for the network to load a video, so the same button now opens
        // it.
        game.StepSeconds(3f);
        game.Click(Named("WatchAd 1"));
        Assert.NotNull(game.Network.ActiveFullscreen);
    }

    [Fact]
    public void Upgrades_of_the_shown_weapon_are_bought_step_by_step_a_refusal_shakes_and_a_locked_weapon_has_none()
    {
        Data.PlayerCoins = 1700;
        Show(0);
        game.Step();
        var damage = Named("Upgrade DAMAGE");
        Assert.True(Runtime.Current.FindByName("Upgrades")!.ActiveSelf);
        Assert.Equal("DAMAGE  500", UiSkin.CaptionOf(damage)!.Value);
        game.Click(damage);
        game.Step();
        Assert.Equal("DAMAGE  1000", UiSkin.CaptionOf(damage)!.Value);
        // Stored as the number of steps bought, under a key that ends in the weapon's index.
        Assert.Equal(1, Prefs.GetInt("UpgradeDamage0", 0));
        Assert.Equal(1200, Data.PlayerCoins);
        // The weapon's own numbers follow: the pistol's 34 a shot is 39 now.
        Assert.Equal("39", Runtime.Current.FindByName("WeaponData 0")!.Transform.Find("Value DAMAGE")!.GameObject.GetComponent<Text>()!.Value);
        // The steps cost 500, 1000 and 2000. From 1700 the first leaves 1200 and the second 200,
        // so the third click must change neither the level nor the coins.
        game.Click(damage);
        game.Click(damage); // 200 left: the third step's 2000 is refused
        Assert.Equal(2, Prefs.GetInt("UpgradeDamage0", 0));
        Assert.True(damage.GetComponent<RefusalFeedback>()!.IsShaking);
        Assert.Equal(200, Data.PlayerCoins);

        game.Click(Named("Next")); // the SMG, locked on a fresh store
        game.Step();
        Assert.Null(Runtime.Current.FindByName("Upgrades")); // hidden
    }

    [Fact]
    public void A_fight_is_built_with_the_guns_and_their_pooled_shots_upgraded()
    {
        // Stored before the scene is loaded, because the guns and their projectiles take their
        // upgrades while the fight is being built.
        Prefs.SetInt("UpgradeDamage0", 3);
        Prefs.SetInt("UpgradeClip0", 1);
        game.Host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
        game.Step(3);
        var pistol = EngineObject.FindObjectOfType<WeaponManager>()!.AllweaponGuns[0]!;
        Assert.Equal(15, pistol.bulletsPerClip);
        var effects = WeaponEffects.Current!;
        float damage = effects.Projectiles[0].GetComponent<UniversalBullet>()!.damage;
        // Each damage step adds 15% of the base, so three make 1.45: the pistol's 34 becomes 49.3,
        // rounded to 49.
        Assert.Equal(MathF.Round(GameContent.Current.Weapons[0].Damage * 1.45f), damage);
        // Shots are copied into the pool ahead of firing, so upgrading the template alone is not
        // enough: every copy already waiting must carry the same damage.
        foreach (var cache in effects.Spawner.caches)
            if (cache.template == effects.Projectiles[0])
                Assert.All(cache.objects, o => Assert.Equal(damage, o.GetComponent<UniversalBullet>()!.damage));
    }
}
