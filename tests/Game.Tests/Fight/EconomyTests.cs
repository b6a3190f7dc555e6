/*
 * Checks the coins a fight pays and the weapon upgrades they buy: the fall-off of pay in an
 * endless run, the coin counter's prepared texts, and the price, purchase and effect of upgrade
 * steps. Coins are read from the static Data, and upgrade steps from Prefs under a key for each
 * stat and weapon, which tests write directly to start from a given state. FightFixture supplies
 * the host, wallet and log, and is disposed after each test.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class EconomyTests : IDisposable
{
    private readonly FightFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void An_endless_run_pays_the_first_coins_nearly_whole_then_ever_less_a_kill_and_never_stops()
    {
        var pay = new DiminishingPay(1500f);
        int first = 0;
        for (int i = 0; i < 10; i++) first += pay.Take(10);
        Assert.InRange(first, 95, 100);
        long before = pay.Paid;
        while (pay.Earned < 83_810) pay.Take(10);
        // What a 3,000 s run of the built-in player earns before the fall-off pays some 6,000 coins.
        Assert.InRange(pay.Paid, 5_900, 6_100);
        // Take pays whole coins, yet after 8,381 kills of 10 the sum still equals PaidFor of the
        // total earned, so roundings do not pile up.
        Assert.Equal(DiminishingPay.PaidFor(pay.Earned, 1500f), pay.Paid);
        int late = 0;
        for (int i = 0; i < 1000; i++) late += pay.Take(10);
        Assert.InRange(late, 1, 200); // a thousand kills late in the run still pay something
        // A negative amount passes through whole, without the fall-off.
        Assert.Equal(-30, pay.Take(-30));
        Assert.True(pay.Paid > before);
    }

    [Fact]
    public void The_wallet_of_an_endless_run_pays_kills_and_headshot_bonuses_through_the_fall_off()
    {
        f.AddWallet();
        f.Host.Step();
        // A scale of 10 in place of 1500 makes the fall-off bite within a few kills: 5 × 10 + 10 =
        // 60 earned pays less than 30.
        f.Wallet.pay = new DiminishingPay(10f);
        for (int i = 0; i < 5; i++) f.Wallet.AddCoins(10, Vector3.Zero);
        f.Wallet.AddBonus(10);
        Assert.Equal(DiminishingPay.PaidFor(60, 10f), Data.PlayerCoins);
        Assert.True(Data.PlayerCoins < 30);
    }

    /// <summary>
    /// The most a kind pays is twice its pay plus the headshot pay: 25 + 25 + 15 = 65. The step is
    /// the largest number that divides every pay: 5 for 10, 25 and 15, but 1 once a 7 is among
    /// them.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 30, 10)]  // every kind as the game's own: the balances step by 10
    [InlineData(25, 15, 65, 5)]   // with a kind of its own pay among them: by 5
    [InlineData(7, 10, 24, 1)]
    public void The_coin_counter_s_texts_are_made_for_every_balance_the_fight_s_kills_can_pay_up_to(int pay, int headshotPay, int most, int step)
    {
        var balances = new CoinBalances();
        balances.Add(10, 10, count: 3);
        balances.Add(pay, headshotPay);
        Assert.Equal(step, balances.Step);
        Assert.Equal(90 + most, balances.Most);
        int from = 1_000_003 + pay; // no text made yet
        balances.Prepare(from);
        // Every way the kills can pay reaches a prepared text: reading it allocates nothing.
        long allocated = 0;
        // Both ends are included: the second case reads 0 to 155 by 5, 32 texts in all.
        for (int paid = 0; paid <= balances.Most; paid += step)
        {
            // Measured tightly around each read and for this thread only, so work elsewhere does
            // not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = LogLines.Count(from + paid);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(UpgradeStat.Damage, 0, 500)]
    [InlineData(UpgradeStat.Damage, 2, 2000)]
    [InlineData(UpgradeStat.Reload, 3, 0)]   // every step bought: nothing more to buy
    public void Each_step_costs_more_than_the_one_before(UpgradeStat stat, int bought, int price)
    {
        Prefs.SetInt(WeaponUpgrades.KeyOf(stat, 2), bought);
        Assert.Equal(price, WeaponUpgrades.NextPrice(stat, 2));
    }

    [Fact]
    public void An_upgrade_is_bought_for_an_unlocked_weapon_with_the_coins_only_and_kept_in_the_store()
    {
        // Enough for the first step at 500 but not for the second at 1000, so the refusal after
        // the purchase is for want of coins.
        Data.PlayerCoins = 1400;
        Data.totalWeapons[3] = 0;
        Assert.False(WeaponUpgrades.TryBuy(UpgradeStat.Clip, 3)); // locked
        Data.totalWeapons[3] = 1;
        Assert.True(WeaponUpgrades.TryBuy(UpgradeStat.Clip, 3));
        Assert.False(WeaponUpgrades.TryBuy(UpgradeStat.Clip, 3)); // 900 left, the second step is 1000
        Assert.Equal(900, Data.PlayerCoins);
        // The key is spelled out instead of taken from KeyOf, so a change of its format, which
        // would lose stored upgrades, fails here.
        Assert.Equal(1, Prefs.GetInt("UpgradeClip3", 0));
        Assert.Contains(f.Log.Entries, e => e.Text == "Weapon 3 clip upgraded to step 1");
        Prefs.SetInt("UpgradeClip3", 9);
        Assert.Equal(3, WeaponUpgrades.StepsOf(UpgradeStat.Clip, 3)); // an edited store reads within the steps
    }

    [Fact]
    public void A_fight_s_gun_takes_its_clip_and_reload_upgrades_and_a_projectile_its_damage_in_whole_points()
    {
        // The keys end in the weapon's number, which has to match the 1 given to ApplyTo.
        Prefs.SetInt("UpgradeClip1", 2);
        Prefs.SetInt("UpgradeReload1", 3);
        Prefs.SetInt("UpgradeDamage1", 1);
        var gun = new GameObject("Gun").AddComponent<UniversalGun>();
        gun.bulletsPerClip = 32;
        gun.bulletsLeft = 32;
        gun.reloadTime = 1.6f;
        WeaponUpgrades.ApplyTo(gun, 1);
        // Two steps take the clip from 32 to 48, and the loaded bullets rise with it, so the gun
        // starts full.
        Assert.Equal((48, 48), (gun.bulletsPerClip, gun.bulletsLeft));
        Assert.Equal(1.6f * 0.64f, gun.reloadTime, 4);
        var shot = new GameObject("Shot").AddComponent<UniversalBullet>();
        // The base damage is passed in, and one step makes 18 into 21.
        WeaponUpgrades.ApplyTo(shot, 1, 18f);
        Assert.Equal(21f, shot.damage);
    }
}
