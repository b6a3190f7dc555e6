using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Moves every navigation agent over the current walkable surface once per frame (game time): paths are
/// searched from a queue under a per-frame budget, agents follow their corners, keep apart from each other,
/// and are held on free cells. Obstacles are cut into an overlay of the surface while enabled.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private const int HashSize = 4096;
    private float hashCell = 2f;

    private NavGrid? grid;
    private GridPathfinder? finder;
    private readonly List<NavMeshAgent> agents = new(64);
    private readonly List<NavMeshObstacle> obstacles = new(8);
    // Every obstacle that has been enabled and not destroyed, on or off: a surface set later sizes their cell lists too.
    private readonly List<NavMeshObstacle> knownObstacles = new(8);
    private NavMeshAgent?[] queue = new NavMeshAgent?[64];
    private int queueHead, queueCount;
    private readonly int[] hashHead = new int[HashSize];
    private int[] hashNext = new int[64];
    private Vector3[] start = new Vector3[64];
    private Vector3[] pos = new Vector3[64];
    // What the neighbour loops read of each agent, copied once per frame: a crowd's inner loops then
    // read a few packed arrays instead of a dozen agent objects spread over the heap for every agent.
    private float[] radius = new float[64];
    private byte[] state = new byte[64];
    private FreeBox[] freeBox = new FreeBox[64];
    private Vector3[] goal = new Vector3[64];
    // Pairs this much further apart than touching are kept for the spacing passes: shifts within a frame are smaller.
    private const float PairMargin = 0.2f;
    private const float RestSpeed = 0.03f;
    // An agent that has come no nearer its goal than this over this many frames is jammed.
    private const float JamProgress = 0.05f;
    private const int JamFrames = 30;
    // A frame's moves are shorter than this: agents further apart than reach and this cannot act on each other in it.
    private const float GroupMargin = 0.1f;
    // Frames an agent must stand unchanged before it counts as resting: long enough for its own counters (a jam,
    // a held move's new search) to have had their say.
    private const int RestFrames = 40;
    private (int, int)[] pairs = new (int, int)[256];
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
    // An agent came or went, or the surface changed: every agent works its frame out.
    private bool everyone = true;
    private const byte OnMesh = 1, Arrived = 2, HasGoal = 4, Holds = 8;
    private int frame;
    // Counts changes of the obstacle overlay (and of the surface): a partial path is searched again after one.
    private long overlayVersion;
    private bool dirtyRectSet;
    private float dirtyMinX, dirtyMinZ, dirtyMaxX, dirtyMaxZ;

    public static NavigationSystem Of(Runtime runtime) => runtime.GetSystem<NavigationSystem>() ?? runtime.AddSystem(new NavigationSystem());

    public NavGrid? Surface => grid;

    /// <summary>Search expansions spent per frame on queued paths (at least one path is always searched).</summary>
    public int NodeBudgetPerFrame { get; set; } = 12_000;

    /// <summary>
    /// A search that expands more cells than this ends at the nearest cell it reached (the agent walks there
    /// and asks again). About half a millisecond: a goal out of reach, which expands everything it can,
    /// must not cost a frame its budget.
    /// </summary>
    public int MaxNodesPerSearch { get; set; } = GridPathfinder.DefaultMaxNodes;

    public int AgentCount => agents.Count;

    public int PendingPaths => queueCount;

    /// <summary>Makes <paramref name="surface"/> the walkable surface (null removes it); agents are placed again.</summary>
    public void SetSurface(NavGrid? surface)
    {
        grid = surface;
        finder = surface is null ? null : new GridPathfinder(surface);
        overlayVersion++;
        everyone = true;
        // Every agent is placed again, the resting ones too.
        Array.Clear(resting);
        foreach (var o in obstacles) o.stamped = false;
        foreach (var o in knownObstacles) ReserveCells(o);
        foreach (var a in agents)
        {
            a.placementChecked = false;
            a.warnedOffMesh = false;
            a.cornerCount = 0;
            if (a.hasDestination) { a.pathPending = true; Enqueue(a); }
        }
    }

    public bool IsFree(Vector3 p)
    {
        if (finder is null) return false;
        int c = finder.CellOf(p);
        return c >= 0 && finder.Free(c);
    }

    /// <summary>The nearest point of the surface within <paramref name="maxDistance"/> (obstacles included).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onSurface)
    {
        onSurface = p;
        if (finder is null || grid is null) return false;
        int c = finder.CellOf(p);
        if (c >= 0 && finder.Free(c))
        {
            onSurface = new Vector3(p.X, grid.height[c], p.Z);
            return true;
        }
        int n = finder.NearestFree(p, (int)MathF.Ceiling(maxDistance / grid.CellSize));
        if (n < 0) return false;
        onSurface = finder.Center(n);
        return NavMeshAgent.Flat(onSurface - p) <= maxDistance;
    }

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

    // ---------------- registration ----------------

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
    }

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.slot >= 0) return;
        o.slot = obstacles.Count;
        obstacles.Add(o);
        o.stamped = false;
        if (!o.known)
        {
            o.known = true;
            knownObstacles.Add(o);
        }
        ReserveCells(o);
    }

    internal void ForgetObstacle(NavMeshObstacle o)
    {
        if (!o.known) return;
        o.known = false;
        knownObstacles.Remove(o);
    }

    /// <summary>
    /// Room for the most cells the obstacle's footprint covers wherever it stands, made when it is switched
    /// on or off and when a surface is set: an obstacle switched off at its start and on in a fight (the
    /// player's) stamps without allocating.
    /// </summary>
    private void ReserveCells(NavMeshObstacle o)
    {
        if (grid is null) return;
        var s = o.Transform.LossyScale;
        float reach = FootprintReach(o, s, grid.Settings.AgentRadius);
        if (!float.IsFinite(reach)) return;
        int side = (int)(2f * reach / grid.CellSize) + 2;
        int most = side * side;
        if (o.stampedCells.Length < most && most <= grid.Width * grid.Depth) o.stampedCells = new int[most];
    }

    /// <summary>How far from its centre the obstacle's footprint, grown by the agents' radius, reaches.</summary>
    private static float FootprintReach(NavMeshObstacle o, Vector3 scale, float grow)
    {
        if (o.Shape == NavMeshObstacleShape.Capsule)
            return MathF.Abs(o.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) + grow;
        var half = new Vector2(MathF.Abs(o.Size.X * scale.X), MathF.Abs(o.Size.Z * scale.Z)) * 0.5f;
        return half.Length() + grow;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (o.slot < 0) return;
        Unstamp(o);
        // Its size is set by now (it may have been switched off right after its builder set it).
        ReserveCells(o);
        int last = obstacles.Count - 1;
        var moved = obstacles[last];
        obstacles[o.slot] = moved;
        moved.slot = o.slot;
        obstacles.RemoveAt(last);
        o.slot = -1;
    }

    // ---------------- placement and paths ----------------

    /// <summary>Puts the agent on the surface if it stands on or next to it; otherwise it stays inert and one warning is logged.</summary>
    internal bool Place(NavMeshAgent a)
    {
        Touch(a);
        a.placementChecked = true;
        var t = a.Transform;
        var p = t.Position;
        a.onMesh = false;
        if (finder is not null && grid is not null)
        {
            int c = finder.CellOf(p);
            int ring = (int)MathF.Ceiling(MathF.Max(a.Radius, grid.CellSize) / grid.CellSize) + 1;
            int found = c >= 0 && grid.walkable[c] ? c : finder.NearestFree(p, ring);
            if (found < 0 && c >= 0 && grid.walkable[c]) found = c;
            if (found >= 0 && MathF.Abs(grid.height[found] - (p.Y - a.BaseOffset)) <= grid.Settings.AgentHeight)
            {
                var q = found == c ? new Vector3(p.X, grid.height[found], p.Z) : finder.Center(found);
                t.Position = q + new Vector3(0, a.BaseOffset, 0);
                if (a.slot >= 0 && ReferenceEquals(a.system, this)) stamp[a.slot] = t.Version;
                a.region = grid.Region(found);
                a.onMesh = true;
                a.warnedOffMesh = false;
                return true;
            }
        }
        if (!a.warnedOffMesh)
        {
            a.warnedOffMesh = true;
            Log.Warning($"NavMeshAgent on '{a.Name}' is not on a walkable surface; it stays where it is.", a);
        }
        a.velocity = a.smoothVelocity = Vector3.Zero;
        return false;
    }

    internal bool RequestPath(NavMeshAgent a, Vector3 target)
    {
        if (a.slot < 0) AddAgent(a);
        if (!a.placementChecked) Place(a);
        if (!a.onMesh || finder is null || grid is null) return false;

        // The point asked for last time, on the same overlay and from the same region, gives the same goal, and
        // a path that stands for it stands again (a chaser asks every frame while its target stands).
        if (target == a.askedTarget && a.askedOverlay == overlayVersion && a.askedRegion == a.region && a.hasDestination && !a.pathPending)
        {
            if (a.cornerCount > 0 && !a.partial && a.askedGoal == a.destination) return true;
            if (a.partial && a.askedGoal == a.searchedGoal && a.searchedOverlay == overlayVersion) return true;
        }

        Touch(a);
        int goal = finder.CellOf(target);
        Vector3 goalPoint;
        if (goal >= 0 && finder.Free(goal) && grid.Region(goal) == a.region)
            goalPoint = new Vector3(target.X, grid.height[goal], target.Z);
        else
        {
            // Off the surface (or on a piece the agent cannot reach): the nearest point it can.
            goal = finder.NearestFree(target, 64, a.region);
            if (goal < 0) goal = finder.NearestFree(target, 64);
            if (goal < 0) return false;
            goalPoint = finder.Center(goal);
        }
        a.requested = target;
        a.askedTarget = target;
        a.askedOverlay = overlayVersion;
        a.askedRegion = a.region;
        a.askedGoal = goalPoint;

        // The same goal again (a chaser asks every frame while its target stands): the path stands too.
        // Obstacles that move re-queue the paths they cross themselves.
        if (a.hasDestination && !a.pathPending && a.cornerCount > 0 && !a.partial
            && goalPoint == a.destination)
            return true;
        // A goal out of reach, asked for again while no obstacle has moved: the search would end the same way.
        if (a.hasDestination && !a.pathPending && a.partial && goalPoint == a.searchedGoal && a.searchedOverlay == overlayVersion)
            return true;

        // A destination that moved a little is followed without a new search while it stays in sight.
        if (a.hasDestination && !a.pathPending && a.cornerCount > 0 && !a.partial
            && NavMeshAgent.Flat(goalPoint - a.destination) < 1.5f)
        {
            var from = a.cornerCount >= 2 ? a.corners[a.cornerCount - 2] : a.Transform.Position;
            if (finder.LineOfSight(from, finder.CellOf(from), goalPoint, goal))
            {
                if (NavMeshAgent.Flat(goalPoint - a.destination) > 0.01f) a.arrived = false;
                a.corners[a.cornerCount - 1] = goalPoint;
                a.destination = goalPoint;
                return true;
            }
            // Round a corner from the old end: one more corner instead of a search, a few times over.
            var last = a.corners[a.cornerCount - 1];
            if (a.cornerCount - a.cornerIndex < 12 && finder.LineOfSight(last, finder.CellOf(last), goalPoint, goal))
            {
                if (a.cornerCount == a.corners.Length) Array.Resize(ref a.corners, a.corners.Length * 2);
                a.corners[a.cornerCount++] = goalPoint;
                a.destination = goalPoint;
                a.arrived = false;
                return true;
            }
        }
        a.destination = goalPoint;
        a.hasDestination = true;
        a.arrived = false;
        a.ForgetProgress();
        a.pathPending = true;
        Enqueue(a);
        return true;
    }

    private void Enqueue(NavMeshAgent a)
    {
        Touch(a);
        if (a.queued) return;
        if (queueCount == queue.Length)
        {
            var bigger = new NavMeshAgent?[queue.Length * 2];
            for (int i = 0; i < queueCount; i++) bigger[i] = queue[(queueHead + i) % queue.Length];
            queue = bigger;
            queueHead = 0;
        }
        queue[(queueHead + queueCount) % queue.Length] = a;
        queueCount++;
        a.queued = true;
    }

    private void ProcessQueue()
    {
        if (finder is null) return;
        int spent = 0;
        int searched = 0;
        while (queueCount > 0 && (searched == 0 || spent < NodeBudgetPerFrame))
        {
            var a = queue[queueHead]!;
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            a.queued = false;
            if (a.slot < 0 || !a.pathPending || !a.onMesh) continue;
            ComputePath(a);
            spent += finder.LastExpanded;
            searched++;
        }
    }

    private void ComputePath(NavMeshAgent a)
    {
        Touch(a);
        var f = finder!;
        var p = a.Transform.Position;
        int startCell = f.CellOf(p);
        if (startCell < 0 || !f.Free(startCell)) startCell = f.NearestFree(p, 8);
        int goalCell = f.CellOf(a.destination);
        if (goalCell < 0 || !f.Free(goalCell)) goalCell = f.NearestFree(a.destination, 64);
        a.pathPending = false;
        a.cornerIndex = 0;
        if (startCell < 0 || goalCell < 0)
        {
            a.cornerCount = 0;
            return;
        }
        var goalPoint = f.CellOf(a.destination) == goalCell ? a.destination : f.Center(goalCell);
        a.searchedGoal = a.destination;
        a.searchedOverlay = overlayVersion;
        a.cornerCount = f.FindPath(p, startCell, goalCell, goalPoint, MaxNodesPerSearch, ref a.corners, out bool complete);
        a.partial = !complete;
        if (a.cornerCount > 0) a.destination = a.corners[a.cornerCount - 1];
    }

    // ---------------- obstacles ----------------

    private void UpdateObstacles()
    {
        if (finder is null || grid is null) return;
        dirtyRectSet = false;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var t = o.Transform;
            if (o.stamped && Vector3.Distance(t.Position, o.stampedPosition) < o.MoveThreshold && Mathx.Angle(t.Rotation, o.stampedRotation) < 2f) continue;
            Unstamp(o);
            Stamp(o);
        }
        if (!dirtyRectSet) return;
        // Agents whose remaining path crosses the change search again.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.hasDestination || a.pathPending || a.cornerCount == 0) continue;
            var prev = a.Transform.Position;
            for (int k = a.cornerIndex; k < a.cornerCount; k++)
            {
                var c = a.corners[k];
                if (MathF.Max(prev.X, c.X) >= dirtyMinX && MathF.Min(prev.X, c.X) <= dirtyMaxX
                    && MathF.Max(prev.Z, c.Z) >= dirtyMinZ && MathF.Min(prev.Z, c.Z) <= dirtyMaxZ)
                {
                    a.pathPending = true;
                    Enqueue(a);
                    break;
                }
                prev = c;
            }
        }
    }

    private void Stamp(NavMeshObstacle o)
    {
        var g = grid!;
        var blocked = finder!.Blocked;
        var t = o.Transform;
        o.stampedPosition = t.Position;
        o.stampedRotation = t.Rotation;
        o.stamped = true;
        o.stampedCount = 0;
        var s = t.LossyScale;
        float grow = g.Settings.AgentRadius;
        var center = t.TransformPoint(o.Center);
        float reach = FootprintReach(o, s, grow);
        Vector2 half = default;
        Vector2 ax = default, az = default;
        if (o.Shape == NavMeshObstacleShape.Box)
        {
            half = new Vector2(MathF.Abs(o.Size.X * s.X), MathF.Abs(o.Size.Z * s.Z)) * 0.5f;
            var fx = t.Right;
            var fz = t.Forward;
            ax = Vector2.Normalize(new Vector2(fx.X, fx.Z) + new Vector2(1e-9f, 0));
            az = Vector2.Normalize(new Vector2(fz.X, fz.Z) + new Vector2(0, 1e-9f));
        }
        if (!float.IsFinite(reach) || !Collider.Finite(center)) return;
        int x0 = Math.Max(0, g.CellX(center.X - reach)), x1 = Math.Min(g.Width - 1, g.CellX(center.X + reach));
        int z0 = Math.Max(0, g.CellZ(center.Z - reach)), z1 = Math.Min(g.Depth - 1, g.CellZ(center.Z + reach));
        int need = Math.Max(0, (x1 - x0 + 1) * (z1 - z0 + 1));
        // Room for the most cells this reach covers wherever it stands, so moving and turning never grow it.
        int side = (int)(2f * reach / g.CellSize) + 2;
        if (o.stampedCells.Length < need) o.stampedCells = new int[Math.Max(need, side * side)];
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            float px = g.OriginX + (x + 0.5f) * g.CellSize - center.X, pz = g.OriginZ + (z + 0.5f) * g.CellSize - center.Z;
            bool inside;
            if (o.Shape == NavMeshObstacleShape.Capsule) inside = px * px + pz * pz < reach * reach;
            else
            {
                var d = new Vector2(px, pz);
                float lx = MathF.Max(MathF.Abs(Vector2.Dot(d, ax)) - half.X, 0f), lz = MathF.Max(MathF.Abs(Vector2.Dot(d, az)) - half.Y, 0f);
                inside = lx * lx + lz * lz < grow * grow;
            }
            if (!inside) continue;
            int c = z * g.Width + x;
            blocked[c]++;
            o.stampedCells[o.stampedCount++] = c;
        }
        OverlayChanged();
        Dirty(center.X - reach, center.Z - reach, center.X + reach, center.Z + reach);
    }

    private void Unstamp(NavMeshObstacle o)
    {
        if (!o.stamped) return;
        o.stamped = false;
        if (finder is null) return;
        var blocked = finder.Blocked;
        for (int i = 0; i < o.stampedCount; i++)
        {
            int c = o.stampedCells[i];
            if (c < blocked.Length && blocked[c] > 0) blocked[c]--;
        }
        OverlayChanged();
        o.stampedCount = 0;
        float r = grid!.Settings.AgentRadius + MathF.Max(o.Radius, o.Size.Length());
        Dirty(o.stampedPosition.X - r, o.stampedPosition.Z - r, o.stampedPosition.X + r, o.stampedPosition.Z + r);
    }

    private void OverlayChanged()
    {
        everyone = true;
        finder!.OverlayChanged();
        overlayVersion++;
    }

    private void Dirty(float minX, float minZ, float maxX, float maxZ)
    {
        if (!dirtyRectSet)
        {
            dirtyRectSet = true;
            dirtyMinX = minX; dirtyMinZ = minZ; dirtyMaxX = maxX; dirtyMaxZ = maxZ;
            return;
        }
        dirtyMinX = MathF.Min(dirtyMinX, minX); dirtyMinZ = MathF.Min(dirtyMinZ, minZ);
        dirtyMaxX = MathF.Max(dirtyMaxX, maxX); dirtyMaxZ = MathF.Max(dirtyMaxZ, maxZ);
    }

    // ---------------- the frame ----------------

    public override void Update(float dt)
    {
        UpdateObstacles();
        for (int i = 0; i < agents.Count; i++)
        {
            // A resting agent's transform is checked in the store: its objects stay unread. A root transform's stamp is
            // its own last change (a new parent is one too), one value to read.
            if (resting[i] && !touched[i] && Unmoved(i)) continue;
            var a = agents[i];
            if (!a.placementChecked) { Place(a); continue; }
            var t = a.Transform;
            long version = t.Version;
            if (version == stamp[i]) continue;
            touched[i] = true;
            // Moved by something else: keep it if it still stands on the surface, else place it again.
            int c = finder is null ? -1 : finder.CellOf(t.Position);
            if (c >= 0 && grid!.walkable[c]) stamp[i] = version;
            else Place(a);
        }
        ProcessQueue();
        if (dt <= 0f || finder is null || grid is null || agents.Count == 0) return;
        Steer(dt);
    }

    private void Steer(float dt)
    {
        frame++;
        int n = agents.Count;
        EnsureRoom(n);
        bool all = everyone;
        everyone = false;
        // Cells as wide as the farthest two agents can reach each other: the cells under the square an agent
        // reaches (at most 3x3, usually 2x2) hold every neighbour it can touch, and few others.
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            if (!all && resting[i] && !touched[i])
            {
                // Its place, radius, goal and state are those of the last frame.
                pos[i] = start[i];
                if (radius[i] > maxRadius) maxRadius = radius[i];
                continue;
            }
            var a = agents[i];
            start[i] = pos[i] = a.Transform.Position;
            float r = a.Radius;
            radius[i] = r;
            if (r > maxRadius) maxRadius = r;
            goal[i] = a.destination;
            state[i] = StateOf(a);
            freeBox[i] = a.onMesh ? FreeBoxAround(start[i]) : default;
        }
        float cell = MathF.Max(2f * maxRadius + PairMargin, 0.25f);
        if (cell != hashCell) all = true;
        hashCell = cell;
        Span<int> buckets = stackalloc int[16];
        BuildHash(n);
        // Agents near enough to act on each other in this frame form groups; a group whose every agent rests
        // would work out the same frame again, and is left alone.
        if (all) Array.Clear(skipped, 0, n);
        else FindResting(n, maxRadius, buckets);
        for (int i = 0; i < n; i++)
            if (!skipped[i]) touched[i] = false;

        var f = finder!;
        for (int i = 0; i < n; i++)
        {
            if (skipped[i]) continue;
            changed[i] = false;
            var a = agents[i];
            if (!a.onMesh) continue;
            var p = pos[i];
            var desired = Vector3.Zero;
            float remaining = 0f;
            if (a.cornerCount > 0 && a.hasDestination && !a.arrived && !a.IsStopped)
            {
                float reach = MathF.Max(0.1f, grid!.CellSize * 0.5f);
                while (a.cornerIndex < a.cornerCount - 1 && NavMeshAgent.Flat(a.corners[a.cornerIndex] - p) < reach) a.cornerIndex++;
                // Pushed off the line by the crowd: cut to the next corner when it is in sight (checked every few frames).
                if (a.cornerIndex < a.cornerCount - 1 && ((frame + i) & 3) == 0)
                {
                    var next = a.corners[a.cornerIndex + 1];
                    if (f.LineOfSight(p, f.CellOf(p), next, f.CellOf(next))) a.cornerIndex++;
                }
                remaining = a.RemainingFrom(p);
                if (remaining < a.bestRemaining - JamProgress)
                {
                    a.bestRemaining = remaining;
                    a.stuckFrames = 0;
                }
                else if (a.stuckFrames < JamFrames) a.stuckFrames++;
                if (remaining <= a.StoppingDistance + 1e-3f && !a.pathPending)
                {
                    a.arrived = true;
                    a.settled = false;
                }
                else
                {
                    var to = a.corners[a.cornerIndex] - p;
                    to.Y = 0f;
                    float len = to.Length();
                    float speed = a.Speed;
                    float brake = MathF.Sqrt(MathF.Max(0f, 2f * a.Acceleration * (remaining - a.StoppingDistance)));
                    speed = MathF.Min(speed, MathF.Max(brake, 0.05f));
                    if (len > 1e-5f) desired = to / len * speed;
                }
            }

            // Separation from neighbours; an agent touching an arrived one nearer the same goal settles, and
            // walks on once none is left to lean on (the ones in front went).
            // An agent holding its place (stopped, or with nowhere to go) is not pushed: the others go round it.
            var push = Vector3.Zero;
            bool supported = false;
            float ra = radius[i];
            bool holds = (state[i] & Holds) != 0;
            // Jammed: no nearer to the goal for a while. A jammed agent also settles against a neighbour in its way
            // (within 45 degrees of the way to the goal) that holds its place at the same goal (a zombie striking at
            // the player) or has settled, however far out the crowd reaches: a packed crowd comes to rest instead
            // of shoving for good, while agents that still get nearer, or can go round, fill the gaps.
            bool jammed = a.settled || a.stuckFrames >= JamFrames;
            // Agents already moved this frame sit in the cells of their old places, a few centimetres off.
            int bucketCount = holds ? 0 : BucketsAround(p, ra + maxRadius + 0.15f, buckets);
            for (int b = 0; b < bucketCount; b++)
            {
                for (int j = hashHead[buckets[b]]; j >= 0; j = hashNext[j])
                {
                    if (j == i) continue;
                    int sj = state[j];
                    if ((sj & OnMesh) == 0) continue;
                    var d = p - pos[j];
                    d.Y = 0f;
                    float minD = ra + radius[j] + 0.1f;
                    float distSq = d.X * d.X + d.Z * d.Z;
                    if (distSq >= minD * minD) continue;
                    float dist = MathF.Sqrt(distSq);
                    if (dist < 1e-5f) d = new Vector3(MathF.Cos(i * 2.39996f), 0f, MathF.Sin(i * 2.39996f)) * 1e-3f; else d /= dist;
                    if (dist > 1e-5f) push += d * ((minD - dist) / minD);
                    else push += d * 1000f;
                    if (!supported && a.hasDestination && (!a.arrived || a.settled)
                        && (sj & HasGoal) != 0 && NavMeshAgent.Flat(goal[j] - a.destination) < 0.5f
                        && NavMeshAgent.Flat(a.destination - pos[j]) < NavMeshAgent.Flat(a.destination - p)
                        && ((sj & Arrived) != 0 && remaining < a.StoppingDistance + 4f * (ra + radius[j]) + 2f
                            || jammed && (sj & (Arrived | Holds)) != 0 && Ahead(p, pos[j], a.destination)))
                        supported = true;
                }
            }
            if (supported && !a.arrived)
            {
                a.arrived = true;
                a.settled = true;
                changed[i] = true;
                desired = Vector3.Zero;
            }
            else if (!supported && a.settled)
            {
                a.arrived = false;
                a.settled = false;
                changed[i] = true;
                a.ForgetProgress();
            }
            state[i] = StateOf(a);
            var target = desired + push * a.Speed;
            target = Mathx.ClampMagnitude(target, MathF.Max(a.Speed, 0.1f));
            a.smoothVelocity = Mathx.MoveTowards(a.smoothVelocity, target, MathF.Max(a.Acceleration, 0.01f) * dt * (push == Vector3.Zero ? 1f : 2f));
            var step = a.smoothVelocity * dt;
            pos[i] = Constrain(i, p, p + step);
            // Pushed by the crowd to where the way to its next corner runs through a wall, an agent is held
            // there (or slides by a hair) for good: after a few such frames it searches again from where it stands.
            var moved = pos[i] - p;
            if (desired != Vector3.Zero && !a.pathPending && moved.LengthSquared() < 0.0625f * step.LengthSquared())
            {
                if (++a.heldFrames >= 8)
                {
                    a.heldFrames = 0;
                    var corner = a.corners[a.cornerIndex];
                    if (!f.LineOfSight(p, f.CellOf(p), corner, f.CellOf(corner)))
                    {
                        a.pathPending = true;
                        Enqueue(a);
                    }
                }
            }
            else a.heldFrames = 0;
        }

        // Hard spacing: overlapping agents are moved apart by half the overlap each, or all of it by the one
        // that is not holding its place. The pairs near enough to touch are found once and worked four times.
        BuildHash(n);
        int pairCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (skipped[i] || (state[i] & OnMesh) == 0) continue;
            float ra = radius[i];
            int bucketCount = BucketsAround(pos[i], ra + maxRadius + PairMargin, buckets);
            for (int b = 0; b < bucketCount; b++)
            {
                for (int j = hashHead[buckets[b]]; j >= 0; j = hashNext[j])
                {
                    if (j <= i || skipped[j] || (state[j] & OnMesh) == 0) continue;
                    var d = pos[i] - pos[j];
                    float reach = ra + radius[j] + PairMargin;
                    if (d.X * d.X + d.Z * d.Z >= reach * reach) continue;
                    if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                    pairs[pairCount++] = (i, j);
                }
            }
        }
        for (int iter = 0; iter < 4; iter++)
        {
            for (int k = 0; k < pairCount; k++)
            {
                var (i, j) = pairs[k];
                var d = pos[i] - pos[j];
                d.Y = 0f;
                float minD = radius[i] + radius[j];
                float distSq = d.X * d.X + d.Z * d.Z;
                if (distSq >= minD * minD) continue;
                float dist = MathF.Sqrt(distSq);
                var dir = dist > 1e-5f ? d / dist : new Vector3(MathF.Cos(i * 2.39996f), 0f, MathF.Sin(i * 2.39996f));
                bool holdsI = (state[i] & Holds) != 0, holdsJ = (state[j] & Holds) != 0;
                float shareI = holdsI == holdsJ ? 0.5f : holdsI ? 0f : 1f;
                var shift = dir * (minD - dist);
                if (shareI > 0f) pos[i] = Constrain(i, pos[i], pos[i] + shift * shareI);
                if (shareI < 1f) pos[j] = Constrain(j, pos[j], pos[j] - shift * (1f - shareI));
            }
        }

        float inv = 1f / dt;
        for (int i = 0; i < n; i++)
        {
            if (skipped[i] && pos[i] == start[i])
            {
                changed[i] = false;
                continue;
            }
            var a = agents[i];
            if (!a.onMesh)
            {
                resting[i] = false;
                changed[i] = true;
                continue;
            }
            var p = pos[i];
            int c = f.CellOf(p);
            if (c >= 0 && grid!.walkable[c]) p.Y = grid.height[c] + a.BaseOffset;
            var v = (p - start[i]) * inv;
            // Creeping slower than this is a packed crowd jostling: it stands, which also spares physics and
            // rendering a change on every frame.
            if (v.LengthSquared() < RestSpeed * RestSpeed)
            {
                v = Vector3.Zero;
                p = start[i];
                if (a.arrived || a.IsStopped || a.cornerCount == 0) a.smoothVelocity = Vector3.Zero;
            }
            a.velocity = v;
            var t = a.Transform;
            var rot = t.Rotation;
            if (a.UpdateRotation && v.X * v.X + v.Z * v.Z > 0.01f)
            {
                var look = Mathx.LookRotation(new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
                rot = Mathx.RotateTowards(rot, look, a.AngularSpeed * dt);
            }
            bool turned = rot != t.Rotation;
            if (v != Vector3.Zero || turned) t.SetPositionAndRotation(p, rot);
            pos[i] = p;
            stamp[i] = t.Version;
            bool still = v == Vector3.Zero && !turned;
            changed[i] |= !still;
            state[i] = StateOf(a);
            int rest = changed[i] ? 0 : Math.Min(restFrames[i] + 1, 255);
            restFrames[i] = (byte)rest;
            resting[i] = rest >= RestFrames && !a.pathPending;
        }
    }

    /// <summary>Whether <paramref name="other"/> stands within 45 degrees of the way from <paramref name="p"/> to <paramref name="goal"/>.</summary>
    private static bool Ahead(Vector3 p, Vector3 other, Vector3 goal)
    {
        float tx = goal.X - p.X, tz = goal.Z - p.Z, ox = other.X - p.X, oz = other.Z - p.Z;
        float dot = tx * ox + tz * oz;
        return dot > 0f && dot * dot > 0.5f * (tx * tx + tz * tz) * (ox * ox + oz * oz);
    }

    private bool Unmoved(int i)
    {
        int s = transformSlot[i];
        if (s < 0) return false;
        long was = stamp[i];
        return TransformStore.ChangedAt[s] == was && TransformStore.Parent[s] < 0 || TransformStore.Refresh(s) == was;
    }

    /// <summary>
    /// Marks as skipped every agent not linked, through a chain of agents within reach of each other (with room
    /// for a frame's moves), to one that does not rest or was touched: a search out from those alone, so a crowd
    /// at rest costs no neighbour scan at all.
    /// </summary>
    private void FindResting(int n, float maxRadius, Span<int> buckets)
    {
        int top = 0;
        for (int i = 0; i < n; i++)
        {
            bool active = !resting[i] || touched[i] || changed[i];
            skipped[i] = !active;
            if (active) search[top++] = i;
        }
        while (top > 0)
        {
            int i = search[--top];
            float reach = radius[i] + maxRadius + PairMargin + GroupMargin;
            int count = BucketsAround(pos[i], reach, buckets);
            for (int b = 0; b < count; b++)
                for (int j = hashHead[buckets[b]]; j >= 0; j = hashNext[j])
                {
                    if (!skipped[j]) continue;
                    var d = pos[i] - pos[j];
                    float r = radius[i] + radius[j] + PairMargin + GroupMargin;
                    if (d.X * d.X + d.Z * d.Z >= r * r) continue;
                    skipped[j] = false;
                    search[top++] = j;
                }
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

    private static int HashIndex(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (HashSize - 1));

    public override void SceneUnloaded()
    {
        SetSurface(null);
        queueCount = 0;
        queueHead = 0;
        Array.Clear(queue);
        foreach (var a in agents) a.queued = false;
    }
}
