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

    /// <summary>Opaque sub-meshes, grouped by material, then mesh.</summary>
    public ref readonly DrawItem Opaque(int i) => ref opaque[i];

    /// <summary>Blended sub-meshes and particle systems, farthest first.</summary>
    public ref readonly DrawItem Blended(int i) => ref blended[i];

    /// <summary>Decals grouped by material.</summary>
    public Decal Decal(int i) => decalItems[i];

    internal void Reset(Camera camera)
    {
        Camera = camera;
        ViewPosition = camera.Transform.Position;
        Array.Clear(opaque, 0, OpaqueCount);
        Array.Clear(blended, 0, BlendedCount);
        Array.Clear(decalItems, 0, DecalCount);
        OpaqueCount = BlendedCount = DecalCount = 0;
    }

    internal void AddOpaque(in DrawItem item, long key)
    {
        if (OpaqueCount == opaque.Length) Grow(ref opaque, ref opaqueKeys);
        opaqueKeys[OpaqueCount] = key;
        opaque[OpaqueCount++] = item;
    }

    internal void AddBlended(in DrawItem item)
    {
        if (BlendedCount == blended.Length) Grow(ref blended, ref blendedKeys);
        // Farthest first; the running index breaks ties the same way every frame.
        long bits = BitConverter.SingleToInt32Bits(MathF.Max(0f, item.DistanceSquared));
        blendedKeys[BlendedCount] = (-bits << 20) | (uint)(BlendedCount & 0xFFFFF);
        blended[BlendedCount++] = item;
    }

    internal void AddDecal(Decal d)
    {
        if (DecalCount == decalItems.Length) Grow(ref decalItems, ref decalKeys);
        var m = d.Material;
        decalKeys[DecalCount] = ((long)(m is null ? 0 : m.Id) << 20) | (uint)(DecalCount & 0xFFFFF);
        decalItems[DecalCount++] = d;
    }

    internal void Sort()
    {
        Array.Sort(opaqueKeys, opaque, 0, OpaqueCount);
        Array.Sort(blendedKeys, blended, 0, BlendedCount);
        Array.Sort(decalKeys, decalItems, 0, DecalCount);
    }

    private static void Grow<T>(ref T[] items, ref long[] keys)
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }
}
