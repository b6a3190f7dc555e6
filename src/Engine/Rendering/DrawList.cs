using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>One thing to draw: a renderer's sub-mesh, or a particle system's live particles.</summary>
public readonly record struct DrawItem(MeshRenderer? Renderer, ParticleSystem? Particles, int SubMesh, Material Material, float DistanceSquared);

/// <summary>
/// What one camera sees this frame, in drawing order; reused frame after frame so that building it
/// allocates nothing once its arrays have grown.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] opaque = new DrawItem[256];
    private long[] opaqueKeys = new long[256];
    private DrawItem[] blended = new DrawItem[64];
    private long[] blendedKeys = new long[64];
    private Decal[] decalItems = new Decal[64];
    private long[] decalKeys = new long[64];

    public Camera? Camera { get; private set; }

    public Vector3 ViewPosition { get; private set; }

    public int OpaqueCount { get; private set; }

    public int BlendedCount { get; private set; }

    public int DecalCount { get; private set; }

    // Keys carry the item's index in their low bits: sorting plain longs is far cheaper than moving items.
    private const long IndexMask = 0xFFFFF;

    /// <summary>Opaque sub-meshes, grouped by material, then mesh.</summary>
    public ref readonly DrawItem Opaque(int i) => ref opaque[opaqueKeys[i] & IndexMask];

    /// <summary>Blended sub-meshes and particle systems, farthest first.</summary>
    public ref readonly DrawItem Blended(int i) => ref blended[blendedKeys[i] & IndexMask];

    /// <summary>Decals grouped by material.</summary>
    public Decal Decal(int i) => decalItems[decalKeys[i] & IndexMask];

    internal void Reset(Camera camera)
    {
        Camera = camera;
        ViewPosition = camera.Transform.Position;
        Array.Clear(opaque, 0, OpaqueCount);
        Array.Clear(blended, 0, BlendedCount);
        Array.Clear(decalItems, 0, DecalCount);
        OpaqueCount = BlendedCount = DecalCount = 0;
    }

    /// <summary>Adds an opaque item; draws are grouped by <paramref name="materialId"/>, then <paramref name="meshId"/>, then in order of adding.</summary>
    internal void AddOpaque(in DrawItem item, int materialId, int meshId)
    {
        if (OpaqueCount >= IndexMask) return;
        if (OpaqueCount == opaque.Length) Grow(ref opaque, ref opaqueKeys);
        opaqueKeys[OpaqueCount] = ((long)(materialId & 0xFFFFF) << 42) | ((long)(meshId & 0x3FFFFF) << 20) | (uint)OpaqueCount;
        opaque[OpaqueCount++] = item;
    }

    internal void AddBlended(in DrawItem item)
    {
        if (BlendedCount >= IndexMask) return;
        if (BlendedCount == blended.Length) Grow(ref blended, ref blendedKeys);
        // Farthest first (positive floats order as their bits); the index breaks ties the same way every frame.
        long bits = BitConverter.SingleToInt32Bits(MathF.Max(0f, item.DistanceSquared));
        blendedKeys[BlendedCount] = (-bits << 20) | (uint)BlendedCount;
        blended[BlendedCount++] = item;
    }

    internal void AddDecal(Decal d)
    {
        if (DecalCount >= IndexMask) return;
        if (DecalCount == decalItems.Length) Grow(ref decalItems, ref decalKeys);
        var m = d.Material;
        decalKeys[DecalCount] = ((long)(m is null ? 0 : m.Id & 0xFFFFF) << 20) | (uint)DecalCount;
        decalItems[DecalCount++] = d;
    }

    internal void Sort()
    {
        Array.Sort(opaqueKeys, 0, OpaqueCount);
        Array.Sort(blendedKeys, 0, BlendedCount);
        Array.Sort(decalKeys, 0, DecalCount);
    }

    private static void Grow<T>(ref T[] items, ref long[] keys)
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }
}
