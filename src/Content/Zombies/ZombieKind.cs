using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The body a kind is built on: its silhouette, clothes and way of moving.</summary>
public enum ZombieShape
{
    Shambler,
    Brute,
    Runner,
    Crawler,
    Boss,
}

/// <summary>What makes one kind of zombie: its build, its pace and its toughness.</summary>
public sealed record ZombieKind(
    string Name,
    ZombieShape Shape,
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
    /// <summary>Where walking stops and blows start; big bodies stop further out, so they never reach into the view.</summary>
    public float AttackRange { get; init; } = 1.8f;

    /// <summary>Share of a body hit's damage that counts (armour); 1 for ordinary zombies.</summary>
    public float BodyDamageFactor { get; init; } = 1f;

    /// <summary>A head hit does this many times a shot's damage; 0 means a head hit kills at once.</summary>
    public float HeadHitFactor { get; init; }

    public bool Crawls => Shape == ZombieShape.Crawler;

    public bool IsBoss => Shape == ZombieShape.Boss;

    public static readonly ZombieKind Shambler = new("Shambler", ZombieShape.Shambler, 1.0f, 1.0f, 1.15f, 1.15f, 30f, 1.7f, 100f, 10, 1.5f, Color.FromHex(0x71866A));
    public static readonly ZombieKind Brute = new("Brute", ZombieShape.Brute, 1.18f, 1.45f, 1.05f, 1.0f, 34f, 1.25f, 220f, 20, 1.9f, Color.FromHex(0x5A6B55));
    public static readonly ZombieKind Runner = new("Runner", ZombieShape.Runner, 0.95f, 0.85f, 1.25f, 1.2f, 18f, 3.0f, 70f, 8, 1.2f, Color.FromHex(0x838C74));

    /// <summary>Drags itself along on its arms: slow, low, its head near the ground.</summary>
    public static readonly ZombieKind Crawler = new("Crawler", ZombieShape.Crawler, 1.0f, 0.9f, 1.2f, 1.2f, 0f, 1.45f, 60f, 8, 1.4f, Color.FromHex(0x74806A));

    /// <summary>
    /// The finale's giant: twice a man's height, slow, armoured everywhere but its glowing head, which
    /// takes several hits.
    /// </summary>
    public static readonly ZombieKind Boss = new("Boss", ZombieShape.Boss, 2.0f, 1.45f, 1.2f, 1.05f, 34f, 1.05f, 2000f, 30, 2.4f, Color.FromHex(0x7C8270))
    {
        AttackRange = 3.0f,
        BodyDamageFactor = 0.1f,
        HeadHitFactor = 2.5f,
    };

    /// <summary>Every kind that fights in waves (the boss comes alone), for scenes that show them all (the horde).</summary>
    public static readonly ZombieKind[] All = [Shambler, Brute, Runner, Crawler];
}
