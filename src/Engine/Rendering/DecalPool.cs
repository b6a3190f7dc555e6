using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A ring of decals made with the scene (bullet holes, blood on walls and the road): each one placed takes
/// the oldest, so a fight keeps the last <see cref="Capacity"/> marks and never allocates. The renderer
/// shows at most the video quality's share of them, newest first. Placement draws from the pool's own
/// sequence, so marks never shift the game's seeded random numbers.
/// </summary>
public sealed class DecalPool : Component
{
    private GameObject[] items = [];
    private Decal[] decals = [];
    private int next;
    private uint sequence = 0x9E3779B9;

    /// <summary>How many marks the ring holds; set before the pool wakes.</summary>
    public int Capacity { get; set; } = 128;

    /// <summary>The looks marks take, one picked per mark.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>Side of a mark in metres, from the first to the second number.</summary>
    public Vector2 SizeRange { get; set; } = new(0.3f, 0.6f);

    public int Count => items.Length;

    protected override void Awake()
    {
        items = new GameObject[Math.Max(1, Capacity)];
        decals = new Decal[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var go = new GameObject(GameObject.Name + " " + i, Transform) { Layer = GameObject.Layer };
            decals[i] = go.AddComponent<Decal>();
            items[i] = go;
        }
        for (int i = 0; i < items.Length; i++) items[i].SetActive(false);
        // Room in the renderer's lists for every mark of every pool at once, made now rather than in a fight.
        RenderSystem.Of(Runtime.Current).ExpectDecals(Count * 2);
    }

    /// <summary>Lays the next mark at <paramref name="point"/> facing along <paramref name="normal"/>, turned and sized at random.</summary>
    public Decal? Place(Vector3 point, Vector3 normal)
    {
        if (items.Length == 0 || Materials.Length == 0) return null;
        var go = items[next];
        var d = decals[next];
        next = (next + 1) % items.Length;
        if (go == null) return null;
        go.SetActive(false);
        float spin = Next() * MathF.Tau;
        float size = SizeRange.X + (SizeRange.Y - SizeRange.X) * Next();
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        go.Transform.SetPositionAndRotation(point, Mathx.FromToRotation(Vector3.UnitY, n) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin));
        d.Material = Materials[(int)(Next() * Materials.Length) % Materials.Length];
        d.Size = new Vector2(size, size);
        go.SetActive(true);
        return d;
    }

    /// <summary>Takes every mark away (a level restarted).</summary>
    public void Clear()
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i] != null) items[i].SetActive(false);
        next = 0;
    }

    // A small generator of its own (xorshift): 0..1.
    private float Next()
    {
        sequence ^= sequence << 13;
        sequence ^= sequence >> 17;
        sequence ^= sequence << 5;
        return (sequence & 0xFFFFFF) / 16777216f;
    }
}
