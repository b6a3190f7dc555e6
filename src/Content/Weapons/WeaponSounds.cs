using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The weapons' sounds, read once per process from the content files (<c>sounds/weapons/…</c>,
/// <c>sounds/impacts/…</c>): per gun its shots (takes of transient, body and tail; the place adds its
/// echo), the far shot, and the reload's steps; the dry click, the swap, casings, the bat, the impacts
/// and the hit confirmations. Thread-safe, so a scene's preparation can load them on a worker thread.
/// </summary>
public sealed class WeaponSounds
{
    /// <summary>The sound folders the game's own guns use (their weapon files name them).</summary>
    public static readonly string[] GunFolders = ["pistol", "smg", "shotgun", "burst-rifle", "marksman"];

    public required GunSounds[] Guns { get; init; }

    private readonly Dictionary<string, GunSounds> byFolder = new(StringComparer.Ordinal);
    public required AudioClip? Empty { get; init; }
    public required AudioClip? Swap { get; init; }
    public required AudioClipSet Casings { get; init; }
    public required AudioClipSet Shells { get; init; }
    public required AudioClip? Hitmarker { get; init; }
    public required AudioClip[] MetalImpact { get; init; }
    public required AudioClip[] FleshImpact { get; init; }
    public required AudioClipSet Swing { get; init; }
    public required AudioClipSet BatFlesh { get; init; }
    public required AudioClipSet BatHard { get; init; }

    private static readonly Lazy<WeaponSounds> Made = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sounds, read once per process: a fight loaded again takes the same clips.</summary>
    public static WeaponSounds Prepare() => Made.Value;

    /// <summary>The sounds of gun <paramref name="index"/> among <see cref="GunFolders"/> (the pistol's past them).</summary>
    public GunSounds Gun(int index) => Guns[(uint)index < (uint)Guns.Length ? index : 0];

    /// <summary>The sounds in <c>sounds/weapons/FOLDER/</c> (a weapon file's "sounds"); the pistol's when it has none.</summary>
    public GunSounds Gun(string folder)
    {
        int known = Array.IndexOf(GunFolders, folder);
        if (known >= 0) return Guns[known];
        lock (byFolder)
        {
            if (byFolder.TryGetValue(folder, out var g)) return g;
            g = ContentFiles.IsValidName("sounds/weapons/" + folder, out _) && SoundBank.Exists($"sounds/weapons/{folder}/shot-1") ? GunSounds.Load(folder) : Guns[0];
            byFolder[folder] = g;
            return g;
        }
    }

    private static WeaponSounds Load()
    {
        var guns = new GunSounds[GunFolders.Length];
        for (int i = 0; i < guns.Length; i++) guns[i] = GunSounds.Load(GunFolders[i]);
        return new WeaponSounds
        {
            Guns = guns,
            Empty = SoundBank.TryClip("sounds/weapons/dry-fire"),
            Swap = SoundBank.TryClip("sounds/weapons/swap"),
            Casings = SoundBank.Set("sounds/weapons/casing", 0.9f, 1.15f),
            Shells = SoundBank.Set("sounds/weapons/shell", 0.92f, 1.08f),
            Hitmarker = SoundBank.TryClip("sounds/ui/hit"),
            MetalImpact = [.. SoundBank.Set("sounds/impacts/hard").Clips],
            FleshImpact = [.. SoundBank.Set("sounds/impacts/flesh").Clips],
            Swing = SoundBank.Set("sounds/weapons/bat-whoosh", 0.92f, 1.1f),
            BatFlesh = SoundBank.Set("sounds/weapons/bat-hit-flesh", 0.94f, 1.06f),
            BatHard = SoundBank.Set("sounds/weapons/bat-hit-hard", 0.94f, 1.06f),
        };
    }
}

/// <summary>One gun's sounds: its shots, the shot from afar, and the steps of its reload.</summary>
public sealed class GunSounds
{
    public required AudioClipSet Shots { get; init; }
    public required AudioClip? Far { get; init; }
    public required AudioClip? ClipOut { get; init; }
    public required AudioClip? ClipIn { get; init; }
    /// <summary>The slide racked or the pump worked, at the end of the reload.</summary>
    public required AudioClip? Action { get; init; }
    /// <summary>True for a gun that throws shotgun shells rather than brass.</summary>
    public required bool Shells { get; init; }

    public static GunSounds Load(string folder)
    {
        string dir = "sounds/weapons/" + folder;
        return new GunSounds
        {
            Shots = SoundBank.Set(dir + "/shot", 0.96f, 1.04f),
            Far = SoundBank.TryClip(dir + "/far"),
            ClipOut = SoundBank.TryClip(dir + "/clip-out"),
            ClipIn = SoundBank.TryClip(dir + "/clip-in"),
            Action = SoundBank.Exists(dir + "/pump") ? SoundBank.TryClip(dir + "/pump") : SoundBank.TryClip(dir + "/slide"),
            Shells = SoundBank.Exists(dir + "/pump"),
        };
    }
}
