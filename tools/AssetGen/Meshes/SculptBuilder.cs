using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>One cross-section of a tube: an ellipse around <see cref="Center"/>, its radii across the tube.</summary>
/// <param name="Jag">Moves every other vertex of the ring along the tube by this much: a torn hem.</param>
public readonly record struct Ring(Vector3 Center, float RadiusX, float RadiusZ, Color Color, float Jag = 0f)
{
    public Ring(Vector3 center, float radius, Color color) : this(center, radius, radius, color) { }
}

/// <summary>
/// Builds rounded, smooth-shaded low-poly forms for characters and guns: tubes lofted through rings
/// (tapered limbs, torsos, barrels), ellipsoids (heads, knuckles), and flat parts from
/// <see cref="MeshBuilder"/> where edges should stay hard. Neighbouring faces of one form share their
/// vertices, so a form costs its ring vertices once (plus one seam vertex a ring) and shades smoothly.
/// Texture coordinates are in metres: round a tube, a whole number of <see cref="TileMetres"/> so the
/// texture closes without a seam; along it, the distance travelled.
/// </summary>
public sealed class SculptBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<List<int>> triangles = new() { new List<int>() };
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private int subMesh;

    public int VertexCount => positions.Count;

    /// <summary>Share of each form's sides to keep (1 = all): the same forms, coarser, for copies seen from afar.</summary>
    public float Detail { get; init; } = 1f;

    /// <summary>The size of one repeat of the textures these forms wear, in metres: tubes wrap a whole number of them.</summary>
    public float TileMetres { get; set; } = 0.5f;

    private int Sides(int sides) => sides <= 4 ? Math.Max(3, sides) : Math.Max(4, (int)MathF.Round(sides * Detail));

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

    public Scope At(Vector3 position, Quaternion rotation, Vector3? scale = null)
        => At(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public Scope At(Vector3 position) => At(Matrix4x4.CreateTranslation(position));

    /// <summary>Places what follows under a local pose (row vectors: local × current) until the scope ends.</summary>
    public Scope At(Matrix4x4 local)
    {
        stack.Push(transform);
        transform = local * transform;
        return new Scope(this);
    }

    /// <summary>Restores the builder's pose when disposed (use with <c>using</c>).</summary>
    public readonly ref struct Scope(SculptBuilder builder)
    {
        public void Dispose() => builder.transform = builder.stack.Pop();
    }

    /// <summary>
    /// A tube through <paramref name="rings"/> in order, <paramref name="sides"/> vertices to a ring. A
    /// capped end closes on a pole pushed out by <paramref name="capBulge"/> of the end ring's radius, so
    /// ends are rounded rather than flat. The ring's X radius lies along <paramref name="across"/> (made
    /// square to the tube).
    /// </summary>
    public SculptBuilder Tube(ReadOnlySpan<Ring> rings, int sides, bool capStart = true, bool capEnd = true, float capBulge = 0.6f, Vector3? across = null)
    {
        if (rings.Length < 2) throw new ArgumentException("a tube needs two rings at least", nameof(rings));
        sides = Sides(sides);
        int stride = sides + 1;
        var reference = across ?? Vector3.UnitX;
        int first = positions.Count;
        var tangents = new Vector3[rings.Length];
        for (int i = 0; i < rings.Length; i++)
        {
            var a = rings[Math.Max(0, i - 1)].Center;
            var b = rings[Math.Min(rings.Length - 1, i + 1)].Center;
            tangents[i] = SafeNormalize(b - a, Vector3.UnitY);
        }

        // Round the tube: as many texture repeats as fit its widest ring, at least one.
        float widest = 0f;
        foreach (var r in rings) widest = MathF.Max(widest, MathF.PI * (r.RadiusX + r.RadiusZ));
        float around = MathF.Max(1f, MathF.Round(widest / TileMetres)) * TileMetres;

        float along = 0f;
        for (int i = 0; i < rings.Length; i++)
        {
            var r = rings[i];
            var t = tangents[i];
            if (i > 0) along += Vector3.Distance(rings[i - 1].Center, r.Center);
            var u = reference - t * Vector3.Dot(reference, t);
            u = SafeNormalize(u, MathF.Abs(t.X) < 0.9f ? Vector3.Normalize(Vector3.UnitX - t * t.X) : Vector3.UnitZ);
            var w = Vector3.Cross(u, t);
            for (int s = 0; s <= sides; s++)
            {
                float angle = MathF.Tau * (s % sides) / sides;
                var p = r.Center + u * (MathF.Cos(angle) * r.RadiusX) + w * (MathF.Sin(angle) * r.RadiusZ);
                if (r.Jag != 0f && (s & 1) == 1 && s != sides) p += t * r.Jag;
                AddVertex(p, r.Color, new Vector2(around * s / sides, along));
            }
        }

        var list = triangles[subMesh];
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            var axis = (rings[i].Center + rings[i + 1].Center) * 0.5f;
            for (int s = 0; s < sides; s++)
            {
                int a = first + i * stride + s, b = first + i * stride + s + 1;
                int c = first + (i + 1) * stride + s + 1, d = first + (i + 1) * stride + s;
                OrientedTriangle(list, a, b, c, axis);
                OrientedTriangle(list, a, c, d, axis);
            }
        }
        if (capStart) Cap(list, first, sides, rings[0], -tangents[0], capBulge, -0.5f * TileMetres * 0.25f);
        if (capEnd) Cap(list, first + (rings.Length - 1) * stride, sides, rings[^1], tangents[^1], capBulge, along + TileMetres * 0.125f);
        SmoothNormals(first);
        // The seam's two copies of each ring vertex shade as one.
        for (int i = 0; i < rings.Length; i++)
        {
            int a = first + i * stride, b = a + sides;
            var n = SafeNormalize(normals[a] + normals[b], Vector3.UnitY);
            normals[a] = n;
            normals[b] = n;
        }
        return this;
    }

    /// <summary>An ellipsoid: a tube of rings from pole to pole.</summary>
    public SculptBuilder Ellipsoid(Vector3 center, Vector3 radii, Color color, int sides = 8, int rings = 5)
        => Ellipsoid(center, radii, color, color, sides, rings);

    /// <summary>An ellipsoid whose colour runs from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public SculptBuilder Ellipsoid(Vector3 center, Vector3 radii, Color bottom, Color top, int sides = 8, int rings = 5)
    {
        rings = Math.Max(2, (int)MathF.Round(rings * MathF.Min(1f, Detail + 0.2f)));
        var r = new Ring[rings];
        for (int i = 0; i < rings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * (i + 0.5f) / rings;
            float k = MathF.Cos(phi);
            r[i] = new Ring(center + new Vector3(0, MathF.Sin(phi) * radii.Y, 0), radii.X * k, radii.Z * k, Color.Lerp(bottom, top, (i + 0.5f) / rings));
        }
        // The poles sit on the surface, half a ring step beyond the end rings.
        float half = MathF.PI * 0.5f / rings;
        float bulge = radii.Y * (1f - MathF.Cos(half)) / MathF.Max(1e-6f, MathF.Min(radii.X, radii.Z) * MathF.Sin(half));
        return Tube(r, sides, capBulge: bulge);
    }

    /// <summary>Flat-shaded parts (hard edges: teeth, nails, sights), built by <paramref name="build"/> under the current pose; metre coordinates projected on each face's plane.</summary>
    public SculptBuilder Flat(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        var mesh = b.Build("flat");
        var m = transform;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool flip = m.GetDeterminant() < 0f;
        int first = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], m);
            var n = SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix), Vector3.UnitY);
            positions.Add(p);
            normals.Add(n);
            colors.Add(mesh.Colors[i]);
            uvs.Add(PlanarUv(mesh.Positions[i], mesh.Normals[i]));
        }
        var list = triangles[subMesh];
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            list.Add(first + idx[i]);
            list.Add(first + (flip ? idx[i + 2] : idx[i + 1]));
            list.Add(first + (flip ? idx[i + 1] : idx[i + 2]));
        }
        return this;
    }

    /// <summary>Metre coordinates of a point on the plane its face faces most.</summary>
    public static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(p.Z, -p.Y);
        return new Vector2(p.X, -p.Y);
    }

    /// <summary>Recolours every vertex added since <paramref name="from"/> (a <see cref="VertexCount"/> taken before): stains, dirt, shading.</summary>
    public SculptBuilder Paint(int from, Func<Vector3, Color, Color> paint)
    {
        for (int i = from; i < positions.Count; i++) colors[i] = paint(positions[i], colors[i]);
        return this;
    }

    /// <summary>Moves every vertex added since <paramref name="from"/>: dents, swellings, a sagging jaw.</summary>
    public SculptBuilder Deform(int from, Func<Vector3, Vector3> move)
    {
        for (int i = from; i < positions.Count; i++) positions[i] = move(positions[i]);
        return this;
    }

    public Mesh Build(string name)
    {
        if (positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{name}' needs {positions.Count} vertices; 16-bit indices allow {Mesh.MaxVertices}");
        var indices = new List<ushort>();
        var subs = new SubMesh[triangles.Count];
        for (int s = 0; s < triangles.Count; s++)
        {
            subs[s] = new SubMesh(indices.Count, triangles[s].Count);
            foreach (int i in triangles[s]) indices.Add((ushort)i);
        }
        return new Mesh(positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray(), subs, name);
    }

    private void AddVertex(Vector3 local, Color color, Vector2 uv)
    {
        positions.Add(Vector3.Transform(local, transform));
        normals.Add(Vector3.Zero);
        colors.Add(color);
        uvs.Add(uv);
    }

    private void Cap(List<int> list, int ringStart, int sides, Ring ring, Vector3 outward, float bulge, float poleV)
    {
        int pole = positions.Count;
        float r = MathF.Min(ring.RadiusX, ring.RadiusZ);
        AddVertex(ring.Center + outward * (r * bulge), ring.Color, new Vector2(uvs[ringStart + sides / 2].X, poleV));
        var inside = ring.Center - outward * MathF.Max(r, 1e-3f);
        for (int s = 0; s < sides; s++) OrientedTriangle(list, ringStart + s, ringStart + s + 1, pole, inside);
    }

    // Faces point away from the local tube axis point given, seen in world space.
    private void OrientedTriangle(List<int> list, int a, int b, int c, Vector3 localAxis)
    {
        var axis = Vector3.Transform(localAxis, transform);
        var centroid = (positions[a] + positions[b] + positions[c]) / 3f;
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, centroid - axis) >= 0f) Emit(list, a, b, c);
        else Emit(list, a, c, b);
    }

    private static void Emit(List<int> list, int a, int b, int c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    // Area-weighted face normals summed at each vertex of the form just made.
    private void SmoothNormals(int first)
    {
        var list = triangles[subMesh];
        for (int i = 0; i < list.Count; i += 3)
        {
            int a = list[i], b = list[i + 1], c = list[i + 2];
            if (a < first) continue;
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = first; i < positions.Count; i++) normals[i] = SafeNormalize(normals[i], Vector3.UnitY);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }
}
