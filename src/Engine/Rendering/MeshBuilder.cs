using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes from primitives and transformed parts. Every
/// face gets its own vertices and its face normal, and faces point away from the primitive's centre.
/// Pure CPU work: safe on worker threads and in headless runs.
/// </summary>
/// <example>
/// <code>
/// var b = new MeshBuilder();
/// b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.Gray);
/// using (b.At(new Vector3(0, 1.5f, 0), Mathx.FromEuler(0, 45, 0)))
///     b.Cylinder(Vector3.Zero, 0.2f, 1f, Color.Red);
/// Mesh mesh = b.Build("crate");
/// </code>
/// </example>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    // One triangle list per sub-mesh slot, as vertex indices into the lists above.
    private readonly List<List<int>> triangles = new() { new List<int>() };
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private int subMesh;
    private int faceCounter;

    /// <summary>Applied to every part added from now on (row-vector convention: local × this).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set => transform = value;
    }

    /// <summary>Material slot that new faces go to.</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (triangles.Count <= value) triangles.Add(new List<int>());
            subMesh = value;
        }
    }

    /// <summary>Random brightness change per face, 0 (none) to 1; gives flat faces a hand-made look. Deterministic.</summary>
    public float ShadeJitter { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>
    /// Multiplies the colour of every face added from now on (primitives and added meshes alike), after the
    /// shade jitter; components may exceed 1. A builder that keeps several materials' faces apart sets it per
    /// material slot, so callers keep giving the colours they mean.
    /// </summary>
    public Color ColorScale { get; set; } = Color.White;

    /// <summary>
    /// Texture coordinates in metres from here on: each face takes its built position projected on the
    /// plane it faces most (walls upright, tops seen from above), so a tiled texture keeps one texel
    /// density and runs on seamlessly from face to face and part to part. Off: 0..1 across each face.
    /// </summary>
    public bool MetreUvs { get; set; }

    /// <summary>
    /// Records no faces: for a build whose mesh is already at hand, which goes through the same calls for
    /// what else they make (colliders, lights) without paying for the geometry again.
    /// </summary>
    public bool Discard { get; set; }

    public int VertexCount => positions.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var t in triangles) n += t.Count / 3;
            return n;
        }
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        triangles.Clear();
        triangles.Add(new List<int>());
        stack.Clear();
        transform = Matrix4x4.Identity;
        subMesh = 0;
        faceCounter = 0;
        ColorScale = Color.White;
    }

    // ---------------- placing parts ----------------

    /// <summary>Places what follows at a local pose under the current transform, until the scope ends.</summary>
    public TransformScope At(Vector3 position, Quaternion rotation, Vector3? scale = null)
        => At(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public TransformScope At(Vector3 position) => At(Matrix4x4.CreateTranslation(position));

    public TransformScope At(Matrix4x4 local)
    {
        stack.Push(transform);
        transform = local * transform;
        return new TransformScope(this);
    }

    /// <summary>Ends the innermost <see cref="At(Matrix4x4)"/>.</summary>
    public void Pop()
    {
        if (stack.Count == 0) throw new InvalidOperationException("MeshBuilder.Pop without a matching At");
        transform = stack.Pop();
    }

    /// <summary>Restores the builder's transform when disposed (use with <c>using</c>).</summary>
    public readonly ref struct TransformScope(MeshBuilder builder)
    {
        public void Dispose() => builder.Pop();
    }

    // ---------------- faces ----------------

    /// <summary>One triangle, facing the side cross(b − a, c − a) points to.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        EmitTriangle(a, b, c, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), JitterFor(color));
        return this;
    }

    /// <summary>A planar quad a-b-c-d, facing the side cross(b − a, c − a) points to.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var shade = JitterFor(color);
        EmitQuad(a, b, c, d, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), shade);
        return this;
    }

    // ---------------- primitives ----------------

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var faceN = n * sign;
                var fc = center + faceN * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                OrientedQuad(fc - du - dv, fc - du + dv, fc + du + dv, fc + du - dv, faceN, JitterFor(color));
            }
        }
        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, optionally split into a grid.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color color, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var origin = center - new Vector3(size.X, 0, size.Y) * 0.5f;
        float sx = size.X / subdivisions, sz = size.Y / subdivisions;
        for (int i = 0; i < subdivisions; i++)
        {
            for (int j = 0; j < subdivisions; j++)
            {
                var a = origin + new Vector3(i * sx, 0, j * sz);
                var b = a + new Vector3(0, 0, sz);
                var c = a + new Vector3(sx, 0, sz);
                var d = a + new Vector3(sx, 0, 0);
                float u0 = (float)i / subdivisions, u1 = (float)(i + 1) / subdivisions;
                float v0 = (float)j / subdivisions, v1 = (float)(j + 1) / subdivisions;
                var shade = JitterFor(color);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitY) < 0) (b, d) = (d, b);
                EmitQuad(a, b, c, d, new Vector2(u0, 1 - v0), new Vector2(u0, 1 - v1), new Vector2(u1, 1 - v1), new Vector2(u1, 1 - v0), shade);
            }
        }
        return this;
    }

    /// <summary>A subdivided icosahedron: 20 × 4^subdivisions faces.</summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, Color color, int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var faces = new List<(Vector3, Vector3, Vector3)>(20);
        for (int i = 0; i < f.Length; i += 3) faces.Add((Vector3.Normalize(v[f[i]]), Vector3.Normalize(v[f[i + 1]]), Vector3.Normalize(v[f[i + 2]])));
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, b, c) in faces)
            OrientedTriangle(center + a * radius, center + b * radius, center + c * radius, SphereUv(a), SphereUv(b), SphereUv(c), (a + b + c) / 3f, JitterFor(color));
        return this;
    }

    /// <summary>A latitude-longitude sphere.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 8, int rings = 6)
    {
        rings = Math.Max(2, rings);
        var profile = new (float Y, float R)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings - MathF.PI / 2f;
            profile[i] = (MathF.Sin(phi) * radius, MathF.Cos(phi) * radius);
        }
        return Lathe(center, profile, segments, color);
    }

    /// <summary>An upright cylinder centred on <paramref name="center"/>, <paramref name="height"/> tall.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int segments = 8, bool caps = true)
    {
        float h = height * 0.5f;
        (float, float)[] profile = caps
            ? [(-h, 0f), (-h, radius), (h, radius), (h, 0f)]
            : [(-h, radius), (h, radius)];
        return Lathe(center, profile, segments, color);
    }

    /// <summary>An upright cone standing on its base at <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, Color color, int segments = 8)
        => Lathe(baseCenter, [(0f, 0f), (0f, radius), (height, 0f)], segments, color, interior: baseCenter + new Vector3(0, height / 3f, 0));

    /// <summary>An upright capsule centred on <paramref name="center"/>; <paramref name="height"/> includes both caps.</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, Color color, int segments = 8, int capRings = 2)
    {
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float, float)>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            profile.Add((-half + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI / 2f * i / capRings;
            profile.Add((half + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius));
        }
        return Lathe(center, profile.ToArray(), segments, color);
    }

    /// <summary>A surface of revolution about the local Y axis through <paramref name="origin"/>; profile points are (height, radius), bottom to top.</summary>
    public MeshBuilder Lathe(Vector3 origin, ReadOnlySpan<(float Y, float R)> profile, Color color, int segments = 8)
        => Lathe(origin, profile.ToArray(), segments, color);

    /// <summary>
    /// A convex outline in the local XY plane (either winding) extruded along Z, <paramref name="depth"/> deep and
    /// centred on <paramref name="center"/>: roofs, cabins, ramps, headstones.
    /// </summary>
    public MeshBuilder Prism(Vector3 center, ReadOnlySpan<Vector2> outline, float depth, Color color)
    {
        if (outline.Length < 3) return this;
        var mid = Vector2.Zero;
        foreach (var p in outline) mid += p;
        mid /= outline.Length;
        var inside = center + new Vector3(mid, 0);
        float h = depth * 0.5f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var p0 = center + new Vector3(a, -h);
            var p1 = center + new Vector3(b, -h);
            var p2 = center + new Vector3(b, h);
            var p3 = center + new Vector3(a, h);
            OrientedQuad(p0, p1, p2, p3, (p0 + p2) * 0.5f - inside, JitterFor(color));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var shade = JitterFor(color);
            var c0 = center + new Vector3(outline[0], side * h);
            for (int i = 1; i + 1 < outline.Length; i++)
            {
                var c1 = center + new Vector3(outline[i], side * h);
                var c2 = center + new Vector3(outline[i + 1], side * h);
                OrientedTriangle(c0, c1, c2, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), new Vector3(0, 0, side), shade);
            }
        }
        return this;
    }

    /// <summary>Adds another mesh's faces under <paramref name="localTransform"/>, tinted when asked.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 localTransform, Color? tint = null)
    {
        if (Discard) return this;
        var m = localTransform * transform;
        bool flip = m.GetDeterminant() < 0f;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            if (flip) (b, c) = (c, b);
            var list = triangles[subMesh];
            foreach (int k in (ReadOnlySpan<int>)[a, b, c])
            {
                list.Add(positions.Count);
                positions.Add(Vector3.Transform(mesh.Positions[k], m));
                normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[k], normalMatrix)));
                colors.Add((tint is Color t ? mesh.Colors[k] * t : mesh.Colors[k]) * ColorScale);
                uvs.Add(mesh.Uvs[k]);
            }
        }
        return this;
    }

    /// <summary>
    /// Sub-mesh <paramref name="subMeshIndex"/> of <paramref name="mesh"/> after <paramref name="localTransform"/>,
    /// into the current sub-mesh, its vertices shared between its triangles as in the mesh, their colours
    /// times <paramref name="tint"/> when given.
    /// </summary>
    public MeshBuilder AddSubMesh(Mesh mesh, int subMeshIndex, Matrix4x4 localTransform, Color? tint = null)
    {
        if (Discard) return this;
        var m = localTransform * transform;
        bool flip = m.GetDeterminant() < 0f;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var idx = mesh.Indices;
        var sub = mesh.SubMeshes[subMeshIndex];
        var list = triangles[subMesh];
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            if (flip) (b, c) = (c, b);
            foreach (int k in (ReadOnlySpan<int>)[a, b, c])
            {
                if (map[k] < 0)
                {
                    map[k] = positions.Count;
                    positions.Add(Vector3.Transform(mesh.Positions[k], m));
                    normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[k], normalMatrix)));
                    colors.Add((tint is Color t ? mesh.Colors[k] * t : mesh.Colors[k]) * ColorScale);
                    uvs.Add(mesh.Uvs[k]);
                }
                list.Add(map[k]);
            }
        }
        return this;
    }

    // ---------------- output ----------------

    /// <summary>The mesh of everything added; throws when it needs more than <see cref="Mesh.MaxVertices"/> vertices.</summary>
    public Mesh Build(string name = "mesh")
    {
        if (positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{name}' needs {positions.Count} vertices; 16-bit indices allow {Mesh.MaxVertices}: use BuildChunks");
        var indices = new List<ushort>(positions.Count);
        var subs = new SubMesh[triangles.Count];
        for (int s = 0; s < triangles.Count; s++)
        {
            subs[s] = new SubMesh(indices.Count, triangles[s].Count);
            foreach (int i in triangles[s]) indices.Add((ushort)i);
        }
        return new Mesh(positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray(), subs, name);
    }

    /// <summary>Everything added, split into meshes that each fit 16-bit indices (large level geometry).</summary>
    public Mesh[] BuildChunks(string name = "mesh")
    {
        if (positions.Count <= Mesh.MaxVertices) return [Build(name)];
        return Split(name, null);
    }

    /// <summary>
    /// Everything added, split by square cells of the ground plane (each triangle goes to the cell under
    /// its centre), each cell one or more meshes within 16-bit indices. Level geometry built this way is
    /// culled, ordered and lit cell by cell instead of as one mesh as large as the level.
    /// </summary>
    public Mesh[] BuildCells(float cellSize, string name = "mesh")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        return Split(name, cellSize);
    }

    private Mesh[] Split(string name, float? cellSize)
    {
        // Triangles in drawing order, or by cell (then in drawing order) when splitting by cells.
        var order = new List<(long Cell, int Sub, int First)>();
        for (int s = 0; s < triangles.Count; s++)
        {
            var list = triangles[s];
            for (int i = 0; i < list.Count; i += 3)
            {
                long cell = 0;
                if (cellSize is float size)
                {
                    var c = (positions[list[i]] + positions[list[i + 1]] + positions[list[i + 2]]) / 3f;
                    cell = ((long)MathF.Floor(c.X / size) << 32) ^ (uint)(int)MathF.Floor(c.Z / size);
                }
                order.Add((cell, s, i));
            }
        }
        if (cellSize is not null)
        {
            var keyed = order.ToArray();
            var index = new int[keyed.Length];
            for (int i = 0; i < index.Length; i++) index[i] = i;
            Array.Sort(index, (x, y) => keyed[x].Cell != keyed[y].Cell ? keyed[x].Cell.CompareTo(keyed[y].Cell) : x.CompareTo(y));
            order.Clear();
            foreach (int i in index) order.Add(keyed[i]);
        }

        var result = new List<Mesh>();
        var remap = new int[positions.Count];
        Array.Fill(remap, -1);
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var col = new List<Color>();
        var u = new List<Vector2>();
        var perSub = new List<ushort>[triangles.Count];
        for (int s = 0; s < perSub.Length; s++) perSub[s] = new List<ushort>();
        var touched = new List<int>();

        void Flush()
        {
            if (p.Count == 0) return;
            var indices = new List<ushort>();
            var subs = new SubMesh[perSub.Length];
            for (int s = 0; s < perSub.Length; s++)
            {
                subs[s] = new SubMesh(indices.Count, perSub[s].Count);
                indices.AddRange(perSub[s]);
                perSub[s].Clear();
            }
            result.Add(new Mesh(p.ToArray(), n.ToArray(), col.ToArray(), u.ToArray(), indices.ToArray(), subs, $"{name}#{result.Count}"));
            p.Clear(); n.Clear(); col.Clear(); u.Clear();
            foreach (int t in touched) remap[t] = -1;
            touched.Clear();
        }

        long currentCell = order.Count > 0 ? order[0].Cell : 0;
        foreach (var (cell, s, first) in order)
        {
            if (cell != currentCell || p.Count + 3 > Mesh.MaxVertices)
            {
                Flush();
                currentCell = cell;
            }
            var list = triangles[s];
            for (int k = 0; k < 3; k++)
            {
                int v = list[first + k];
                if (remap[v] < 0)
                {
                    remap[v] = p.Count;
                    touched.Add(v);
                    p.Add(positions[v]); n.Add(normals[v]); col.Add(colors[v]); u.Add(uvs[v]);
                }
                perSub[s].Add((ushort)remap[v]);
            }
        }
        Flush();
        return result.ToArray();
    }

    // ---------------- one-liners ----------------

    public static Mesh CreateBox(Vector3 size, Color color) => new MeshBuilder().Box(Vector3.Zero, size, color).Build("box");

    public static Mesh CreatePlane(Vector2 size, Color color) => new MeshBuilder().Plane(Vector3.Zero, size, color).Build("plane");

    public static Mesh CreateIcosphere(float radius, Color color, int subdivisions = 1) => new MeshBuilder().Icosphere(Vector3.Zero, radius, color, subdivisions).Build("icosphere");

    /// <summary>A unit quad in the XY plane facing −Z (towards a camera looking along +Z), for flashes and cards.</summary>
    public static Mesh CreateQuad(Vector2 size, Color color)
    {
        var h = size * 0.5f;
        return new MeshBuilder()
            .Quad(new Vector3(-h.X, -h.Y, 0), new Vector3(-h.X, h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(h.X, -h.Y, 0), color)
            .Build("quad");
    }

    // ---------------- internals ----------------

    /// <summary>A surface of revolution about the local Y axis through <paramref name="origin"/>; profile points are (height, radius).</summary>
    private MeshBuilder Lathe(Vector3 origin, (float Y, float R)[] profile, int segments, Color color, Vector3? interior = null)
    {
        segments = Math.Max(3, segments);
        float midY = 0f;
        foreach (var pt in profile) midY += pt.Y;
        var inside = interior ?? origin + new Vector3(0, midY / profile.Length, 0);
        float vStep = 1f / Math.Max(1, profile.Length - 1);
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var (y0, r0) = profile[i];
            var (y1, r1) = profile[i + 1];
            if (r0 < 1e-6f && r1 < 1e-6f) continue;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var p00 = origin + d0 * r0 + new Vector3(0, y0, 0);
                var p01 = origin + d1 * r0 + new Vector3(0, y0, 0);
                var p10 = origin + d0 * r1 + new Vector3(0, y1, 0);
                var p11 = origin + d1 * r1 + new Vector3(0, y1, 0);
                float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
                float v0 = 1f - i * vStep, v1 = 1f - (i + 1) * vStep;
                var shade = JitterFor(color);
                if (r0 < 1e-6f)
                    OrientedTriangle(p00, p11, p10, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u0, v1), (p00 + p11 + p10) / 3f - inside, shade);
                else if (r1 < 1e-6f)
                    OrientedTriangle(p00, p01, p10, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u0, v1), (p00 + p01 + p10) / 3f - inside, shade);
                else
                    OrientedQuad(p00, p10, p11, p01, (p00 + p01 + p10 + p11) / 4f - inside, shade);
            }
        }
        return this;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Metre coordinates of <paramref name="p"/> on the plane a face of normal <paramref name="n"/> faces most:
    /// u runs to the right as a viewer facing the surface sees it, v downwards (the texture's top row up).
    /// The world-mapped materials of the lit shader project the same way.
    /// </summary>
    public static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return n.Y >= 0f ? new Vector2(p.X, -p.Z) : new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(n.X >= 0f ? p.Z : -p.Z, -p.Y);
        return new Vector2(n.Z >= 0f ? -p.X : p.X, -p.Y);
    }

    private static Vector2 SphereUv(Vector3 d) => new(0.5f + MathF.Atan2(d.Z, d.X) / MathF.Tau, 0.5f - MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);

    private void OrientedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color shade)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
            EmitQuad(a, d, c, b, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), shade);
        else
            EmitQuad(a, b, c, d, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), shade);
    }

    private void OrientedTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward, Color shade)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) EmitTriangle(a, c, b, ua, uc, ub, shade);
        else EmitTriangle(a, b, c, ua, ub, uc, shade);
    }

    private void EmitQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color shade)
    {
        // Two triangles sharing the face normal; the quad keeps 4 vertices.
        if (Discard) return;
        var ta = Vector3.Transform(a, transform);
        var tb = Vector3.Transform(b, transform);
        var tc = Vector3.Transform(c, transform);
        var td = Vector3.Transform(d, transform);
        if (transform.GetDeterminant() < 0f)
        {
            (tb, td) = (td, tb);
            (ub, ud) = (ud, ub);
        }
        var n = Vector3.Cross(tb - ta, tc - ta);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(tc - ta, td - ta);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (MetreUvs)
        {
            ua = PlanarUv(ta, n);
            ub = PlanarUv(tb, n);
            uc = PlanarUv(tc, n);
            ud = PlanarUv(td, n);
        }
        int i0 = positions.Count;
        Add(ta, n, shade, ua);
        Add(tb, n, shade, ub);
        Add(tc, n, shade, uc);
        Add(td, n, shade, ud);
        var list = triangles[subMesh];
        list.Add(i0); list.Add(i0 + 1); list.Add(i0 + 2);
        list.Add(i0); list.Add(i0 + 2); list.Add(i0 + 3);
    }

    private void EmitTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color shade)
    {
        if (Discard) return;
        var ta = Vector3.Transform(a, transform);
        var tb = Vector3.Transform(b, transform);
        var tc = Vector3.Transform(c, transform);
        if (transform.GetDeterminant() < 0f)
        {
            (tb, tc) = (tc, tb);
            (ub, uc) = (uc, ub);
        }
        var n = Vector3.Cross(tb - ta, tc - ta);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (MetreUvs)
        {
            ua = PlanarUv(ta, n);
            ub = PlanarUv(tb, n);
            uc = PlanarUv(tc, n);
        }
        int i0 = positions.Count;
        Add(ta, n, shade, ua);
        Add(tb, n, shade, ub);
        Add(tc, n, shade, uc);
        var list = triangles[subMesh];
        list.Add(i0); list.Add(i0 + 1); list.Add(i0 + 2);
    }

    private void Add(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        uvs.Add(uv);
    }

    private Color JitterFor(Color color)
    {
        int face = faceCounter++;
        if (ShadeJitter <= 0f) return color * ColorScale;
        // A small integer hash keeps the jitter the same on every build of the same parts.
        uint h = (uint)(face * 0x9E3779B1) ^ (uint)(Seed * 0x85EBCA77);
        h ^= h >> 15; h *= 0x2C1B3C6D; h ^= h >> 12; h *= 0x297A2D39; h ^= h >> 15;
        float r = (h & 0xFFFF) / 65535f * 2f - 1f;
        float k = 1f + r * ShadeJitter * 0.5f;
        return new Color(color.R * k, color.G * k, color.B * k, color.A) * ColorScale;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(v);
}
