using LastWaypoint.Content;

namespace LastWaypoint.AssetGen;

/// <summary>
/// Every kind's body as one <c>.glb</c> under <c>meshes/zombies/</c>: a node per rigid part named by its
/// joint ("Head", "ArmL", …), and the coarser copies for distance beside it ("Head.lod1", "Head.lod2").
/// </summary>
public sealed class ZombieModels : IAssetGenerator
{
    public string Name => "zombie-models";

    /// <summary>Share of each form's sides kept at the middle and far distances.</summary>
    public static readonly float[] LodDetail = [1f, 0.65f, 0.45f];

    public static IReadOnlyList<ZombieKind> Kinds => GameContent.Current.Kinds;

    public static string FileOf(ZombieKind kind) => $"meshes/zombies/{kind.Name.ToLowerInvariant()}.glb";

    public IEnumerable<GeneratedAsset> Generate()
    {
        foreach (var kind in Kinds) yield return new GeneratedAsset(FileOf(kind), GlbWriter.WriteParts(Parts(kind)));
    }

    public static IEnumerable<(string, Engine.Mesh, IReadOnlyList<string>?)> Parts(ZombieKind kind)
    {
        for (int lod = 0; lod < LodDetail.Length; lod++)
        {
            foreach (var part in new ZombieSculptor(kind, LodDetail[lod]).Build())
                yield return (lod == 0 ? part.Joint : $"{part.Joint}.lod{lod}", part.Mesh, part.Slots);
        }
    }
}
