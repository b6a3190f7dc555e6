using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The frame's steering, in phases over the crowd's packed state: each agent's place is read
/// (<see cref="Gather"/>), agents at rest are set aside, each of the others follows its corners and
/// leans on its neighbours (<see cref="SteerAgent"/>), overlapping pairs are moved apart
/// (<see cref="FindPairs"/>, <see cref="Separate"/>), and the result is written back to the agents and
/// their transforms (<see cref="WriteBack"/>).
/// </summary>
public sealed partial class NavigationSystem
{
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
    private int frame;

    private static readonly ProfileCategory GatherPart = FrameProfiler.Category("navigation: places read");
    private static readonly ProfileCategory SteerPart = FrameProfiler.Category("navigation: steering");
    private static readonly ProfileCategory SpacingPart = FrameProfiler.Category("navigation: spacing");
    private static readonly ProfileCategory WriteBackPart = FrameProfiler.Category("navigation: moves written back");

    private void Steer(float dt)
    {
        frame++;
        int n = agents.Count;
        EnsureRoom(n);
        bool all = everyone;
        everyone = false;
        var scope = FrameProfiler.Begin();
        float maxRadius = Gather(n, all);
        // Cells as wide as the farthest two agents can reach each other: the cells under the square an agent
        // reaches (at most 3x3, usually 2x2) hold every neighbour it can touch, and few others.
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
        FrameProfiler.End(GatherPart, scope);

        scope = FrameProfiler.Begin();
        for (int i = 0; i < n; i++)
        {
            if (skipped[i]) continue;
            changed[i] = false;
            if (agents[i].onMesh) SteerAgent(i, dt, maxRadius, buckets);
        }
        FrameProfiler.End(SteerPart, scope);

        scope = FrameProfiler.Begin();
        BuildHash(n);
        Separate(FindPairs(n, maxRadius, buckets));
        FrameProfiler.End(SpacingPart, scope);

        scope = FrameProfiler.Begin();
        float inv = 1f / dt;
        for (int i = 0; i < n; i++) WriteBack(i, dt, inv);
        FrameProfiler.End(WriteBackPart, scope);
    }

    /// <summary>Each agent's place, radius, goal and state as the frame starts (a resting one's as last frame); the largest radius.</summary>
    private float Gather(int n, bool all)
    {
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            if (!all && resting[i] && !touched[i])
            {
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
        return maxRadius;
    }

    /// <summary>One agent's move this frame: along its path, leaning on its neighbours, held on free cells.</summary>
    private void SteerAgent(int i, float dt, float maxRadius, Span<int> buckets)
    {
        var a = agents[i];
        var p = pos[i];
        var desired = FollowCorners(a, i, p, out float remaining);
        var push = Lean(a, i, p, remaining, maxRadius, buckets, out bool supported);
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
        SearchAgainIfHeld(a, p, pos[i] - p, desired, step);
    }

    /// <summary>The velocity that takes the agent along its corners (zero once it has arrived), and the path left.</summary>
    private Vector3 FollowCorners(NavMeshAgent a, int i, Vector3 p, out float remaining)
    {
        remaining = 0f;
        if (a.cornerCount == 0 || !a.hasDestination || a.arrived || a.IsStopped) return Vector3.Zero;
        var f = finder!;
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
            return Vector3.Zero;
        }
        var to = a.corners[a.cornerIndex] - p;
        to.Y = 0f;
        float len = to.Length();
        float speed = a.Speed;
        float brake = MathF.Sqrt(MathF.Max(0f, 2f * a.Acceleration * (remaining - a.StoppingDistance)));
        speed = MathF.Min(speed, MathF.Max(brake, 0.05f));
        return len > 1e-5f ? to / len * speed : Vector3.Zero;
    }

    /// <summary>
    /// Separation from the neighbours the agent overlaps, and whether one of them holds it up: an agent
    /// touching an arrived one nearer the same goal settles, and walks on once none is left to lean on (the
    /// ones in front went). An agent holding its place (stopped, or with nowhere to go) is not pushed: the
    /// others go round it.
    /// </summary>
    private Vector3 Lean(NavMeshAgent a, int i, Vector3 p, float remaining, float maxRadius, Span<int> buckets, out bool supported)
    {
        var push = Vector3.Zero;
        supported = false;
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
        return push;
    }

    /// <summary>
    /// Pushed by the crowd to where the way to its next corner runs through a wall, an agent is held there
    /// (or slides by a hair) for good: after a few such frames it searches again from where it stands.
    /// </summary>
    private void SearchAgainIfHeld(NavMeshAgent a, Vector3 p, Vector3 moved, Vector3 desired, Vector3 step)
    {
        if (desired == Vector3.Zero || a.pathPending || moved.LengthSquared() >= 0.0625f * step.LengthSquared())
        {
            a.heldFrames = 0;
            return;
        }
        if (++a.heldFrames < 8) return;
        a.heldFrames = 0;
        var f = finder!;
        var corner = a.corners[a.cornerIndex];
        if (!f.LineOfSight(p, f.CellOf(p), corner, f.CellOf(corner)))
        {
            a.pathPending = true;
            Enqueue(a);
        }
    }

    /// <summary>The pairs of agents near enough to touch within the frame, found once for the spacing passes.</summary>
    private int FindPairs(int n, float maxRadius, Span<int> buckets)
    {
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
        return pairCount;
    }

    /// <summary>
    /// Hard spacing: overlapping agents are moved apart by half the overlap each, or all of it by the one
    /// that is not holding its place, four times over.
    /// </summary>
    private void Separate(int pairCount)
    {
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
    }

    /// <summary>Agent i's new place, velocity and heading, on its transform, and whether it now rests.</summary>
    private void WriteBack(int i, float dt, float inv)
    {
        if (skipped[i] && pos[i] == start[i])
        {
            changed[i] = false;
            return;
        }
        var a = agents[i];
        if (!a.onMesh)
        {
            resting[i] = false;
            changed[i] = true;
            return;
        }
        var p = pos[i];
        int c = finder!.CellOf(p);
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

    /// <summary>Whether <paramref name="other"/> stands within 45 degrees of the way from <paramref name="p"/> to <paramref name="goal"/>.</summary>
    private static bool Ahead(Vector3 p, Vector3 other, Vector3 goal)
    {
        float tx = goal.X - p.X, tz = goal.Z - p.Z, ox = other.X - p.X, oz = other.Z - p.Z;
        float dot = tx * ox + tz * oz;
        return dot > 0f && dot * dot > 0.5f * (tx * tx + tz * tz) * (ox * ox + oz * oz);
    }
}
