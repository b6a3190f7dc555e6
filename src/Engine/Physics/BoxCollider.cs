/*
 * Box shape of a collider: the setters store local values and call GeometryChanged, while
 * ScaledSize feeds both the validity test and the world bounds, computed afresh from the current
 * transform.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; GeometryChanged(); }
    }

    /// <summary>Full extents in the object's local space (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; GeometryChanged(); }
    }

    internal Vector3 ScaledSize()
    {
        var s = WorldScale();
        // Neither a negative size nor a mirrored scale gives negative extents: size (-2, 1, 1) at
        // scale (3, 1, 1) becomes (6, 1, 1).
        return new Vector3(MathF.Abs(size.X) * s.X, MathF.Abs(size.Y) * s.Y, MathF.Abs(size.Z) * s.Z);
    }

    internal override bool HasValidGeometry()
    {
        var s = ScaledSize();
        return Finite(center) && Finite(s) && s.X > 1e-6f && s.Y > 1e-6f && s.Z > 1e-6f && PoseIsFinite();
    }

    internal override Bounds ComputeBounds()
        => OrientedBoxBounds(Transform.TransformPoint(center), ScaledSize() * 0.5f, Transform.Rotation);
}
