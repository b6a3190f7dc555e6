using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A baked walkable surface: a grid of square cells on the XZ plane, each with a floor height or none,
/// already narrowed by the agent radius. Immutable once baked; obstacles are laid over it by the
/// navigation system. Safe to build and read on any thread.
/// </summary>
public sealed class NavGrid
{
    internal readonly float[] height;
    internal readonly bool[] walkable;
    // The regions' labels in 16 bits while they fit (always, but for a grid of tens of thousands of
    // islands), else in the 32-bit array they were found in, which otherwise is spare for the path search.
    private readonly ushort[]? narrowRegion;
    private readonly int[]? wideRegion;
    private int[]? spare;

    /// <param name="region">Room for the regions' labels, cleared (the bake lends it to its erosion first); made here when null.</param>
    internal NavGrid(NavBakeSettings settings, float originX, float originZ, int width, int depth, float[] height, bool[] walkable, int[]? region = null)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        this.height = height;
        this.walkable = walkable;
        var labels = region ?? new int[width * depth];
        int count = LabelRegions(labels);
        if (count <= ushort.MaxValue)
        {
            narrowRegion = new ushort[labels.Length];
            for (int i = 0; i < labels.Length; i++) narrowRegion[i] = (ushort)labels[i];
            spare = labels;
        }
        else wideRegion = labels;
    }

    public NavBakeSettings Settings { get; }

    public float CellSize => Settings.CellSize;

    public float OriginX { get; }

    public float OriginZ { get; }

    public int Width { get; }

    public int Depth { get; }

    public int WalkableCellCount { get; private set; }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);

    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);

    public Vector3 CellCenter(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, height[z * Width + x], OriginZ + (z + 0.5f) * CellSize);

    /// <summary>Baked walkability (obstacles not included).</summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && walkable[z * Width + x];

    public float FloorHeight(int x, int z) => height[z * Width + x];

    /// <summary>Connected piece of the surface a cell belongs to (0 for none).</summary>
    public int RegionOf(int x, int z) => InBounds(x, z) ? Region(z * Width + x) : 0;

    internal int Region(int cell) => narrowRegion is { } narrow ? narrow[cell] : wideRegion![cell];

    /// <summary>A cell-sized array of no further use to the grid, handed out once (null after, or when the labels live in it).</summary>
    internal int[]? TakeSpare() => Interlocked.Exchange(ref spare, null);

    internal bool CanStep(int from, int to) => MathF.Abs(height[from] - height[to]) <= Settings.MaxClimb;

    // Connected pieces by union-find in the labels' own array (no stack, nothing more allocated): a cell
    // holds its parent's index + 1, and a parent always comes before its children. Labels are numbered
    // in the order of each piece's first cell, as a flood fill from the first unlabelled cell would.
    // Returns how many there are.
    private int LabelRegions(int[] region)
    {
        int count = 0;
        for (int i = 0; i < walkable.Length; i++)
        {
            if (!walkable[i]) continue;
            count++;
            region[i] = i + 1;
            int x = i % Width;
            if (x > 0 && walkable[i - 1] && CanStep(i, i - 1)) Union(region, i, i - 1);
            if (i >= Width && walkable[i - Width] && CanStep(i, i - Width)) Union(region, i, i - Width);
        }
        int next = 0;
        for (int i = 0; i < region.Length; i++)
        {
            if (region[i] == 0) continue;
            int parent = region[i] - 1;
            region[i] = parent == i ? ++next : region[parent];
        }
        WalkableCellCount = count;
        return next;
    }

    private static int Root(int[] region, int c)
    {
        while (region[c] - 1 != c)
        {
            int up = region[c] - 1;
            region[c] = region[up]; // halve the path: still a cell before this one
            c = up;
        }
        return c;
    }

    private static void Union(int[] region, int a, int b)
    {
        int ra = Root(region, a), rb = Root(region, b);
        if (ra == rb) return;
        if (ra < rb) region[rb] = ra + 1;
        else region[ra] = rb + 1;
    }
}
