using System.Numerics;

namespace LastWaypoint.Engine;

public enum NavSourceKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>
/// One piece of static level geometry in world space, as plain data: what a bake reads. Content that
/// knows its level layout can make these directly on a worker thread, without scene objects.
/// </summary>
public readonly record struct NavSource
{
    public NavSourceKind Kind { get; init; }

    /// <summary>Box: centre; sphere: centre; capsule: first end of the axis.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Box orientation.</summary>
    public Quaternion Rotation { get; init; }

    /// <summary>Box half extents (world units).</summary>
    public Vector3 HalfExtents { get; init; }

    /// <summary>Capsule: second end of the axis.</summary>
    public Vector3 End { get; init; }

    public float Radius { get; init; }

    /// <summary>Mesh: world-space vertices and triangle indices.</summary>
    public Vector3[]? Vertices { get; init; }

    public int[]? Indices { get; init; }

    public static NavSource Box(Vector3 center, Vector3 size, Quaternion rotation)
        => new() { Kind = NavSourceKind.Box, Position = center, HalfExtents = size * 0.5f, Rotation = rotation };

    public static NavSource Sphere(Vector3 center, float radius) => new() { Kind = NavSourceKind.Sphere, Position = center, Radius = radius };

    public static NavSource Capsule(Vector3 a, Vector3 b, float radius) => new() { Kind = NavSourceKind.Capsule, Position = a, End = b, Radius = radius };

    public static NavSource Mesh(Vector3[] worldVertices, int[] indices) => new() { Kind = NavSourceKind.Mesh, Vertices = worldVertices, Indices = indices };

    internal (Vector3 Min, Vector3 Max) WorldBox()
    {
        switch (Kind)
        {
            case NavSourceKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = HalfExtents;
                var e = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                return (Position - e, Position + e);
            }
            case NavSourceKind.Sphere:
                return (Position - new Vector3(Radius), Position + new Vector3(Radius));
            case NavSourceKind.Capsule:
                return (Vector3.Min(Position, End) - new Vector3(Radius), Vector3.Max(Position, End) + new Vector3(Radius));
            default:
            {
                var v = Vertices ?? [];
                if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
                Vector3 min = v[0], max = v[0];
                foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
                return (min, max);
            }
        }
    }
}
