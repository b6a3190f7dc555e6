using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Ads;

namespace LastWaypoint.Content.Tests;

/// <summary>A fullscreen ad holds whatever runs under it, a scene load too, and lets it go on when it closes.</summary>
public sealed class AdHoldTests : IDisposable
{
    private readonly GameScope game = new("Loading");

    public void Dispose() => game.Dispose();

    [Fact]
    public void An_ad_during_the_loading_screen_holds_the_load_once_and_the_menu_follows_its_close()
    {
        var ads = ApplovinAdManager.Instance!;
        Prefs.SetInt("UnlockedLevels", 2); // a new player is spared interstitials
        Assert.True(game.Host.StepUntil(() => game.Network.IsInterstitialReady(ads.InterstitialAdUnitId), 600));
        ads.ShowInterstitial();
        ads.ShowRewardedAd(() => { }); // a second ad asked for in the same frame shows nothing
        Assert.Equal(TimeState.HeldByAd, AdHold.State);
        Assert.Equal(AdFormat.Interstitial, game.Network.ActiveFullscreen!.Format);

        game.StepSeconds(6f); // twice the loading screen's minimum
        Assert.Equal("Loading", game.Host.Scenes.ActiveSceneName);
        Assert.True(AdHold.IsHeld);
        Assert.False(Input.CursorLocked);

        game.Tap(Key.Escape);
        Assert.Equal(TimeState.Running, AdHold.State);
        Assert.True(game.Host.StepUntil(() => game.Host.Scenes.ActiveSceneName == MainMenuScene.SceneName, 60 * 10));
        Assert.Equal(1, game.Log.Count("Ad shown"));
        Assert.Equal(TimeState.Running, AdHold.State);
        Assert.Empty(game.Log.Errors);
        Assert.Empty(game.Log.Warnings);
    }
}
