using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>What makes one kind of zombie: its build, its pace and its toughness.</summary>
public sealed record ZombieKind(
    string Name,
    float Scale,
    float Bulk,
    float ArmLength,
    float HeadSize,
    float Hunch,
    float Speed,
    float Health,
    int Damage,
    float AttackCooldown,
    Color Skin)
{
    public static readonly ZombieKind Shambler = new("Shambler", 1.0f, 1.0f, 1.15f, 1.15f, 18f, 1.7f, 100f, 10, 1.5f, Palette.Skin);
    public static readonly ZombieKind Brute = new("Brute", 1.18f, 1.55f, 1.05f, 1.0f, 28f, 1.25f, 220f, 20, 1.9f, Palette.SkinDark);
    public static readonly ZombieKind Runner = new("Runner", 0.95f, 0.85f, 1.25f, 1.2f, 10f, 3.0f, 70f, 8, 1.2f, Color.FromHex(0x8A8F73));

    /// <summary>Every kind, for scenes that show them all (the horde).</summary>
    public static readonly ZombieKind[] All = [Shambler, Brute, Runner];
}
