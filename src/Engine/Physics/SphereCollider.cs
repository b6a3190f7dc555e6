/*
 * Sphere shape of a collider: the setters store local values and call GeometryChanged, and
 * ScaledRadius serves both the validity test and the world bounds.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; GeometryChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; GeometryChanged(); }
    }

    internal float ScaledRadius()
    {
        var s = WorldScale();
        // The largest axis scale wins, so uneven scaling keeps it round: radius 0.5 at scale (1,
        // 4, 2) gives 2.
        return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    internal override bool HasValidGeometry()
    {
        float r = ScaledRadius();
        return Finite(center) && float.IsFinite(r) && r > 1e-6f && PoseIsFinite();
    }

    internal override Bounds ComputeBounds() => new(Transform.TransformPoint(center), new Vector3(ScaledRadius() * 2f));
}
