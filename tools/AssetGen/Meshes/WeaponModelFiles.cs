using LastWaypoint.Content;

namespace LastWaypoint.AssetGen;

/// <summary>Every gun (its parts: body, magazine, hands) and the bat as a <c>.glb</c> under <c>meshes/weapons/</c>, named after the weapon ("burst-rifle.glb").</summary>
public sealed class WeaponModelFiles : IAssetGenerator
{
    public string Name => "weapon-models";

    public IEnumerable<GeneratedAsset> Generate()
    {
        for (int i = 0; i < GameContent.Current.Weapons.Length; i++)
            yield return new GeneratedAsset(WeaponModels.FileOf(i), GlbWriter.WriteParts(GunSculptor.Model(i, GameContent.Current.Weapons[i].Accent).Select(p => (p.Name, p.Mesh, (IReadOnlyList<string>?)GunSculptor.Slots))));
        yield return new GeneratedAsset(WeaponModels.BatFile, GlbWriter.WriteParts([("Bat", GunSculptor.Bat(), GunSculptor.Slots), ("Hand", GunHands.BatHand(), GunSculptor.Slots)]));
    }
}
