/*
 * Tests transforms and the rotation and matrix helpers beneath them: angle conventions, parenting,
 * world values derived through a chain of parents, change versions and the pose left after
 * destruction. Expected values are worked out by hand in a left-handed system where an unrotated
 * object faces +Z, with +X to its right and +Y up. Most tests write local or world values on a
 * small hierarchy and read the other kind back, sometimes with an extra read in between, so that a
 * stale derived value would be caught.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations bring in rounding errors; a NaN fails as well, because
    /// its comparison is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives pitch, yaw and roll in degrees, then the direction in which +Z must end up. A
    /// yaw of 90 takes it to +X, and one of 180 to -Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // positive yaw turns right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // positive pitch tilts down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_left_handed_way(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var go = new GameObject("t");
        go.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 359f, 270f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = Mathx.FromEuler(new Vector3(x, y, z));
        var e = Mathx.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
        // Different angle triples can describe one rotation, so the angles read back are not
        // compared with the input. They are turned into a rotation again, which must lie within
        // 0.05 of the first.
        Assert.True(Mathx.Angle(q, Mathx.FromEuler(e)) < 0.05f, $"{e} does not rebuild the rotation");
        // A pitch of -10 reads back as 350, which Wrap180 brings to -10 again.
        Assert.Equal(-10f, Mathx.Wrap180(Mathx.ToEuler(Mathx.FromEuler(new Vector3(-10f, 0, 0))).X), 3);
    }

    [Fact]
    public void Set_parent_keeps_world_pose_or_local_values_as_asked()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        // The parent is scaled by 2, so keeping a world scale of 1 means the local scale has
        // become one half.
        Near(Vector3.One, kept.Transform.LossyScale);

        var local = new GameObject("local");
        local.Transform.Position = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (0,0,1) under a parent yawed right by 90 and scaled 2 lands 2 m to the parent's right.
        Near(new Vector3(12, 0, 0), local.Transform.Position);
        Near(new Vector3(1, 0, 0), local.Transform.Forward);

        parent.Transform.DetachChildren();
        Assert.Equal(0, parent.Transform.ChildCount);
        // Detaching keeps the world pose: the object stays at (12, 0, 0) and does not fall back to
        // its local (0, 0, 1).
        Near(new Vector3(12, 0, 0), local.Transform.Position);
    }

    [Fact]
    public void World_changes_reach_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Reads the world position before the parent moves, so that a value cached here and not
        // renewed would fail the next check.
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 2), child.Transform.Position);
        child.Transform.Position = Vector3.Zero;
        // The parent stands at (0, 5, 0), so world zero becomes (0, -5, 0) in its space.
        Near(new Vector3(0, -5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_destroyed_transform_keeps_its_last_pose_and_objects_made_later_start_clean()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var gone = child.Transform;
        EngineObject.Destroy(parent);
        host.Step(1);

        // Made after the destruction, so it might take over storage the old transforms used; it
        // must still start from the default pose.
        var fresh = new GameObject("fresh").Transform;
        Assert.Equal(Vector3.Zero, fresh.Position);
        Assert.Equal(Vector3.One, fresh.LocalScale);
        // Moves the new transform before the old one is read: if the two shared storage, the old
        // pose would change with it.
        fresh.Position = new Vector3(-3, 0, 0);
        Near(new Vector3(5, 1, 0), gone.Position);
        Near(new Vector3(2, 2, 2), gone.LocalScale);
        // Still movable, relative to where its parent was.
        gone.LocalPosition = new Vector3(0, 2, 0);
        // The parent's last position (5, 0, 0) plus the new local (0, 2, 0). The line after checks
        // the other direction, that this write did not reach the new transform.
        Near(new Vector3(5, 2, 0), gone.Position);
        Near(new Vector3(-3, 0, 0), fresh.Position);
    }

    [Fact]
    public void Version_and_world_values_follow_every_change_along_the_chain()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid", root).Transform;
        var leaf = new GameObject("leaf", mid).Transform;
        var other = new GameObject("other").Transform;
        leaf.LocalPosition = new Vector3(0, 0, 1);
        long v = leaf.Version;
        Near(new Vector3(0, 0, 1), leaf.Position);

        // Unrelated changes and writes of the same value leave it alone.
        other.Position = new Vector3(3, 3, 3);
        // Writes back the value just read, which must not count as a change.
        mid.LocalRotation = mid.LocalRotation;
        leaf.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(v, leaf.Version);

        // A change two levels up, read after the middle was read in between.
        root.Position = new Vector3(10, 0, 0);
        // Brings the middle up to date first. The leaf must still notice the move, even though its
        // direct parent no longer has anything pending.
        _ = mid.Position;
        // Arguments are evaluated from left to right, so the old version is compared with the new
        // one and v then holds the new one for the next check.
        Assert.NotEqual(v, v = leaf.Version);
        Near(new Vector3(10, 0, 1), leaf.Position);
        root.Rotation = Mathx.FromEuler(new Vector3(0, 90, 0));
        // The yaw turns the leaf's offset from (0, 0, 1) to (1, 0, 0), and the root stands at x =
        // 10, hence 11.
        Near(new Vector3(11, 0, 0), leaf.Position);
        Assert.NotEqual(v, v = leaf.Version);

        // A new parent is a change of the chain even when the new one has not moved for a long time.
        leaf.SetParent(other, worldPositionStays: false);
        Assert.NotEqual(v, leaf.Version);
        // The new parent's (3, 3, 3) plus the unchanged local (0, 0, 1).
        Near(new Vector3(3, 3, 4), leaf.Position);
        // The former root moves once more, and the leaf, no longer below it, must stay where it
        // is.
        root.Position = Vector3.Zero;
        Near(new Vector3(3, 3, 4), leaf.Position);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept()
    {
        var go = new GameObject("eye");
        // The eye is at the origin, so the target lies halfway between +Z and +X: a yaw of 45
        // degrees with no pitch.
        go.Transform.LookAt(new Vector3(3, 0, 3));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), go.Transform.Right);
        Assert.Equal(45f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b is already a child of a, so this would close a loop in which walking up the parents
        // never reaches a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// The second and third rows are opposite directions, where the cross product is zero and gives
    /// no axis to turn about. The last row has equal directions and needs no turn at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    public void From_to_rotation_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Near(to, Vector3.Transform(from, Mathx.FromToRotation(from, to)));
    }

    /// <summary>
    /// The rows include uneven and negative scales, for which a wrong order of scale and rotation
    /// gives a different matrix.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 30f, 1f, 1f, 1f)]
    [InlineData(-4f, 0.5f, 7f, 200f, 2f, 0.5f, 3f)]
    [InlineData(0f, 0f, 0f, -75f, -1f, 1f, 0.25f)]
    public void A_local_matrix_is_scale_then_rotation_then_translation(float x, float y, float z, float angle, float sx, float sy, float sz)
    {
        // The axis is normalized because CreateFromAxisAngle expects unit length, and the angle
        // goes from degrees to radians, so 30 becomes about 0.5236.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)), angle * MathF.PI / 180f);
        var position = new Vector3(x, y, z);
        var scale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, then rotation, then translation.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var m = TransformStore.LocalMatrix(position, rotation, scale);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) Assert.Equal(expected[r, c], m[r, c], 6);
    }
}
