using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A* over a <see cref="NavGrid"/> with obstacles laid over it, then string pulling by line of sight.
/// Its buffers are sized to the grid once and reused (search stamps instead of clearing), so a search
/// allocates nothing; a cell costs 8 bytes of them (overlay, cost, and one 16-bit stamp for seen and closed
/// and the step it was reached by; the cost's array is the bake's spare one when the grid still has it), and
/// the open list is sized for the most a capped search can push. One instance
/// per navigation system; not thread-safe.
/// </summary>
internal sealed class GridPathfinder
{
    private readonly NavGrid grid;
    private readonly int width;
    private readonly ushort[] blocked;
    // Cost so far, as a float's bits: in the array the grid's bake labelled its regions in, when it is spare.
    private readonly int[] g;
    // Per cell, in the high 12 bits a search's mark — 2 × search: seen by this search; 2 × search + 1:
    // closed by it; older searches' marks are smaller (cleared when the count wraps, every 2,047 searches) —
    // and in the low 4 the neighbour step (0–7) it was reached by, NoStep at the start.
    private readonly ushort[] stamp;
    private const int MarkShift = 4;
    private const int StepMask = (1 << MarkShift) - 1;
    private const int NoStep = StepMask;
    private int[] heap;
    private float[] heapKey;
    private int heapCount;
    private int search;
    private int[] cellPath = new int[256];
    private bool memoValid;
    private Vector3 memoPoint;
    private int memoRing, memoRegion, memoResult;

    public GridPathfinder(NavGrid grid)
    {
        this.grid = grid;
        width = grid.Width;
        int n = grid.Width * grid.Depth;
        blocked = new ushort[n];
        g = grid.TakeSpare() ?? new int[n];
        stamp = new ushort[n];
        // A lazily pruned heap: the start pushes at most 8 and every later expansion at most 7 (the cell
        // it was reached from is closed), so a search capped at the default node budget never holds more
        // than this (a larger budget grows it).
        int open = Math.Min(n + 1, 8 + 7 * DefaultMaxNodes + 4);
        heap = new int[open];
        heapKey = new float[open];
    }

    /// <summary>The node budget the open list is sized for (the navigation system's default per search).</summary>
    public const int DefaultMaxNodes = 12_000;

    public NavGrid Grid => grid;

    /// <summary>Obstacle overlay: a cell is free while no obstacle covers it.</summary>
    public ushort[] Blocked => blocked;

    public int LastExpanded { get; private set; }

    public bool Free(int cell) => grid.walkable[cell] && blocked[cell] == 0;

    public bool Free(int x, int z) => grid.InBounds(x, z) && Free(z * width + x);

    public int CellOf(Vector3 p)
    {
        int x = grid.CellX(p.X), z = grid.CellZ(p.Z);
        return grid.InBounds(x, z) ? z * width + x : -1;
    }

    /// <summary>Nearest free cell to a point within <paramref name="maxRing"/> rings of cells; −1 when none.</summary>
    public int NearestFree(Vector3 p, int maxRing, int region = 0)
    {
        // A crowd chasing one target asks the same question once per member each frame.
        if (memoValid && p == memoPoint && maxRing == memoRing && region == memoRegion) return memoResult;
        int found = SearchNearestFree(p, maxRing, region);
        memoValid = true;
        memoPoint = p;
        memoRing = maxRing;
        memoRegion = region;
        memoResult = found;
        return found;
    }

    /// <summary>Call after changing <see cref="Blocked"/>.</summary>
    public void OverlayChanged() => memoValid = false;

