using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// One thing to draw: a renderer's sub-mesh (of <see cref="Mesh"/>, which a distance level of detail may
/// have picked), or a particle system's live particles. <see cref="Lights"/> holds up to
/// <see cref="DrawList.LightsPerDraw"/> indices into the list's lights, one per byte, 0xFF for none.
/// </summary>
public readonly record struct DrawItem(MeshRenderer? Renderer, ParticleSystem? Particles, Mesh? Mesh, int SubMesh, Material Material, float DistanceSquared)
{
    public ulong Lights { get; init; } = DrawList.NoLights;
}

/// <summary>Opaque items that draw in one instanced call: the same mesh, sub-mesh and batch key.</summary>
public readonly record struct DrawBatch(int Start, int Count);

/// <summary>
/// What one camera sees this frame, in drawing order; reused frame after frame so that building it
/// allocates nothing once its arrays have grown. Opaque items are grouped into batches (one draw each);
/// the batches come nearest first whatever their material, and so do the items inside a batch, so that
/// the depth test rejects what is hidden before it is shaded (on a software renderer shading a hidden
/// pixel costs more than changing the material between draws).
/// </summary>
public sealed class DrawList
{
    public const int LightsPerDraw = 8;
    public const ulong NoLights = ulong.MaxValue;

    /// <summary>Point and spot lights a frame may use; each draw takes at most <see cref="LightsPerDraw"/> of them.</summary>
    public const int MaxLights = 64;

    private DrawItem[] opaque = new DrawItem[256];
    private long[] opaqueKeys = new long[256];
    private DrawItem[] blended = new DrawItem[64];
    private long[] blendedKeys = new long[64];
    private Decal[] decalItems = new Decal[64];
    private BlobShadow[] blobItems = new BlobShadow[64];
    private long[] decalKeys = new long[64];
    private DrawBatch[] batches = new DrawBatch[64];
    private int[] batchDepth = new int[64];
    private long[] batchOrder = new long[64];
    private DrawBatch[] sortedBatches = new DrawBatch[64];
    internal readonly Light[] lights = new Light[MaxLights];

    public Camera? Camera { get; private set; }

    public Vector3 ViewPosition { get; private set; }

    public int OpaqueCount { get; private set; }

    public int BlendedCount { get; private set; }

    public int DecalCount { get; private set; }

    /// <summary>Contact shadows in view.</summary>
    public int BlobCount { get; private set; }

    public BlobShadow Blob(int i) => blobItems[i];

    public int BatchCount { get; private set; }

    /// <summary>Opaque and blended draws the list has room for now.</summary>
    public int OpaqueCapacity => opaque.Length;

    public int BlendedCapacity => blended.Length;

    /// <summary>Point lights of this frame, those that matter most at the viewer first.</summary>
    public int LightCount { get; internal set; }

    public Light Light(int i) => lights[i];

    // Keys carry the item's index in their low bits: sorting plain longs is far cheaper than moving items.
    private const long IndexMask = 0xFFFFF;
    private const int DepthBits = 12;
    private const float DepthSteps = 16f; // per metre: 6 cm steps out to 256 m

    /// <summary>Opaque sub-meshes in drawing order.</summary>
    public ref readonly DrawItem Opaque(int i) => ref opaque[opaqueKeys[i] & IndexMask];

