using LastWaypoint.Content;

namespace LastWaypoint.AssetGen;

/// <summary>Every gun and the bat as a <c>.glb</c> under <c>meshes/weapons/</c>, named after the weapon ("burst-rifle.glb").</summary>
public sealed class WeaponModelFiles : IAssetGenerator
{
    public string Name => "weapon-models";

    public IEnumerable<GeneratedAsset> Generate()
    {
        for (int i = 0; i < WeaponStats.All.Length; i++)
            yield return new GeneratedAsset(WeaponModels.FileOf(i), GlbWriter.Write(GunSculptor.Gun(i, WeaponStats.All[i].Accent), GunSculptor.Slots));
        yield return new GeneratedAsset(WeaponModels.BatFile, GlbWriter.Write(GunSculptor.Bat(), GunSculptor.Slots));
    }
}
