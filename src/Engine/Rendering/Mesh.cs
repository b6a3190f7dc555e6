using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>A range of a mesh's index list drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry on the CPU: positions, normals, vertex colours, texture coordinates and 16-bit
/// indices, split into sub-meshes (one per material slot). A triangle (a, b, c) faces the side that
/// cross(b − a, c − a) points to (clockwise seen from the front in the left-handed world). Building
/// a mesh touches no GPU: a window backend uploads it on first draw and again after
/// <see cref="MarkModified"/>, so meshes can be built on worker threads and in headless runs.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit, so one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private static int nextId;

    public Mesh(Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] uvs, ushort[] indices, SubMesh[]? subMeshes = null, string name = "mesh")
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (n > MaxVertices) throw new ArgumentException($"mesh '{name}' has {n} vertices; 16-bit indices allow {MaxVertices}", nameof(positions));
        if (normals.Length != n || colors.Length != n || uvs.Length != n)
            throw new ArgumentException($"mesh '{name}': normals, colours and uvs must have one entry per position", nameof(positions));
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= n) throw new ArgumentException($"mesh '{name}': index {indices[i]} out of range for {n} vertices", nameof(indices));

        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                throw new ArgumentException($"mesh '{name}': sub-mesh {s} does not fit {indices.Length} indices in whole triangles", nameof(subMeshes));
        }

        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        SubMeshes = subMeshes;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        RecalculateBounds();
    }

    public string Name { get; }

    /// <summary>Process-unique, stable: draws are grouped by it.</summary>
    public int Id { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public SubMesh[] SubMeshes { get; }

    /// <summary>
    /// The material slot name of each sub-mesh ("paint", "glass", "glow"), as a mesh file names them;
    /// empty for meshes made in code, whose slots are numbered by their builder.
    /// </summary>
    public IReadOnlyList<string> MaterialSlots { get; init; } = [];

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    public int SubMeshCount => SubMeshes.Length;

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkModified"/>; backends re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned GPU data; engine code above the backend never reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Box of the local bounds after <paramref name="localToWorld"/>.</summary>
    public static Bounds TransformBounds(Bounds local, in Matrix4x4 localToWorld)
    {
        // Centre moves with the matrix; the extents grow by the absolute value of its linear part.
        var c = Vector3.Transform(local.Center, localToWorld);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}
