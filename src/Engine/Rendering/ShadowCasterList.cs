namespace LastWaypoint.Engine;

/// <summary>
/// What casts into the key light's shadow map this frame: opaque, lit sub-meshes of renderers inside the
/// light's box, at the level of detail the camera draws them, grouped by mesh and sub-mesh alone (depth
/// needs no material) so that every copy of a part is one instanced draw. Reused frame after frame.
/// </summary>
public sealed class ShadowCasterList
{
    private DrawItem[] items = new DrawItem[256];
    private long[] keys = new long[256];
    private DrawBatch[] batches = new DrawBatch[64];
    private const long IndexMask = 0xFFFFF;

    public ShadowView View { get; internal set; }

    public int Count { get; private set; }

    public int BatchCount { get; private set; }

    /// <summary>Casters in drawing order.</summary>
    public ref readonly DrawItem Item(int i) => ref items[keys[i] & IndexMask];

    public DrawBatch Batch(int i) => batches[i];

    internal void Reset()
    {
        Array.Clear(items, 0, Count);
        Count = BatchCount = 0;
    }

    internal void Add(in DrawItem item)
    {
        if (Count >= IndexMask) return;
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        bool twoSided = item.Material.DoubleSided;
        keys[Count] = ((long)(item.Mesh!.Id & 0x7FFFFF) << 40) | ((long)(item.SubMesh & 0xFFFF) << 24) | ((twoSided ? 1L : 0L) << 20) | (uint)Count;
        items[Count++] = item;
    }

    /// <summary>Casters (and batches) the list has room for now.</summary>
    public int Capacity => items.Length;

    /// <summary>Room for <paramref name="n"/> casters and as many batches, made ahead of a crowd coming into the light's box.</summary>
    internal void Reserve(int n)
    {
        if (n <= items.Length && n <= batches.Length) return;
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, n));
        if (items.Length < size)
        {
            Array.Resize(ref items, size);
            Array.Resize(ref keys, size);
        }
        if (batches.Length < size) Array.Resize(ref batches, size);
    }

    internal void Sort()
    {
        Array.Sort(keys, 0, Count);
        BatchCount = 0;
        for (int i = 0; i < Count;)
        {
            long group = keys[i] >> 20;
            int end = i + 1;
            while (end < Count && keys[end] >> 20 == group) end++;
            if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
            batches[BatchCount++] = new DrawBatch(i, end - i);
            i = end;
        }
    }
}
