using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The values of every live transform, one slot each, field by field in packed arrays. A hierarchy
/// copied in one go takes neighbouring slots, so a crowd's bones written by its animators and read by
/// physics sit in a few cache lines per figure instead of one object each spread over the heap.
/// Slots of destroyed transforms are reused. Each world has its own; its main thread only, like the objects themselves.
/// </summary>
internal sealed class TransformStore
{
    internal Vector3[] LocalPosition = new Vector3[256];
    internal Quaternion[] LocalRotation = new Quaternion[256];
    internal Vector3[] LocalScale = new Vector3[256];
    internal Matrix4x4[] LocalToWorld = new Matrix4x4[256];
    internal Quaternion[] WorldRotation = new Quaternion[256];
    /// <summary>Slot of the parent, or −1 at a root.</summary>
    internal int[] Parent = new int[256];
    // Stamp of the last change of the slot's own values or of its parent link.
    internal long[] ChangedAt = new long[256];
    // Newest stamp along the chain when the world values were computed, and the clock when that was last confirmed.
    internal long[] WorldStamp = new long[256];
    internal long[] CheckedAt = new long[256];
    /// <summary>Grows each time the slot is given back, so a holder of (slot, generation) can tell that its transform went.</summary>
    internal int[] Generation = new int[256];

    /// <summary>Grows on every change of any transform; a change takes its new value as its stamp.</summary>
    internal long Clock;

    private int used;
    private int[] free = new int[256];
    private int freeCount;

    public int Allocate()
    {
        int s;
        if (freeCount > 0) s = free[--freeCount];
        else
        {
            if (used == Parent.Length) Grow(used * 2);
            s = used++;
        }
        LocalPosition[s] = Vector3.Zero;
        LocalRotation[s] = Quaternion.Identity;
        LocalScale[s] = Vector3.One;
        LocalToWorld[s] = Matrix4x4.Identity;
        WorldRotation[s] = Quaternion.Identity;
        Parent[s] = -1;
        ChangedAt[s] = ++Clock;
        WorldStamp[s] = -1;
        CheckedAt[s] = -1;
        return s;
    }

    public void Release(int slot)
    {
        Generation[slot]++;
        if (freeCount == free.Length) Array.Resize(ref free, free.Length * 2);
        free[freeCount++] = slot;
    }

    public void SetLocalPosition(int s, Vector3 value)
    {
        ref var p = ref LocalPosition[s];
        if (p == value) return;
        p = value;
        ChangedAt[s] = ++Clock;
    }

    /// <summary>Takes the rotation normalised; an unchanged value is no change.</summary>
    public void SetLocalRotation(int s, Quaternion value)
    {
        var q = Quaternion.Normalize(value);
        ref var r = ref LocalRotation[s];
        if (r == q) return;
        r = q;
        ChangedAt[s] = ++Clock;
    }

    public void SetLocalScale(int s, Vector3 value)
    {
        ref var sc = ref LocalScale[s];
        if (sc == value) return;
        sc = value;
        ChangedAt[s] = ++Clock;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same values as the product of the three
    /// matrices without its two products (a crowd's bone chains are recomputed every frame).
    /// </summary>
    public static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        if (scale != Vector3.One)
        {
            m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
            m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
            m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        }
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    /// <summary>World scale as the product of the local scales up the chain.</summary>
    public Vector3 LossyScale(int s)
    {
        var scale = LocalScale[s];
        for (int p = Parent[s]; p >= 0; p = Parent[p]) scale *= LocalScale[p];
        return scale;
    }

    /// <summary>Brings a slot's world values up to date with the chain above; returns the chain's newest stamp.</summary>
    public long Refresh(int s)
    {
        long now = Clock;
        if (CheckedAt[s] == now) return WorldStamp[s];
        int p = Parent[s];
        long stamp = ChangedAt[s];
        if (p >= 0)
        {
            long above = Refresh(p);
            if (above > stamp) stamp = above;
        }
        if (stamp != WorldStamp[s])
        {
            ref readonly var rotation = ref LocalRotation[s];
            var local = LocalMatrix(LocalPosition[s], rotation, LocalScale[s]);
            if (p < 0)
            {
                LocalToWorld[s] = local;
                WorldRotation[s] = rotation;
            }
            else
            {
                LocalToWorld[s] = local * LocalToWorld[p];
                WorldRotation[s] = Quaternion.Normalize(WorldRotation[p] * rotation);
            }
            WorldStamp[s] = stamp;
        }
        CheckedAt[s] = now;
        return stamp;
    }

    private void Grow(int size)
    {
        Array.Resize(ref LocalPosition, size);
        Array.Resize(ref LocalRotation, size);
        Array.Resize(ref LocalScale, size);
        Array.Resize(ref LocalToWorld, size);
        Array.Resize(ref WorldRotation, size);
        Array.Resize(ref Parent, size);
        Array.Resize(ref ChangedAt, size);
        Array.Resize(ref WorldStamp, size);
        Array.Resize(ref CheckedAt, size);
        Array.Resize(ref Generation, size);
        // Every slot may come back at once (a scene unloaded): the free list has room for them all, so that
        // giving one back in a fight (a zombie's parts falling away) allocates nothing.
        if (free.Length < size) Array.Resize(ref free, size);
    }
}
