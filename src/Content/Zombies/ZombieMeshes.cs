using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Which clothes a part's first material slot wears; each copy picks its own colour for it.</summary>
public enum ZombieCloth
{
    /// <summary>
    /// Slot 0 then holds the skin material, and the rig leaves the part out when it gathers the
    /// followers of a clothes colour.
    /// </summary>
    None,
    Shirt,
    Trousers,
}

/// <summary>
/// One rigid part of the rig: its mesh (in the joint's space), the materials of its sub-meshes, and the
/// coarser meshes that stand in for it further away (the same sub-meshes).
/// </summary>
public sealed record ZombiePart(Mesh Mesh, Material[] Slots, ZombieCloth Cloth)
{
    /// <summary>
    /// Empty on a part fresh from the Sculptor; WithLods fills it. The coarser meshes are drawn
    /// with this part's Slots, so their sub-meshes must have the same numbers and meaning.
    /// </summary>
    public MeshLod[] Lods { get; init; } = [];
}

/// <summary>
/// A kind's body parts, read once from its model file (<c>meshes/zombies/&lt;kind&gt;.glb</c>: a node per
/// part named by its joint, "Head.lod1" and "Head.lod2" the coarser copies) and shared by every zombie of
/// that kind. A part hangs from its joint: limbs along −Y, the spine's parts along +Y, faces towards +Z.
/// Sub-meshes are named by material slot: "shirt" and "trousers" (each copy's clothes colour), "skin",
/// "eyes" and "glow".
/// </summary>
public sealed class ZombieMeshes
{
    public required ZombiePart Hips { get; init; }
    public required ZombiePart Chest { get; init; }
    public required ZombiePart Head { get; init; }
    public required ZombiePart ArmL { get; init; }
    public required ZombiePart ArmR { get; init; }
    public required ZombiePart ForeArmL { get; init; }
    public required ZombiePart ForeArmR { get; init; }
    public required ZombiePart ThighL { get; init; }
    public required ZombiePart ThighR { get; init; }
    public required ZombiePart ShinL { get; init; }
    public required ZombiePart ShinR { get; init; }

    /// <summary>
    /// Makes a new array on each read, so hold on to it in a loop that needs it often. A part added
    /// to the class must be added here too, or VertexCount misses it.
    /// </summary>
    public ZombiePart[] Parts => [Hips, Chest, Head, ArmL, ArmR, ForeArmL, ForeArmR, ThighL, ThighR, ShinL, ShinR];

    /// <summary>From this far (metres, for a body of a man's size) copies are drawn with the coarser meshes.</summary>
    public const float MidDistance = 9f;
    /// <summary>
    /// Like MidDistance, this is multiplied by the kind's Scale in WithLods: a kind of scale 2
    /// changes meshes at 18 and 44, because a bigger body shows its detail from further away.
    /// </summary>
    public const float FarDistance = 22f;

    /// <summary>
    /// Sums the full meshes only; the coarser ones in Lods are not counted.
    /// </summary>
    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var p in Parts) n += p.Mesh.Positions.Length;
            return n;
        }
    }

    /// <summary>Head width before the kind's <see cref="ZombieKind.HeadSize"/>: a little too big, so head shots feel fair.</summary>
    public const float HeadScale = 0.3f;

    private static readonly Dictionary<(ZombieKind, ContentFiles), ZombieMeshes> cache = new();
    private static readonly object gate = new();

    /// <summary>The model file a kind's body is read from.</summary>
    public static string FileOf(ZombieKind kind) => kind.Model.Length > 0 ? kind.Model : $"meshes/zombies/{kind.Name.ToLowerInvariant()}.glb";

    /// <summary>The kind's parts, read on first use (any thread) and shared from then on.</summary>
    public static ZombieMeshes Of(ZombieKind kind)
    {
        var files = ContentFiles.Current;
        lock (gate)
        {
            if (cache.TryGetValue((kind, files), out var found)) return found;
        }
        string name = FileOf(kind);
        var meshes = FromParts(kind, GlbMesh.ReadParts(files.ReadAllBytes(name), files.Find(name) ?? name), name);
        lock (gate)
        {
            return cache.TryGetValue((kind, files), out var raced) ? raced : cache[(kind, files)] = meshes;
        }
    }

    private static ZombieMeshes FromParts(ZombieKind kind, IReadOnlyDictionary<string, Mesh> parts, string path)
    {
        ZombiePart P(string joint)
        {
            if (!parts.TryGetValue(joint, out var mesh)) throw new ContentFileException(path, $"has no part '{joint}' (a node at the root of its scene)");
            var slots = new Material[mesh.SubMeshCount];
            var cloth = ZombieCloth.None;
            for (int i = 0; i < slots.Length; i++)
            {
                string slot = i < mesh.MaterialSlots.Count ? mesh.MaterialSlots[i] : "";
                slots[i] = ZombieMaterials.ForSlot(slot);
                if (i == 0) cloth = slot == "shirt" ? ZombieCloth.Shirt : slot == "trousers" ? ZombieCloth.Trousers : ZombieCloth.None;
            }
            var lods = new List<MeshLod>();
            if (parts.TryGetValue(joint + ".lod1", out var mid)) lods.Add(new MeshLod(MidDistance * kind.Scale, mid));
            if (parts.TryGetValue(joint + ".lod2", out var far)) lods.Add(new MeshLod(FarDistance * kind.Scale, far));
            return new ZombiePart(mesh, slots, cloth) { Lods = lods.ToArray() };
        }
        return new ZombieMeshes
        {
            Hips = P("Hips"), Chest = P("Chest"), Head = P("Head"),
            ArmL = P("ArmL"), ArmR = P("ArmR"), ForeArmL = P("ForeArmL"), ForeArmR = P("ForeArmR"),
            ThighL = P("ThighL"), ThighR = P("ThighR"), ShinL = P("ShinL"), ShinR = P("ShinR"),
        };
    }
}
