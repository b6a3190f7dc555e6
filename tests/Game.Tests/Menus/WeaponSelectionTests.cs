/*
 * Checks the weapon screen from opening to leaving: unlocking by coins or by ad, browsing, the
 * notice, and selecting. Each test prepares the balance and the stored unlocks, builds a
 * WeaponScreen, which opens it, and then calls the button handlers directly. Unlock state lives
 * both in the preferences, under totalWeapons plus the index, and in the static Data.totalWeapons.
 * Opening the screen reads the stored values, so the preparation has to come first.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class WeaponSelectionTests : IDisposable
{
    private readonly HostScope scope = new(new HostOptions { FrameTime = 0.25f });

    public WeaponSelectionTests()
    {
        scope.Host.Scenes.Register("CutScene", () => new GameObject("Cutscene"));
        Data.LoadData();
    }

    public void Dispose() => scope.Dispose();

    private static void Unlock(params int[] weapons)
    {
        // Only the stored value is written, not Data.totalWeapons, so a screen that is already
        // open does not pick it up here.
        foreach (int w in weapons) Prefs.SetInt("totalWeapons" + w, 1);
    }

    [Fact]
    public void The_first_opening_on_a_fresh_store_unlocks_and_stores_weapon_0_and_locks_the_rest()
    {
        var ws = new WeaponScreen(scope);
        Assert.Equal(1, Prefs.GetInt("totalWeapons0", 0));
        Assert.False(ws.Lock(0).ActiveSelf);
        Assert.True(ws.Select(0).Interactable);
        for (int i = 1; i < 5; i++)
        {
            Assert.True(ws.Lock(i).ActiveSelf);
            Assert.False(ws.Select(i).Interactable);
        }
        Assert.False(ws.GunUnlockedShown);
        Assert.False(ws.Selection.previousButton!.Interactable);
        Assert.True(ws.Selection.nextButton!.Interactable);
        Assert.Equal("0", ws.CoinLabel);
    }

    [Theory]
    [InlineData(999, 1, 999, false)]
    [InlineData(1000, 1, 0, true)]
    [InlineData(1199, 2, 1199, false)]
    [InlineData(1200, 2, 0, true)]
    [InlineData(2600, 3, 100, true)]
    [InlineData(3000, 4, 0, true)]
    [InlineData(-50, 1, -50, false)]
    [InlineData(5000, 0, 5000, true)]  // weapon 0 has no price; it is unlocked anyway
    [InlineData(5000, 5, 5000, false)] // no sixth weapon to hold the unlock
    [InlineData(5000, -1, 5000, false)]
    public void Buying_pays_the_listed_price_only_when_the_balance_covers_it(int coins, int weapon, int coinsAfter, bool unlocked)
    {
        // The cases sit on the edges of the prices 1000, 1200, 2500 and 3000 for weapons 1 to 4:
        // 999 buys nothing, 1000 leaves 0, and 2600 for weapon 3 leaves 100.
        Data.PlayerCoins = coins;
        var ws = new WeaponScreen(scope);
        ws.Selection.LockedWeaponButtonPressed(weapon);
        Assert.Equal(coinsAfter, Data.PlayerCoins);
        // The label shows the balance left, at once.
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), ws.CoinLabel);
        // Indexes outside the five weapons have no lock or button to inspect; for them, the
        // unchanged balance and label are the whole check.
        if (weapon is < 0 or > 4) return;
        Assert.Equal(unlocked ? 1 : 0, Prefs.GetInt("totalWeapons" + weapon, 0));
        Assert.Equal(unlocked, ws.Select(weapon).Interactable);
        Assert.Equal(!unlocked, ws.Lock(weapon).ActiveSelf);
        // Buying a weapon does not bring it on display.
        Assert.Equal(0, ws.Selection.CurrentWeapon);
    }

    [Theory]
    [InlineData(600, false, true)]
    [InlineData(500, false, true)]
    [InlineData(499, false, false)]
    [InlineData(600, true, false)]
    public void The_notice_shows_at_opening_with_500_coins_and_weapon_1_locked(int coins, bool weapon1Unlocked, bool shown)
    {
        // The notice needs both conditions: at least 500 coins and weapon 1 still locked. The
        // threshold is half of that weapon's price, so the notice can show before it is
        // affordable.
        Data.PlayerCoins = coins;
        if (weapon1Unlocked) Unlock(1);
        Assert.Equal(shown, new WeaponScreen(scope).GunUnlockedShown);
    }

    [Fact]
    public void Buying_weapon_1_hides_the_notice()
    {
        Data.PlayerCoins = 1000;
        var ws = new WeaponScreen(scope);
        // The notice must be visible first, or its absence after the purchase would prove nothing.
        Assert.True(ws.GunUnlockedShown);
        ws.Selection.LockedWeaponButtonPressed(1);
        Assert.False(ws.GunUnlockedShown);
        Assert.False(ws.Ad(1).ActiveSelf);
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_shows_the_ad_button_only_on_locked_weapons()
    {
        Unlock(2);
        var ws = new WeaponScreen(scope);
        var s = ws.Selection;
        for (int step = 1; step <= 4; step++)
        {
            s.NextButtonPressed();
            Assert.Equal(step, s.CurrentWeapon);
            for (int i = 0; i < 5; i++) Assert.Equal(i == step, ws.Model(i).ActiveSelf);
            // Only weapon 2 was unlocked beforehand, so steps 1, 3 and 4 offer the ad and step 2
            // does not.
            Assert.Equal(step != 2, ws.Ad(step).ActiveSelf);
            Assert.False(ws.Ad(step - 1).ActiveSelf);
            Assert.True(s.previousButton!.Interactable);
        }
        Assert.False(s.nextButton!.Interactable);
        // Four presses, for steps 3, 2, 1 and 0, lead back from weapon 4 to weapon 0.
        for (int step = 3; step >= 0; step--) s.PreviousButtonPressed();
        Assert.Equal(0, s.CurrentWeapon);
        Assert.False(s.previousButton!.Interactable);
        Assert.True(s.nextButton.Interactable);
        Assert.True(ws.Model(0).ActiveSelf);
        Assert.False(ws.Ad(0).ActiveSelf);
    }

    [Fact]
    public void An_ad_unlock_needs_the_reward_and_lasts_across_a_reopen()
    {
        var ads = new MenuAds(scope);
        ads.Sdk.RewardedReady = true;
        var ws = new WeaponScreen(scope);

        // Leaving early must change nothing, and must not block the second attempt at the same
        // weapon.
        ws.Selection.UnlockWeaponWithAd(2);
        ads.LeaveEarly();
        Assert.Equal(0, Data.totalWeapons[2]);
        Assert.True(ws.Lock(2).ActiveSelf);

        ws.Selection.UnlockWeaponWithAd(2);
        ads.Reward();
        Assert.Equal(1, scope.Capture.Count("Weapon 2 unlocked via rewarded ad!"));
        Assert.False(ws.Lock(2).ActiveSelf);
        Assert.False(ws.Ad(2).ActiveSelf);
        Assert.True(ws.Select(2).Interactable);
        // The balance was 0 throughout, so the unlock cost no coins.
        Assert.Equal(0, Data.PlayerCoins);

        EngineObject.DestroyImmediate(ws.Screen);
        // Clearing the value in memory leaves the preferences as the only source, so the reopened
        // screen proves that the unlock was stored.
        Data.totalWeapons[2] = 0;
        var reopened = new WeaponScreen(scope);
        Assert.True(reopened.Select(2).Interactable);
        Assert.False(reopened.Lock(2).ActiveSelf);
    }

    [Fact]
    public void Without_an_ad_manager_the_ad_button_does_nothing()
    {
        var ws = new WeaponScreen(scope);
        ws.Selection.UnlockWeaponWithAd(3);
        scope.Step();
        Assert.Equal(0, Data.totalWeapons[3]);
        Assert.Empty(scope.Capture.Warnings);
    }

    [Fact]
    public void Select_stores_the_weapon_on_display_and_loads_the_cutscene_three_seconds_of_game_time_later()
    {
        Unlock(1);
        var ws = new WeaponScreen(scope);
        // Moving to weapon 1 first shows that the stored choice follows the display and is not
        // simply the starting weapon.
        ws.Selection.NextButtonPressed();
        ws.Selection.SelectWeaponButtonPressed();
        Assert.Equal(1, Data.SelectedWeapon);
        Assert.True(ws.Selection.loadingPanel!.ActiveSelf);
        for (int i = 0; i < 5; i++) Assert.False(ws.Model(i).ActiveSelf);

        // Eleven frames of 0.25 s end at 2.75 s, and the next step reaches the 3 s at which the
        // scene loads.
        scope.StepSeconds(2.75f);
        Assert.NotEqual("CutScene", scope.Host.Scenes.ActiveSceneName);
        scope.Step();
        Assert.Equal("CutScene", scope.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Back_hides_the_models_and_shows_the_overlay_without_changing_scene()
    {
        var ws = new WeaponScreen(scope);
        string before = scope.Host.Scenes.ActiveSceneName;
        ws.Selection.BackButtonPressed();
        scope.Step();
        Assert.False(ws.Model(0).ActiveSelf);
        // Back uses the same overlay as selecting does, so the scene name is what tells the two
        // apart.
        Assert.True(ws.Selection.loadingPanel!.ActiveSelf);
        Assert.Equal(before, scope.Host.Scenes.ActiveSceneName);
    }
}