    private int SearchNearestFree(Vector3 p, int maxRing, int region)
    {
        int cx = grid.CellX(p.X), cz = grid.CellZ(p.Z);
        int best = -1;
        float bestD = float.MaxValue;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!grid.InBounds(x, z)) continue;
                    int c = z * width + x;
                    if (!Free(c) || (region != 0 && grid.Region(c) != region)) continue;
                    var cc = grid.CellCenter(x, z);
                    float d = (cc.X - p.X) * (cc.X - p.X) + (cc.Z - p.Z) * (cc.Z - p.Z);
                    if (d < bestD) { bestD = d; best = c; }
                }
            // A hit in this ring can still be beaten by one in the next (corners are farther than sides).
            if (best >= 0 && ring > 0 && MathF.Sqrt(bestD) < (ring - 0.5f) * grid.CellSize) break;
            if (best >= 0 && ring == 0) break;
        }
        return best;
    }

    public Vector3 Center(int cell) => grid.CellCenter(cell % width, cell / width);

    /// <summary>
    /// Path from <paramref name="start"/> to <paramref name="goal"/> (free cells) as smoothed corners, the last
    /// being <paramref name="goalPoint"/>. When the goal cannot be reached within <paramref name="maxNodes"/>
    /// expansions, the path ends at the explored cell nearest to it. Returns the corner count (0: no path).
    /// </summary>
    // One method, longer than most: the search's loop keeps its open list, costs and stamps in locals
    // through every expansion, where split into parts each neighbour would be a call.
    public int FindPath(Vector3 startPoint, int start, int goal, Vector3 goalPoint, int maxNodes, ref Vector3[] corners, out bool complete)
    {
        complete = false;
        if (start < 0 || goal < 0) return 0;
        if (++search > (ushort.MaxValue >> MarkShift) / 2)
        {
            Array.Clear(stamp);
            search = 1;
        }
        int seen = search * 2, closed = seen + 1;
        heapCount = 0;
        int gx = goal % width, gz = goal / width;
        stamp[start] = (ushort)(seen << MarkShift | NoStep);
        g[start] = BitConverter.SingleToInt32Bits(0f);
        Push(start, Heuristic(start, gx, gz));
        int best = start;
        float bestH = Heuristic(start, gx, gz);
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (stamp[c] >> MarkShift == closed) continue;
            stamp[c] = (ushort)(closed << MarkShift | (stamp[c] & StepMask));
            if (c == goal) { found = true; best = c; break; }
            if (++expanded > maxNodes) break;
            float h = Heuristic(c, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            int cx = c % width, cz = c / width;
            for (int d = 0; d < 8; d++)
            {
                int dx = StepX(d), dz = StepZ(d);
                int nx = cx + dx, nz = cz + dz;
                if (!grid.InBounds(nx, nz)) continue;
                int n = nz * width + nx;
                if (!Free(n) || !grid.CanStep(c, n)) continue;
                float cost = 1f;
                if (dx != 0 && dz != 0)
                {
                    // No cutting corners past a blocked cell.
                    int sideA = cz * width + nx, sideB = nz * width + cx;
                    if (!Free(sideA) || !Free(sideB) || !grid.CanStep(c, sideA) || !grid.CanStep(c, sideB)) continue;
                    cost = 1.41421356f;
                }
                float ng = BitConverter.Int32BitsToSingle(g[c]) + cost;
                int mark = stamp[n] >> MarkShift;
                if (mark == closed || (mark == seen && ng >= BitConverter.Int32BitsToSingle(g[n]))) continue;
                stamp[n] = (ushort)(seen << MarkShift | d);
                g[n] = BitConverter.SingleToInt32Bits(ng);
                Push(n, ng + Heuristic(n, gx, gz));
            }
        }
        LastExpanded = expanded;
        complete = found;

        int length = 0;
        for (int c = best; ;)
        {
            if (length == cellPath.Length) Array.Resize(ref cellPath, length * 2);
            cellPath[length++] = c;
            int d = stamp[c] & StepMask;
            if (d == NoStep) break;
            c -= StepZ(d) * width + StepX(d);
        }
        Array.Reverse(cellPath, 0, length);
        var end = found ? goalPoint : Center(best);
        return Smooth(startPoint, length, end, ref corners);
    }

    private int Smooth(Vector3 startPoint, int length, Vector3 end, ref Vector3[] corners)
    {
        int count = 0;
        var anchor = startPoint;
        int anchorCell = cellPath[0];
        for (int i = 1; i < length; i++)
        {
            // Keep going while the next cell is visible from the last corner.
            int next = i + 1 < length ? cellPath[i + 1] : -1;
            var target = next >= 0 ? Center(next) : end;
            int targetCell = next >= 0 ? next : CellOf(end);
            if (targetCell < 0) targetCell = cellPath[length - 1];
            if (LineOfSight(anchor, anchorCell, target, targetCell)) continue;
            var corner = Center(cellPath[i]);
            Add(ref corners, ref count, corner);
            anchor = corner;
            anchorCell = cellPath[i];
        }
        Add(ref corners, ref count, end);
        return count;
    }

    private static void Add(ref Vector3[] corners, ref int count, Vector3 p)
    {
        if (count == corners.Length) Array.Resize(ref corners, Math.Max(8, count * 2));
        corners[count++] = p;
    }

    /// <summary>Every cell the segment touches is free and within a step of the one before.</summary>
    public bool LineOfSight(Vector3 a, int aCell, Vector3 b, int bCell)
    {
        if (aCell < 0 || bCell < 0) return false;
        float cs = grid.CellSize;
        float fx = (a.X - grid.OriginX) / cs, fz = (a.Z - grid.OriginZ) / cs;
        float tx = (b.X - grid.OriginX) / cs, tz = (b.Z - grid.OriginZ) / cs;
        int x = aCell % width, z = aCell / width;
        int ex = bCell % width, ez = bCell / width;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = sx != 0 ? ((sx > 0 ? x + 1 - fx : fx - x) / MathF.Abs(dx)) : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? ((sz > 0 ? z + 1 - fz : fz - z) / MathF.Abs(dz)) : float.PositiveInfinity;
        float tDX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity, tDZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int prev = z * width + x;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Passing exactly through a corner: both side cells must be free.
                if (!Free(x + sx, z) || !Free(x, z + sz)) return false;
                x += sx; z += sz;
                tMaxX += tDX; tMaxZ += tDZ;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDX; }
            else { z += sz; tMaxZ += tDZ; }
            if (!grid.InBounds(x, z)) return false;
            int c = z * width + x;
            if (!Free(c) || !grid.CanStep(prev, c)) return false;
            prev = c;
        }
        return true;
    }

    private static int StepX(int d) => d switch { 0 => 1, 1 => -1, 4 => 1, 5 => -1, 6 => 1, 7 => -1, _ => 0 };

    private static int StepZ(int d) => d switch { 2 => 1, 3 => -1, 4 => 1, 5 => 1, 6 => -1, 7 => -1, _ => 0 };

    private float Heuristic(int c, int gx, int gz)
    {
        int dx = Math.Abs(c % width - gx), dz = Math.Abs(c / width - gz);
        return dx > dz ? dx - dz + dz * 1.41421356f : dz - dx + dx * 1.41421356f;
    }

    private void Push(int cell, float key)
    {
        if (heapCount + 1 >= heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = ++heapCount;
        while (i > 1 && heapKey[i >> 1] > key)
        {
            heap[i] = heap[i >> 1];
            heapKey[i] = heapKey[i >> 1];
            i >>= 1;
        }
        heap[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heap[1];
        int lastCell = heap[heapCount];
        float lastKey = heapKey[heapCount];
        heapCount--;
        int i = 1;
        while (true)
        {
            int child = i << 1;
            if (child > heapCount) break;
            if (child < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heap[i] = heap[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heap[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }
}
