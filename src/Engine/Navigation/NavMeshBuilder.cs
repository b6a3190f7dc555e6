using System.Numerics;
using System.Runtime.InteropServices;

namespace LastWaypoint.Engine;

/// <summary>
/// Bakes a walkable grid from static geometry. <see cref="Gather"/> reads the scene (main loop only);
/// <see cref="Bake"/> is a pure function of its inputs and may run on any thread, for example in a
/// scene's asynchronous preparation.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>The enabled, non-trigger colliders of active objects marked static, as world-space sources.</summary>
    public static List<NavSource> Gather(Runtime runtime)
    {
        var sources = new List<NavSource>();
        var colliders = new List<Collider>();
        foreach (var go in runtime.Objects)
        {
            if (go.IsDestroyed || !go.IsStatic || !go.ActiveInHierarchy) continue;
            colliders.Clear();
            go.GetComponents(colliders);
            foreach (var c in colliders)
            {
                if (!c.Enabled || c.IsTrigger || !c.HasValidGeometry()) continue;
                if (ToSource(c) is { } s) sources.Add(s);
            }
        }
        return sources;
    }

    /// <summary>As <see cref="Gather(Runtime)"/>, for the objects under <paramref name="root"/> alone (a place built aside to be checked).</summary>
    public static List<NavSource> Gather(Transform root)
    {
        var sources = new List<NavSource>();
        foreach (var c in root.GameObject.GetComponentsInChildren<Collider>())
        {
            var go = c.GameObject;
            if (go.IsDestroyed || !go.IsStatic || !go.ActiveInHierarchy || !c.Enabled || c.IsTrigger || !c.HasValidGeometry()) continue;
            if (ToSource(c) is { } s) sources.Add(s);
        }
        return sources;
    }

    private static NavSource? ToSource(Collider c)
    {
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider box:
                return NavSource.Box(t.TransformPoint(box.Center), box.ScaledSize(), t.Rotation);
            case SphereCollider sphere:
                return NavSource.Sphere(t.TransformPoint(sphere.Center), sphere.ScaledRadius());
            case CapsuleCollider capsule:
            {
                var (r, h) = capsule.Scaled();
                var axis = Vector3.Transform(Vector3.UnitY, t.Rotation * capsule.AxisRotation()) * (h * 0.5f - r);
                var center = t.TransformPoint(capsule.Center);
                return NavSource.Capsule(center - axis, center + axis, r);
            }
            case MeshCollider mesh:
            {
                var m = t.LocalToWorldMatrix;
                var src = mesh.RawVertices;
                var world = new Vector3[src.Length];
                for (int i = 0; i < src.Length; i++) world[i] = Vector3.Transform(src[i], m);
                return NavSource.Mesh(world, (int[])mesh.RawIndices.Clone());
            }
            default:
                return null;
        }
    }

    /// <summary>Bakes the sources over their own extent (or over <paramref name="area"/> when given).</summary>
    public static NavGrid Bake(IReadOnlyList<NavSource> sources, NavBakeSettings settings, Bounds? area = null)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.CellSize > 0f) || !(settings.AgentRadius >= 0f) || !(settings.AgentHeight > 0f))
            throw new ArgumentException("cell size and agent height must be positive, the radius not negative", nameof(settings));

        Vector3 min, max;
        if (area is { } a) { min = a.Min; max = a.Max; }
        else
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var s in sources)
            {
                var (lo, hi) = s.WorldBox();
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            if (sources.Count == 0) { min = max = Vector3.Zero; }
        }

        float cs = settings.CellSize;
        float sizeX = MathF.Max(max.X - min.X, cs), sizeZ = MathF.Max(max.Z - min.Z, cs);
        float longest = MathF.Max(sizeX, sizeZ);
        if (longest / cs > settings.MaxCellsPerSide)
        {
            cs = longest / settings.MaxCellsPerSide;
            settings = settings with { CellSize = cs };
        }
        int width = Math.Max(1, (int)MathF.Ceiling(sizeX / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling(sizeZ / cs));

        float cosSlope = MathF.Cos(settings.MaxSlope * Mathx.Deg2Rad);
        var height = new float[width * depth];
        var walkable = new bool[width * depth];
        // Block by block: each block's solid spans are gathered from the sources that reach it and turned
        // into floors, so the spans of the whole grid never exist at once. A cell's spans come in the same
        // order as over the whole grid (sources, then triangles, in order), so the floors are the same.
        var boxes = new (Vector3 Lo, Vector3 Hi)[sources.Count];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = sources[i].WorldBox();
        var spans = new SpanStore(Block * Block);
        var floors = new FloorScratch();
        for (int bz = 0; bz < depth; bz += Block)
            for (int bx = 0; bx < width; bx += Block)
            {
                var block = new CellBlock(bx, bz, Math.Min(width, bx + Block) - 1, Math.Min(depth, bz + Block) - 1);
                spans.Clear();
                for (int i = 0; i < boxes.Length; i++)
                    Rasterize(sources[i], boxes[i], spans, min.X, min.Z, cs, block, cosSlope);
                ChooseFloors(spans, block, width, height, walkable, settings.AgentHeight, floors);
            }
        // The regions' labels are the erosion's distances first: one array a cell less at the bake's peak.
        var region = new int[width * depth];
        Erode(height, walkable, width, depth, settings, cs, MemoryMarshal.Cast<int, float>(region.AsSpan()));
        Array.Clear(region);
        return new NavGrid(settings, min.X, min.Z, width, depth, height, walkable, region);
    }

    // ---------------- rasterizing ----------------

    // Cells per side of the blocks the grid is baked in.
    private const int Block = 32;

    /// <summary>A block of the grid's cells, inclusive bounds; a cell's spans are kept by its place in the block.</summary>
    private readonly record struct CellBlock(int X0, int Z0, int X1, int Z1)
    {
        public int Local(int x, int z) => (z - Z0) * Block + (x - X0);
    }

    /// <summary>Solid intervals per cell of one block as linked lists in flat arrays, reused block after block.</summary>
    private sealed class SpanStore(int cells)
    {
        public readonly int[] Head = Filled(cells);
        // The ground's span in every cell and props over some: grows (rarely) by doubling.
        public int[] Next = new int[cells * 4];
        public float[] Lo = new float[cells * 4], Hi = new float[cells * 4];
        public bool[] WalkTop = new bool[cells * 4];
        public int Count;

        private static int[] Filled(int n)
        {
            var a = new int[n];
            Array.Fill(a, -1);
            return a;
        }

        public void Clear()
        {
            Array.Fill(Head, -1);
            Count = 0;
        }

        public void Add(int cell, float lo, float hi, bool walkTop)
        {
            if (Count == Next.Length)
            {
                int n = Count * 2;
                Array.Resize(ref Next, n);
                Array.Resize(ref Lo, n);
                Array.Resize(ref Hi, n);
                Array.Resize(ref WalkTop, n);
            }
            Next[Count] = Head[cell];
            Lo[Count] = lo;
            Hi[Count] = hi;
            WalkTop[Count] = walkTop;
            Head[cell] = Count++;
        }
    }

    // One method, longer than most: a triangle's cells are clipped and tested in one pass over its box, with
    // the triangle's edges and plane kept in locals.
    private static void Rasterize(in NavSource s, (Vector3 Lo, Vector3 Hi) box, SpanStore spans, float ox, float oz, float cs, CellBlock block, float cosSlope)
    {
        var (lo, hi) = box;
        // Cells whose centre may fall within half a cell of the shape, so thin walls are not missed.
        int x0 = Math.Max(block.X0, (int)MathF.Floor((lo.X - ox) / cs - 0.5f)), x1 = Math.Min(block.X1, (int)MathF.Floor((hi.X - ox) / cs + 0.5f));
        int z0 = Math.Max(block.Z0, (int)MathF.Floor((lo.Z - oz) / cs - 0.5f)), z1 = Math.Min(block.Z1, (int)MathF.Floor((hi.Z - oz) / cs + 0.5f));
        if (x0 > x1 || z0 > z1) return;
        float pad = cs * 0.5f;

        switch (s.Kind)
        {
            case NavSourceKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var u = Vector3.Transform(Vector3.UnitY, inv);
                // The box's top is walkable when its most upright axis is within the slope.
                float up = MathF.Max(MathF.Abs(u.X), MathF.Max(MathF.Abs(u.Y), MathF.Abs(u.Z)));
                bool walkTop = up >= cosSlope;
                var h = s.HalfExtents;
                int vertical = MathF.Abs(u.X) >= MathF.Abs(u.Y) && MathF.Abs(u.X) >= MathF.Abs(u.Z) ? 0 : MathF.Abs(u.Y) >= MathF.Abs(u.Z) ? 1 : 2;
                var hp = new Vector3(vertical == 0 ? h.X : h.X + pad, vertical == 1 ? h.Y : h.Y + pad, vertical == 2 ? h.Z : h.Z + pad);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector3(ox + (x + 0.5f) * cs, 0f, oz + (z + 0.5f) * cs);
                        var a = Vector3.Transform(p - s.Position, inv);
                        if (!Slab(a.X, u.X, hp.X, out float t0x, out float t1x)) continue;
                        if (!Slab(a.Y, u.Y, hp.Y, out float t0y, out float t1y)) continue;
                        if (!Slab(a.Z, u.Z, hp.Z, out float t0z, out float t1z)) continue;
                        float t0 = MathF.Max(t0x, MathF.Max(t0y, t0z)), t1 = MathF.Min(t1x, MathF.Min(t1y, t1z));
                        if (t0 > t1) continue;
                        spans.Add(block.Local(x, z), t0, t1, walkTop);
                    }
                break;
            }
            case NavSourceKind.Sphere:
            {
                float r = s.Radius, reach = r + pad;
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        float dx = ox + (x + 0.5f) * cs - s.Position.X, dz = oz + (z + 0.5f) * cs - s.Position.Z;
                        float d2 = dx * dx + dz * dz;
                        if (d2 > reach * reach) continue;
                        float half = MathF.Sqrt(MathF.Max(r * r - d2, 0f));
                        spans.Add(block.Local(x, z), s.Position.Y - half, s.Position.Y + half, false);
                    }
                break;
            }
            case NavSourceKind.Capsule:
            {
                float reach = s.Radius + pad;
                var a2 = new Vector2(s.Position.X, s.Position.Z);
                var b2 = new Vector2(s.End.X, s.End.Z);
                float ylo = MathF.Min(s.Position.Y, s.End.Y) - s.Radius, yhi = MathF.Max(s.Position.Y, s.End.Y) + s.Radius;
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(ox + (x + 0.5f) * cs, oz + (z + 0.5f) * cs);
                        if (SegmentDistance(p, a2, b2) > reach) continue;
                        spans.Add(block.Local(x, z), ylo, yhi, false);
                    }
                break;
            }
            case NavSourceKind.Mesh:
                RasterizeMesh(s, spans, ox, oz, cs, block, cosSlope);
                break;
        }
    }

    private static bool Slab(float a, float u, float h, out float t0, out float t1)
    {
        if (MathF.Abs(u) < 1e-6f)
        {
            t0 = float.NegativeInfinity;
            t1 = float.PositiveInfinity;
            return MathF.Abs(a) <= h;
        }
        float ta = (-h - a) / u, tb = (h - a) / u;
        t0 = MathF.Min(ta, tb);
        t1 = MathF.Max(ta, tb);
        return true;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static void RasterizeMesh(in NavSource s, SpanStore spans, float ox, float oz, float cs, CellBlock block, float cosSlope)
    {
        var v = s.Vertices ?? [];
        var idx = s.Indices ?? [];
        float pad = cs * 0.5f;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if ((uint)idx[i] >= (uint)v.Length || (uint)idx[i + 1] >= (uint)v.Length || (uint)idx[i + 2] >= (uint)v.Length) continue;
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f) continue;
            n /= len;
            bool flat = MathF.Abs(n.Y) >= cosSlope;
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            float grow = flat ? 0f : pad;
            int x0 = Math.Max(block.X0, (int)MathF.Floor((minX - grow - ox) / cs - 0.5f)), x1 = Math.Min(block.X1, (int)MathF.Floor((maxX + grow - ox) / cs + 0.5f));
            int z0 = Math.Max(block.Z0, (int)MathF.Floor((minZ - grow - oz) / cs - 0.5f)), z1 = Math.Min(block.Z1, (int)MathF.Floor((maxZ + grow - oz) / cs + 0.5f));
            if (x0 > x1 || z0 > z1) continue;
            float ylo = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), yhi = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            var a2 = new Vector2(a.X, a.Z);
            var b2 = new Vector2(b.X, b.Z);
            var c2 = new Vector2(c.X, c.Z);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(ox + (x + 0.5f) * cs, oz + (z + 0.5f) * cs);
                    if (flat)
                    {
                        if (!Barycentric(p, a2, b2, c2, out float wa, out float wb, out float wc)) continue;
                        float y = wa * a.Y + wb * b.Y + wc * c.Y;
                        spans.Add(block.Local(x, z), y, y, true);
                    }
                    else
                    {
                        // Walls: any cell within half a cell of the triangle's footprint is blocked over its height.
                        if (!Barycentric(p, a2, b2, c2, out _, out _, out _)
                            && SegmentDistance(p, a2, b2) > pad && SegmentDistance(p, b2, c2) > pad && SegmentDistance(p, c2, a2) > pad) continue;
                        spans.Add(block.Local(x, z), ylo, yhi, false);
                    }
                }
        }
    }

    private static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float wa, out float wb, out float wc)
    {
        float det = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        wa = wb = wc = 0f;
        if (MathF.Abs(det) < 1e-12f) return false;
        wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / det;
        wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / det;
        wc = 1f - wa - wb;
        const float eps = -1e-5f;
        return wa >= eps && wb >= eps && wc >= eps;
    }

    // ---------------- floors and clearance ----------------

    /// <summary>The lists one cell's spans are sorted and merged in, kept from cell to cell.</summary>
    private sealed class FloorScratch
    {
        public readonly List<float> Lo = new(8), Hi = new(8);
        public readonly List<bool> Top = new(8);
    }

    private static void ChooseFloors(SpanStore spans, CellBlock block, int width, float[] height, bool[] walkable, float agentHeight, FloorScratch scratch)
    {
        var lo = scratch.Lo;
        var hi = scratch.Hi;
        var top = scratch.Top;
        for (int z = block.Z0; z <= block.Z1; z++)
            for (int x = block.X0; x <= block.X1; x++)
            {
                int cell = z * width + x, local = block.Local(x, z);
                height[cell] = float.NaN;
                if (spans.Head[local] < 0) continue;
                lo.Clear(); hi.Clear(); top.Clear();
                for (int s = spans.Head[local]; s >= 0; s = spans.Next[s])
                {
                    // Insert sorted by lower end.
                    int at = lo.Count;
                    while (at > 0 && lo[at - 1] > spans.Lo[s]) at--;
                    lo.Insert(at, spans.Lo[s]);
                    hi.Insert(at, spans.Hi[s]);
                    top.Insert(at, spans.WalkTop[s]);
                }
                // Merge overlapping intervals; the merged top is walkable if the span reaching highest is.
                int m = 0;
                for (int i = 1; i < lo.Count; i++)
                {
                    if (lo[i] <= hi[m] + 1e-3f)
                    {
                        if (hi[i] > hi[m] + 1e-4f) { hi[m] = hi[i]; top[m] = top[i]; }
                        else if (MathF.Abs(hi[i] - hi[m]) <= 1e-4f) top[m] = top[m] || top[i];
                    }
                    else
                    {
                        m++;
                        lo[m] = lo[i]; hi[m] = hi[i]; top[m] = top[i];
                    }
                }
                // The lowest top with free height above it is the floor: overhead signs do not steal it.
                for (int i = 0; i <= m; i++)
                {
                    if (!top[i]) continue;
                    float ceiling = i < m ? lo[i + 1] : float.PositiveInfinity;
                    if (ceiling - hi[i] < agentHeight) continue;
                    height[cell] = hi[i];
                    walkable[cell] = true;
                    break;
                }
            }
    }

    /// <summary>Keeps walkable only cells whose centre is at least the agent radius from any edge, wall or ledge.</summary>
    private static void Erode(float[] height, bool[] walkable, int width, int depth, NavBakeSettings settings, float cs, Span<float> dist)
    {
        // Distance in cells from each centre to the nearest blocked cell's centre (chamfer: 1 straight, √2 diagonal).
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (!walkable[i]) { dist[i] = 0f; continue; }
                bool edge = x == 0 || z == 0 || x == width - 1 || z == depth - 1;
                if (!edge)
                {
                    for (int d = 0; d < 4 && !edge; d++)
                    {
                        int n = i + (d == 0 ? 1 : d == 1 ? -1 : d == 2 ? width : -width);
                        if (!walkable[n] || MathF.Abs(height[n] - height[i]) > settings.MaxClimb) edge = true;
                    }
                }
                // A ledge or the grid's border counts as a blocked cell beside this one.
                dist[i] = edge ? 1f : float.MaxValue;
            }
        const float diag = 1.41421356f;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                float d = dist[i];
                if (d <= 0f) continue;
                if (x > 0) d = MathF.Min(d, dist[i - 1] + 1f);
                if (z > 0) d = MathF.Min(d, dist[i - width] + 1f);
                if (x > 0 && z > 0) d = MathF.Min(d, dist[i - width - 1] + diag);
                if (x < width - 1 && z > 0) d = MathF.Min(d, dist[i - width + 1] + diag);
                dist[i] = d;
            }
        for (int z = depth - 1; z >= 0; z--)
            for (int x = width - 1; x >= 0; x--)
            {
                int i = z * width + x;
                float d = dist[i];
                if (d <= 0f) continue;
                if (x < width - 1) d = MathF.Min(d, dist[i + 1] + 1f);
                if (z < depth - 1) d = MathF.Min(d, dist[i + width] + 1f);
                if (x < width - 1 && z < depth - 1) d = MathF.Min(d, dist[i + width + 1] + diag);
                if (x > 0 && z < depth - 1) d = MathF.Min(d, dist[i + width - 1] + diag);
                dist[i] = d;
            }
        // dist − 0.5 cells is the clearance from the centre to the nearest blocked cell's edge.
        float need = settings.AgentRadius / cs;
        for (int i = 0; i < walkable.Length; i++)
            if (walkable[i] && dist[i] - 0.5f < need - 1e-4f) walkable[i] = false;
    }
}
