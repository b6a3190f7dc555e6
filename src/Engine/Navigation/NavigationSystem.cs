using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Moves every navigation agent over the current walkable surface once per frame (game time): paths are
/// searched from a queue under a per-frame budget, agents follow their corners, keep apart from each other,
/// and are held on free cells. Obstacles are cut into an overlay of the surface while enabled.
/// </summary>
/// <remarks>
/// In parts, one file each: the surface and its queries (here), the obstacles' overlay of it
/// (<c>.Obstacles</c>), placement and path searches (<c>.Paths</c>), the crowd's packed state and
/// neighbour lookups (<c>.Crowd</c>) and the frame's steering (<c>.Steering</c>).
/// </remarks>
public sealed partial class NavigationSystem : EngineSystem
{
    private NavGrid? grid;
    private GridPathfinder? finder;
    // An agent came or went, or the surface changed: every agent works its frame out.
    private bool everyone = true;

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

    public override void SceneUnloaded()
    {
        SetSurface(null);
        queueCount = 0;
        queueHead = 0;
        Array.Clear(queue);
        foreach (var a in agents) a.queued = false;
    }
}
