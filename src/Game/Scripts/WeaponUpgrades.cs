using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>What a weapon upgrade improves.</summary>
public enum UpgradeStat
{
    Damage = 0,
    Clip = 1,
    Reload = 2,
}

/// <summary>
/// The guns' upgrades, bought with coins on the weapon screen: damage, clip and reload speed, each in
/// steps (<see cref="EconomyRules"/>), kept in the progress store per weapon under "UpgradeDamage0" …
/// "UpgradeReload4", 0 when none. A fight's guns take them when the fight is built.
/// </summary>
public static class WeaponUpgrades
{
    private static readonly string[][] Keys = MakeKeys();

    public static string KeyOf(UpgradeStat stat, int weapon) => Keys[(int)stat][weapon];

    public static int StepsOf(UpgradeStat stat, int weapon)
    {
        if (weapon < 0 || weapon >= Data.WeaponCount) return 0;
        return Math.Clamp(Prefs.GetInt(KeyOf(stat, weapon), 0), 0, EconomyRules.Current.UpgradeSteps);
    }

    /// <summary>The price of the next step, or 0 when every step is bought.</summary>
    public static int NextPrice(UpgradeStat stat, int weapon)
    {
        int steps = StepsOf(stat, weapon);
        var prices = EconomyRules.Current.UpgradePrices;
        return steps < prices.Length ? prices[steps] : 0;
    }

    /// <summary>
    /// Buys the next step of an unlocked weapon's upgrade when the coins cover it; false (nothing changes)
    /// for a locked weapon, a finished upgrade or too few coins.
    /// </summary>
    public static bool TryBuy(UpgradeStat stat, int weapon)
    {
        if (weapon < 0 || weapon >= Data.WeaponCount || Data.totalWeapons[weapon] != 1) return false;
        int price = NextPrice(stat, weapon);
        if (price <= 0 || Data.PlayerCoins < price) return false;
        Data.AddCoins(-price);
        int steps = StepsOf(stat, weapon) + 1;
        Prefs.SetInt(KeyOf(stat, weapon), steps);
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Weapon {0} {1} upgraded to step {2}", weapon, stat.ToString().ToLowerInvariant(), steps));
        return true;
    }

    public static float DamageOf(float damage, int steps) => MathF.Round(damage * (1f + EconomyRules.Current.DamagePerStep * steps));

    public static int ClipOf(int clip, int steps) => (int)MathF.Ceiling(clip * (1f + EconomyRules.Current.ClipPerStep * steps) - 1e-4f);

    public static float ReloadOf(float seconds, int steps) => seconds * MathF.Max(0.1f, 1f - EconomyRules.Current.ReloadPerStep * steps);

    /// <summary>Gives a fight's gun of weapon <paramref name="weapon"/> its clip and reload upgrades; a full clip to start with.</summary>
    public static void ApplyTo(UniversalGun gun, int weapon)
    {
        if (gun == null) return;
        gun.bulletsPerClip = ClipOf(gun.bulletsPerClip, StepsOf(UpgradeStat.Clip, weapon));
        if (gun.bulletsLeft > 0) gun.bulletsLeft = gun.bulletsPerClip;
        gun.reloadTime = ReloadOf(gun.reloadTime, StepsOf(UpgradeStat.Reload, weapon));
    }

    /// <summary>Gives a projectile of weapon <paramref name="weapon"/> its damage upgrade (its template and its pooled copies alike).</summary>
    public static void ApplyTo(UniversalBullet projectile, int weapon, float baseDamage)
    {
        if (projectile == null) return;
        projectile.damage = DamageOf(baseDamage, StepsOf(UpgradeStat.Damage, weapon));
    }

    private static string[][] MakeKeys()
    {
        var keys = new string[3][];
        string[] names = ["UpgradeDamage", "UpgradeClip", "UpgradeReload"];
        for (int s = 0; s < keys.Length; s++)
        {
            keys[s] = new string[Data.WeaponCount];
            for (int w = 0; w < Data.WeaponCount; w++) keys[s][w] = names[s] + w.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return keys;
    }
}
