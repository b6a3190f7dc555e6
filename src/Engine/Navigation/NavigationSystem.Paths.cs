using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>Placement on the surface and path searches: a queue worked under a per-frame budget of expansions.</summary>
public sealed partial class NavigationSystem
{
    private NavMeshAgent?[] queue = new NavMeshAgent?[64];
    private int queueHead, queueCount;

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
            && NavMeshAgent.Flat(goalPoint - a.destination) < 1.5f && FollowMovedGoal(a, goalPoint, goal))
            return true;
        a.destination = goalPoint;
        a.hasDestination = true;
        a.arrived = false;
        a.ForgetProgress();
        a.pathPending = true;
        Enqueue(a);
        return true;
    }

    /// <summary>
    /// Moves the path's end to a goal that moved a little, if it is in sight from the last corner but one,
    /// or adds it as one more corner after the old end (a few times over); false when a search is needed.
    /// </summary>
    private bool FollowMovedGoal(NavMeshAgent a, Vector3 goalPoint, int goal)
    {
        var f = finder!;
        var from = a.cornerCount >= 2 ? a.corners[a.cornerCount - 2] : a.Transform.Position;
        if (f.LineOfSight(from, f.CellOf(from), goalPoint, goal))
        {
            if (NavMeshAgent.Flat(goalPoint - a.destination) > 0.01f) a.arrived = false;
            a.corners[a.cornerCount - 1] = goalPoint;
            a.destination = goalPoint;
            return true;
        }
        var last = a.corners[a.cornerCount - 1];
        if (a.cornerCount - a.cornerIndex >= 12 || !f.LineOfSight(last, f.CellOf(last), goalPoint, goal)) return false;
        if (a.cornerCount == a.corners.Length) Array.Resize(ref a.corners, a.corners.Length * 2);
        a.corners[a.cornerCount++] = goalPoint;
        a.destination = goalPoint;
        a.arrived = false;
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
}
