namespace LastWaypoint.AssetGen;

/// <summary>Every generator the tool runs, in order. Add a new family of generated content here.</summary>
public static class Generators
{
    public static IReadOnlyList<IAssetGenerator> All { get; } =
    [
        new HudIconTextures(),
        new EffectTextures(),
        new SurfaceTextures(),
        new CharacterTextures(),
        new ZombieModels(),
        new WeaponModelFiles(),
        new MenuTextures(),
        new PropPrefabs(),
        new Sound.EffectSounds(),
        new Sound.MusicSounds(),
    ];
}