    /// <summary>Opaque batches in drawing order; their items are <see cref="Opaque"/>(Start) to (Start + Count − 1).</summary>
    public DrawBatch Batch(int i) => batches[i];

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
        Array.Clear(blobItems, 0, BlobCount);
        BlobCount = 0;
        Array.Clear(lights, 0, LightCount);
        OpaqueCount = BlendedCount = DecalCount = BatchCount = LightCount = 0;
    }

    /// <summary>Adds an opaque item: grouped by <see cref="Material.BatchKey"/>, then mesh, then nearest first.</summary>
    internal void AddOpaque(in DrawItem item)
    {
        if (OpaqueCount >= IndexMask) return;
        if (OpaqueCount == opaque.Length) Grow(ref opaque, ref opaqueKeys);
        long depth = (long)MathF.Min((1 << DepthBits) - 1, MathF.Sqrt(item.DistanceSquared) * DepthSteps);
        // The sub-mesh belongs in the key: sub-meshes of one mesh whose materials share a batch key (a
        // zombie's skin and clothes) would otherwise interleave by distance and cut a batch per copy.
        opaqueKeys[OpaqueCount] = ((long)(item.Material.BatchKey & 0xFFF) << 52) | ((long)(item.Mesh!.Id & 0x3FFF) << 38)
            | ((long)(item.SubMesh & 0x3F) << 32) | (depth << 20) | (uint)OpaqueCount;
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

    internal void AddBlob(BlobShadow b)
    {
        if (BlobCount == blobItems.Length) Array.Resize(ref blobItems, blobItems.Length * 2);
        blobItems[BlobCount++] = b;
    }

    /// <summary>
    /// At most <paramref name="max"/> decals, the most recently shown ones: the video quality's cap on
    /// bullet holes and blood. The stamp is the frame counter of the decal's last enabling.
    /// </summary>
    internal void KeepNewestDecals(int max)
    {
        if (DecalCount <= max) return;
        // Newest first by their enabling stamp, then keep the first max.
        for (int i = 1; i < DecalCount; i++)
        {
            var d = decalItems[i];
            long stamp = d.shownAt;
            int at = i;
            while (at > 0 && decalItems[at - 1].shownAt < stamp)
            {
                decalItems[at] = decalItems[at - 1];
                at--;
            }
            decalItems[at] = d;
        }
        Array.Clear(decalItems, max, DecalCount - max);
        DecalCount = Math.Max(0, max);
        var m = decalItems;
        for (int i = 0; i < DecalCount; i++)
        {
            var mat = m[i].Material;
            decalKeys[i] = ((long)(mat is null ? 0 : mat.Id & 0xFFFFF) << 20) | (uint)i;
        }
    }

    internal void Sort()
    {
        Array.Sort(opaqueKeys, 0, OpaqueCount);
        Array.Sort(blendedKeys, 0, BlendedCount);
        Array.Sort(decalKeys, 0, DecalCount);
        MakeBatches();
    }

    /// <summary>Cuts the sorted opaque items into batches, then puts the batches nearest first.</summary>
    private void MakeBatches()
    {
        BatchCount = 0;
        for (int i = 0; i < OpaqueCount;)
        {
            ref readonly var first = ref Opaque(i);
            int key = first.Material.BatchKey;
            int end = i + 1;
            while (end < OpaqueCount)
            {
                ref readonly var next = ref Opaque(end);
                if (!ReferenceEquals(next.Mesh, first.Mesh) || next.SubMesh != first.SubMesh || next.Material.BatchKey != key) break;
                end++;
            }
            if (BatchCount == batches.Length)
            {
                Array.Resize(ref batches, batches.Length * 2);
                Array.Resize(ref batchDepth, batches.Length);
                Array.Resize(ref batchOrder, batches.Length);
                Array.Resize(ref sortedBatches, batches.Length);
            }
            batches[BatchCount] = new DrawBatch(i, end - i);
            batchDepth[BatchCount] = (int)((opaqueKeys[i] >> 20) & ((1 << DepthBits) - 1));
            BatchCount++;
            i = end;
        }
        // Nearest item first, whatever the material; the index in the key keeps ties in material order.
        for (int b = 0; b < BatchCount; b++) batchOrder[b] = ((long)batchDepth[b] << 32) | (uint)b;
        Array.Sort(batchOrder, 0, BatchCount);
        Array.Copy(batches, sortedBatches, BatchCount);
        for (int b = 0; b < BatchCount; b++) batches[b] = sortedBatches[(int)(batchOrder[b] & 0xFFFFFFFF)];
    }

    /// <summary>
    /// Room for <paramref name="draws"/> opaque draws and as many batches, made before it is needed: a
    /// scene's prepared crowd coming into view at once in a fight then grows nothing.
    /// </summary>
    public void Reserve(int draws)
    {
        if (draws <= opaque.Length && draws <= batches.Length) return;
        int n = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, draws));
        if (opaque.Length < n)
        {
            Array.Resize(ref opaque, n);
            Array.Resize(ref opaqueKeys, n);
        }
        if (batches.Length < n)
        {
            Array.Resize(ref batches, n);
            Array.Resize(ref batchDepth, n);
            Array.Resize(ref batchOrder, n);
            Array.Resize(ref sortedBatches, n);
        }
    }

    /// <summary>Room for <paramref name="n"/> decals (every mark a scene's pools hold), made before a fight needs it.</summary>
    public void ReserveDecals(int n, int blobs)
    {
        if (n > decalItems.Length)
        {
            int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n);
            Array.Resize(ref decalItems, size);
            Array.Resize(ref decalKeys, size);
        }
        if (blobs > blobItems.Length) Array.Resize(ref blobItems, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)blobs));
    }

    private static void Grow<T>(ref T[] items, ref long[] keys)
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }
}
