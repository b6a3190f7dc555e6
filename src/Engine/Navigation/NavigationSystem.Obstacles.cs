using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>Obstacles cut into an overlay of the surface while enabled; paths crossing a change are searched again.</summary>
public sealed partial class NavigationSystem
{
    private readonly List<NavMeshObstacle> obstacles = new(8);
    // Every obstacle that has been enabled and not destroyed, on or off: a surface set later sizes their cell lists too.
    private readonly List<NavMeshObstacle> knownObstacles = new(8);
    // Counts changes of the obstacle overlay (and of the surface): a partial path is searched again after one.
    private long overlayVersion;
    private bool dirtyRectSet;
    private float dirtyMinX, dirtyMinZ, dirtyMaxX, dirtyMaxZ;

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
}
