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

/// <summary>What makes one kind of zombie: its build, its pace and its toughness. Read from its file in <c>kinds/</c>.</summary>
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

    /// <summary>What a kill scores, before the difficulty and the bonuses.</summary>
    public int Points { get; init; } = 100;

    /// <summary>Coins a death pays.</summary>
    public int Pay { get; init; } = 10;

    /// <summary>Coins a killing shot to the head pays on top of <see cref="Pay"/>.</summary>
    public int HeadshotPay { get; init; } = 10;

    /// <summary>Share of a body hit's damage that counts (armour); 1 for ordinary zombies.</summary>
    public float BodyDamageFactor { get; init; } = 1f;

    /// <summary>A head hit does this many times a shot's damage; 0 means a head hit kills at once.</summary>
    public float HeadHitFactor { get; init; }

    /// <summary>The letter that stands for the kind in a wave's groups ("SSB").</summary>
    public char Letter { get; init; }

    /// <summary>The pitch its voice is played at (lower for big bodies).</summary>
    public float VoicePitch { get; init; } = 1f;

    /// <summary>Whose sounds it makes: the folder of its takes under <c>sounds/zombies/</c> ("boss": <c>sounds/boss/</c>).</summary>
    public string Voice { get; init; } = "shambler";

    /// <summary>The model its body is read from (<c>meshes/zombies/NAME.glb</c>, or its parent's).</summary>
    public string Model { get; init; } = "";

    /// <summary>The content name of the file it was read from.</summary>
    public string File { get; init; } = "";

    public bool Crawls => Shape == ZombieShape.Crawler;

    public bool IsBoss => Shape == ZombieShape.Boss;
}
