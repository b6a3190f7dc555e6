namespace LastWaypoint.Game;

/// <summary>
/// What coins are worth, as the content's rules file says: how an endless run's pay falls off,
/// and the three upgrades of each gun on the weapon screen, their prices and what each step does.
/// </summary>
public sealed record EconomyRules
{
    /// <summary>
    /// An endless run pays scale × ln(1 + earned / scale) of what its kills earned: nearly all of the
    /// first few hundred coins, ever less after, so that a whole evening's run pays less than the campaign.
    /// </summary>
    public float EndlessPayScale { get; init; } = 1500f;

    /// <summary>The price of each upgrade step, the first step first; the number of steps is its length.</summary>
    public int[] UpgradePrices { get; init; } = [500, 1000, 2000];

    /// <summary>Each damage step adds this share of the gun's own damage (whole points after).</summary>
    public float DamagePerStep { get; init; } = 0.15f;

    /// <summary>Each clip step adds this share of the gun's own clip (rounded up).</summary>
    public float ClipPerStep { get; init; } = 0.25f;

    /// <summary>Each reload step takes this share off the gun's own reload time.</summary>
    public float ReloadPerStep { get; init; } = 0.12f;

    public int UpgradeSteps => UpgradePrices.Length;

    public static EconomyRules Current { get; set; } = new();
}
