/*
 * Checks the main menu's coin label, its single instance, the Play button and the coins paid for a
 * rewarded ad. CreateMenu wires the menu to a label and a hidden panel, then steps one frame,
 * which fills the label; the balance must be set before that. Tests that need ads build a MenuAds
 * first, and the others show that the menu copes without an ad manager.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game.Tests.Ads;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host must stay declared above the objects
    /// that are created in it.
    /// </summary>
    private readonly HostScope scope = new();
    private readonly GameObject panel = new("ModeSelectionPanel");
    private readonly Text coins = new GameObject("Coins").AddComponent<Text>();

    public MainMenuTests()
    {
        Data.LoadData();
        panel.SetActive(false);
    }

    public void Dispose() => scope.Dispose();

    private MainMenu CreateMenu()
    {
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        menu.ModeSelectionPanel = panel;
        menu.coinText = coins;
        scope.Step();
        return menu;
    }

    private FakeAdSdk CreateAds() => new MenuAds(scope).Sdk;

    [Theory]
    [InlineData(null, "0")]
    [InlineData(120, "120")]
    [InlineData(-40, "-40")]
    public void The_coin_label_shows_the_stored_balance_as_plain_digits(int? stored, string shown)
    {
        // Null keeps the balance that LoadData read, which is 0 when nothing is stored.
        if (stored is int s) Data.PlayerCoins = s;
        CreateMenu();
        Assert.Equal(shown, coins.Value);
    }

    [Fact]
    public void The_first_menu_is_the_instance_and_a_second_leaves_it_alone()
    {
        var first = CreateMenu();
        var second = new GameObject("Second").AddComponent<MainMenu>();
        scope.Step();
        Assert.Same(first, MainMenu.instance);
        // The second menu is neither adopted as the instance nor destroyed as a duplicate.
        Assert.True(second.GameObject != null);
    }

    [Fact]
    public void Play_opens_the_level_panel_and_asks_for_an_interstitial()
    {
        var sdk = CreateAds();
        sdk.InterstitialReady = true;
        var menu = CreateMenu();
        menu.PlayButton();
        Assert.True(panel.ActiveSelf);
        // Only the start of the recorded call is compared, so its arguments do not matter here.
        Assert.Contains(sdk.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_without_an_ad_manager_still_opens_the_panel()
    {
        CreateMenu().PlayButton();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Fifty_coins_come_only_when_the_rewarded_ad_pays_out()
    {
        var ads = new MenuAds(scope);
        Data.PlayerCoins = 120;
        var menu = CreateMenu();

        // Not ready: a warning from the ad manager and nothing else.
        menu.OnWatchAdForCoins();
        scope.Step();
        Assert.Equal(120, Data.PlayerCoins);
        Assert.Equal(1, scope.Capture.Count("Rewarded ad not ready"));

        // Shown but left early: dismissed without a reward.
        ads.Sdk.RewardedReady = true;
        menu.OnWatchAdForCoins();
        ads.LeaveEarly();
        Assert.Equal(120, Data.PlayerCoins);
        Assert.Equal("120", coins.Value);

        menu.OnWatchAdForCoins();
        ads.Reward();
        // The simulated ad reports a reward amount of 1, yet 50 coins arrive (120 + 50), so the
        // payout is set by the game and not by the ad.
        Assert.Equal(170, Data.PlayerCoins);
        Assert.Equal("170", coins.Value);
    }

    [Fact]
    public void Watching_for_coins_without_an_ad_manager_does_nothing()
    {
        Data.PlayerCoins = 5;
        CreateMenu().OnWatchAdForCoins();
        scope.Step();
        Assert.Equal(5, Data.PlayerCoins);
        // A missing manager is silent, unlike an ad that is not ready, which logs a warning.
        Assert.Empty(scope.Capture.Warnings);
    }
}
