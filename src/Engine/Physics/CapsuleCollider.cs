/*
 * Capsule shape held as a radius, a full height and a local axis index. The setters store values
 * and call GeometryChanged; Scaled applies the object's scale, and both the validity test and the
 * world bounds build on its result.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); <see cref="Height"/> includes both caps.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set { height = value; GeometryChanged(); }
    }

    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); GeometryChanged(); }
    }

    /// <summary>Radius and full height after the object's scale.</summary>
    internal (float Radius, float Height) Scaled()
    {
        var s = WorldScale();
        float axis = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(radius) * across;
        // Height never drops below the two caps: radius 0.5 and height 2 along Y at scale (3, 1,
        // 1) give r = 1.5 and h = 3, a sphere.
        float h = MathF.Max(MathF.Abs(height) * axis, 2f * r);
        return (r, h);
    }

    /// <summary>Rotation taking the capsule's own Y axis onto its chosen local axis.</summary>
    internal Quaternion AxisRotation() => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override bool HasValidGeometry()
    {
        var (r, h) = Scaled();
        // Height needs no lower limit here, since Scaled keeps it at 2r or more.
        return Finite(center) && float.IsFinite(r) && float.IsFinite(h) && r > 1e-6f && PoseIsFinite();
    }

    internal override Bounds ComputeBounds()
    {
        var (r, h) = Scaled();
        // The right-hand rotation acts first: Y goes onto the chosen local axis, then into the
        // world.
        var axis = Vector3.Transform(Vector3.UnitY, Transform.Rotation * AxisRotation());
        float half = h * 0.5f - r;
        var c = Transform.TransformPoint(center);
        // Reach of the inner segment on each world axis, plus the radius all round: upright with r
        // = 0.5 and h = 2, half is 0.5 and e is (0.5, 1, 0.5).
        var e = new Vector3(MathF.Abs(axis.X), MathF.Abs(axis.Y), MathF.Abs(axis.Z)) * half + new Vector3(r);
        return new Bounds(c, e * 2f);
    }
}
