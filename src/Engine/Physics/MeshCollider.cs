using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Static triangle geometry (level floors, walls, props) in the object's local space. Always static:
/// it never joins a rigid body. Triangles are one-sided for ray casts (counter-clockwise seen from the front).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];
    private Bounds localBounds;

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    /// <summary>Takes copies of the arrays; indices come in threes.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertexData, ReadOnlySpan<int> indexData)
    {
        vertices = vertexData.ToArray();
        indices = indexData.ToArray();
        if (vertices.Length > 0)
        {
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            localBounds = Bounds.FromMinMax(min, max);
        }
        else localBounds = default;
        GeometryChanged();
    }

    internal Vector3[] RawVertices => vertices;

    internal int[] RawIndices => indices;

    internal override bool HasValidGeometry()
    {
        if (indices.Length < 3 || indices.Length % 3 != 0 || !PoseIsFinite()) return false;
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) return false;
        foreach (var v in vertices)
            if (!Finite(v)) return false;
        var s = localBounds.Size * WorldScale();
        // A mesh flat in one axis (a floor) is fine; one flat in two is a line.
        int flat = (s.X < 1e-6f ? 1 : 0) + (s.Y < 1e-6f ? 1 : 0) + (s.Z < 1e-6f ? 1 : 0);
        return flat < 2;
    }

    internal override Bounds ComputeBounds()
    {
        var m = Transform.LocalToWorldMatrix;
        var min = localBounds.Min;
        var max = localBounds.Max;
        var result = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            result = result.Encapsulate(Vector3.Transform(corner, m));
        }
        return result;
    }
}
