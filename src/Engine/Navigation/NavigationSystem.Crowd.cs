using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The crowd: each agent's packed per-frame state beside the list of agents, the spatial hash its
/// neighbour loops use, the groups of agents at rest, and moves held on free cells.
/// </summary>
public sealed partial class NavigationSystem
{
    // Buckets of the spatial hash: at least sixteen per agent, so that agents in cells far apart seldom share
    // one (a shared bucket is walked, and its strangers rejected, by every neighbour loop over it).
    private const int MinHashSize = 4096, HashBucketsPerAgent = 16;
    private int hashMask = MinHashSize - 1;
    private float hashCell = 2f;
    private readonly List<NavMeshAgent> agents = new(64);
    private int[] hashHead = new int[MinHashSize];
    private int[] hashNext = new int[64];
    private Vector3[] start = new Vector3[64];
    private Vector3[] pos = new Vector3[64];
    // What the neighbour loops read of each agent, copied once per frame: a crowd's inner loops then
    // read a few packed arrays instead of a dozen agent objects spread over the heap for every agent.
    private float[] radius = new float[64];
    private byte[] state = new byte[64];
    private FreeBox[] freeBox = new FreeBox[64];
    private Vector3[] goal = new Vector3[64];
    // Per agent, beside the list: its transform's slot and stamp when last seen, and whether it rests (has stood
    // unchanged for RestFrames frames, nothing about it touched since). A group of agents near enough to act on
    // each other that all rest would work out the same frame again: it is left alone, and nothing of its agents'
    // objects is read (a packed crowd that has come to rest costs a few passes over these arrays).
    private int[] transformSlot = new int[64];
    private long[] stamp = new long[64];
    private bool[] resting = new bool[64];
    private byte[] restFrames = new byte[64];
    private bool[] touched = new bool[64];
    private bool[] changed = new bool[64];
    private bool[] skipped = new bool[64];
    private int[] search = new int[64];
    // A stamp per agent: visited by this frame's search for resting groups when it equals visitMark.
    private int[] visitedAt = new int[64];
    private int visitMark;
    private const byte OnMesh = 1, Arrived = 2, HasGoal = 4, Holds = 8;

