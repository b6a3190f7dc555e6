using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>One firearm's handling: what its gun, projectile and model are set to. Read from <c>weapons.json</c>.</summary>
public sealed record WeaponStats(
    string Name,
    UniversalGun.BurstMode Mode,
    float FireRate,
    int Clip,
    int Clips,
    float ReloadTime,
    float Damage,
    int Pellets,
    float BaseSpread,
    float SpreadGrowth,
    float MaxSpread,
    Color Accent,
    bool Scope)
{
    /// <summary>Coins asked for it on the weapon screen; 0: not for sale (the first gun is always carried).</summary>
    public int Price { get; init; }

    /// <summary>The folder of its sounds under <c>sounds/weapons/</c> (shots, far shot, reload steps).</summary>
    public string Sounds { get; init; } = "pistol";
}
