using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Content.Tests;

/// <summary>Where the game lets ads show: banners on the menu's own screens only, no interstitial for a new player.</summary>
public sealed class AdPlacementTests : IDisposable
{
    private readonly GameScope game = new(MainMenuScene.SceneName);

    public void Dispose() => game.Dispose();

    private static MenuScreens Screens => EngineObject.FindObjectOfType<MenuScreens>()!;

    [Fact]
    public void The_banner_asked_for_at_select_stays_off_the_loading_overlay_the_cutscene_and_the_fight()
    {
        game.StepSeconds(3f); // the network up, its banner loaded
        var ads = ApplovinAdManager.Instance!;
        var banner = game.Network.GetView(AdFormat.Banner, ads.BannerAdUnitId)!;
        Assert.True(banner.Loaded); // so only the placement rule keeps it off the screen below
        Assert.True(AdPlacement.BannersAllowed());
        Screens.PickLevel(0);
        game.Step();
        Screens.weaponSelection!.SelectWeaponButtonPressed(); // shows the loading overlay and toggles the banner on
        game.Step();
        Assert.True(banner.Visible);
        Assert.False(banner.OnScreen);
        Assert.True(game.Host.StepUntil(() => game.Host.Scenes.ActiveSceneName == CutSceneScene.SceneName, 60 * 10));
        game.Step();
        Assert.True(banner.Visible);
        Assert.False(banner.OnScreen);
        Assert.True(game.Host.StepUntil(() => game.Host.Scenes.ActiveSceneName == GamePlayScene.SceneName, 60 * 20));
        game.Step(3);
        Assert.False(banner.OnScreen);
        Assert.Empty(game.Log.Warnings);
    }

    [Fact]
    public void A_new_player_s_first_play_brings_no_interstitial_a_player_who_has_won_gets_one()
    {
        game.StepSeconds(3f);
        Assert.True(game.Network.IsInterstitialReady(ApplovinAdManager.Instance!.InterstitialAdUnitId));
        Screens.mainMenu!.PlayButton();
        game.Step();
        Assert.Null(game.Network.ActiveFullscreen);
        Prefs.SetInt("UnlockedLevels", 2);
        Screens.mainMenu!.PlayButton();
        game.Step();
        Assert.Equal(AdFormat.Interstitial, game.Network.ActiveFullscreen!.Format);
    }
}