    /// <summary>
    /// Adds to <paramref name="into"/> (cleared first) every agent that stood within <paramref name="radius"/> of
    /// <paramref name="center"/> (on the ground plane) where this frame's step left it: a look over packed places,
    /// not over the agents' objects. Agents moved by something else since then are where they were.
    /// </summary>
    public void AgentsNear(Vector3 center, float radius, List<NavMeshAgent> into)
    {
        into.Clear();
        float r2 = radius * radius;
        for (int i = 0; i < agents.Count; i++)
        {
            float dx = pos[i].X - center.X, dz = pos[i].Z - center.Z;
            if (dx * dx + dz * dz < r2) into.Add(agents[i]);
        }
    }

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.slot >= 0) return;
        a.slot = agents.Count;
        a.system = this;
        agents.Add(a);
        EnsureRoom(agents.Count);
        transformSlot[a.slot] = a.Transform.Slot;
        start[a.slot] = pos[a.slot] = a.Transform.Position;
        stamp[a.slot] = long.MinValue;
        resting[a.slot] = false;
        restFrames[a.slot] = 0;
        touched[a.slot] = true;
        everyone = true;
        a.placementChecked = false;
        if (a.hasDestination && !a.queued) { a.pathPending = true; Enqueue(a); }
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (a.slot < 0) return;
        int last = agents.Count - 1;
        var moved = agents[last];
        int s = a.slot;
        agents[s] = moved;
        moved.slot = s;
        transformSlot[s] = transformSlot[last];
        stamp[s] = stamp[last];
        resting[s] = resting[last];
        restFrames[s] = restFrames[last];
        touched[s] = touched[last];
        radius[s] = radius[last];
        state[s] = state[last];
        goal[s] = goal[last];
        freeBox[s] = freeBox[last];
        pos[s] = pos[last];
        start[s] = start[last];
        agents.RemoveAt(last);
        a.slot = -1;
        a.onMesh = false;
        everyone = true;
    }

    /// <summary>Something the agent's frame depends on changed (a setting, its path, its place): it works the next frame out.</summary>
    internal void Touch(NavMeshAgent a)
    {
        if (a.slot >= 0 && ReferenceEquals(a.system, this)) touched[a.slot] = true;
    }

    private void EnsureRoom(int n)
    {
        if (pos.Length >= n) return;
        int size = Math.Max(n, pos.Length * 2);
        Array.Resize(ref pos, size);
        Array.Resize(ref start, size);
        Array.Resize(ref hashNext, size);
        Array.Resize(ref radius, size);
        Array.Resize(ref state, size);
        Array.Resize(ref goal, size);
        Array.Resize(ref freeBox, size);
        Array.Resize(ref transformSlot, size);
        Array.Resize(ref stamp, size);
        Array.Resize(ref resting, size);
        Array.Resize(ref restFrames, size);
        Array.Resize(ref touched, size);
        Array.Resize(ref changed, size);
        Array.Resize(ref skipped, size);
        Array.Resize(ref search, size);
        Array.Resize(ref visitedAt, size);
        int buckets = (int)Math.Max(MinHashSize, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(HashBucketsPerAgent * size)));
        if (hashHead.Length < buckets)
        {
            hashHead = new int[buckets];
            hashMask = buckets - 1;
        }
        // A packed crowd keeps about three pairs near enough to touch for each agent: room for eight.
        if (pairs.Length < 8 * size) Array.Resize(ref pairs, 8 * size);
    }

    private bool Unmoved(int i)
    {
        int s = transformSlot[i];
        if (s < 0) return false;
        long was = stamp[i];
        var transforms = World.Transforms;
        return transforms.ChangedAt[s] == was && transforms.Parent[s] < 0 || transforms.Refresh(s) == was;
    }

    /// <summary>
    /// Marks as skipped every agent not linked, through a chain of agents within reach of each other (with room
    /// for a frame's moves), to one that does not rest or was touched. The search goes out from the resting
    /// agents alone, a group at a time, so its cost follows how many rest: nothing for a crowd on the move,
    /// a few passes over a crowd at rest.
    /// </summary>
    private void FindResting(int n, float maxRadius, Span<int> buckets)
    {
        for (int i = 0; i < n; i++) skipped[i] = resting[i] && !touched[i] && !changed[i];
        visitMark++;
        for (int s = 0; s < n; s++)
        {
            if (!skipped[s] || visitedAt[s] == visitMark) continue;
            // The group of resting agents s belongs to, in search[0..tail); it works its frame out if any of
            // them is within reach of an agent that does not rest.
            int head = 0, tail = 0;
            search[tail++] = s;
            visitedAt[s] = visitMark;
            bool nearActive = false;
            while (head < tail)
            {
                int i = search[head++];
                float reach = radius[i] + maxRadius + PairMargin + GroupMargin;
                int count = BucketsAround(pos[i], reach, buckets);
                for (int b = 0; b < count; b++)
                    for (int j = hashHead[buckets[b]]; j >= 0; j = hashNext[j])
                    {
                        if (j == i || skipped[j] && visitedAt[j] == visitMark || !skipped[j] && nearActive) continue;
                        var d = pos[i] - pos[j];
                        float r = radius[i] + radius[j] + PairMargin + GroupMargin;
                        if (d.X * d.X + d.Z * d.Z >= r * r) continue;
                        if (!skipped[j])
                        {
                            nearActive = true;
                            continue;
                        }
                        visitedAt[j] = visitMark;
                        search[tail++] = j;
                    }
            }
            if (!nearActive) continue;
            for (int k = 0; k < tail; k++) skipped[search[k]] = false;
        }
    }

    private static byte StateOf(NavMeshAgent a)
        => (byte)((a.onMesh ? OnMesh : 0) | (a.arrived ? Arrived : 0) | (a.hasDestination ? HasGoal : 0)
            | (a.IsStopped || !a.hasDestination ? Holds : 0));

    /// <summary>The 3x3 cells round an agent's place when all are free (a move staying inside needs no look at the grid).</summary>
    private struct FreeBox
    {
        public float MinX, MaxX, MinZ, MaxZ;
    }

    private FreeBox FreeBoxAround(Vector3 p)
    {
        var g = grid!;
        var f = finder!;
        int cx = g.CellX(p.X), cz = g.CellZ(p.Z);
        for (int z = cz - 1; z <= cz + 1; z++)
            for (int x = cx - 1; x <= cx + 1; x++)
                if (!f.Free(x, z)) return default;
        // Drawn in a millimetre, so that a point inside is inside by the grid's own rounding too.
        const float inset = 1e-3f;
        float cs = g.CellSize;
        return new FreeBox
        {
            MinX = g.OriginX + (cx - 1) * cs + inset, MaxX = g.OriginX + (cx + 2) * cs - inset,
            MinZ = g.OriginZ + (cz - 1) * cs + inset, MaxZ = g.OriginZ + (cz + 2) * cs - inset,
        };
    }

    /// <summary>Agent i's move from a to b: as <see cref="Constrain(Vector3, Vector3)"/>, at once while b stays in its free box.</summary>
    private Vector3 Constrain(int i, Vector3 a, Vector3 b)
    {
        ref readonly var box = ref freeBox[i];
        if (b.X > box.MinX && b.X < box.MaxX && b.Z > box.MinZ && b.Z < box.MaxZ) return b;
        return Constrain(a, b);
    }

    /// <summary>Moves from a to b unless b leaves the free cells; then slides along one axis, or stays.</summary>
    private Vector3 Constrain(Vector3 a, Vector3 b)
    {
        var f = finder!;
        int cb = f.CellOf(b);
        if (cb >= 0 && f.Free(cb)) return b;
        int ca = f.CellOf(a);
        // Standing on a cell an obstacle just covered: walk out freely.
        if (ca >= 0 && !f.Free(ca) && cb >= 0 && grid!.walkable[cb]) return b;
        var bx = new Vector3(b.X, b.Y, a.Z);
        int cx = f.CellOf(bx);
        if (cx >= 0 && f.Free(cx)) return bx;
        var bz = new Vector3(a.X, b.Y, b.Z);
        int cz = f.CellOf(bz);
        if (cz >= 0 && f.Free(cz)) return bz;
        return a;
    }

    private void BuildHash(int n)
    {
        Array.Fill(hashHead, -1);
        for (int i = 0; i < n; i++)
        {
            int h = HashIndex(HashX(pos[i].X), HashZ(pos[i].Z));
            hashNext[i] = hashHead[h];
            hashHead[h] = i;
        }
    }

    /// <summary>The distinct hash buckets of the cells under the square of half-width <paramref name="reach"/> round p.</summary>
    private int BucketsAround(Vector3 p, float reach, Span<int> into)
    {
        int x0 = HashX(p.X - reach), x1 = HashX(p.X + reach);
        int z0 = HashZ(p.Z - reach), z1 = HashZ(p.Z + reach);
        int count = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // Two cells may share a bucket: visiting it twice would count its agents twice.
                int h = HashIndex(x, z);
                bool seen = false;
                for (int k = 0; k < count && !seen; k++) seen = into[k] == h;
                if (!seen && count < into.Length) into[count++] = h;
            }
        return count;
    }

    private int HashX(float x) => (int)MathF.Floor(x / hashCell);

    private int HashZ(float z) => (int)MathF.Floor(z / hashCell);

    private int HashIndex(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (uint)hashMask);
}
