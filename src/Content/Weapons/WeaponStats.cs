/*
 * Holds the table of firearms the game offers, one immutable row per weapon, with damage counted
 * per pellet and times in seconds.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>One firearm's handling: what its gun, projectile and model are set to.</summary>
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
    /// <summary>
    /// Values are positional, so a new parameter must be added to each row in the same place.
    /// Damage is per pellet: the Shotgun's 8 pellets of 14 give 112 if they all land, against 34
    /// for a Pistol shot.
    /// </summary>
    public static readonly WeaponStats[] All =
    [
        new("Pistol", UniversalGun.BurstMode.Single, 0.16f, 12, 20, 1.2f, 34f, 1, 0.4f, 0.03f, 1.5f, Color.FromHex(0xC9A45C), false),
        new("SMG", UniversalGun.BurstMode.Auto, 0.075f, 32, 12, 1.6f, 18f, 1, 0.8f, 0.05f, 3.5f, Color.FromHex(0x4FA3D9), false),
        new("Shotgun", UniversalGun.BurstMode.Single, 0.8f, 6, 10, 2.4f, 14f, 8, 6f, 0.03f, 6f, Color.FromHex(0xB5563C), false),
        new("Burst Rifle", UniversalGun.BurstMode.Burst, 0.09f, 30, 10, 2f, 26f, 1, 0.3f, 0.04f, 1.6f, Color.FromHex(0x6DBB5A), false),
        new("Marksman Rifle", UniversalGun.BurstMode.Single, 0.9f, 5, 10, 2.6f, 90f, 1, 0.05f, 0.03f, 0.5f, Color.FromHex(0xD9D2C0), true),
    ];
}
