using System.Numerics;
using LastWaypoint.Engine.Backends.Jitter;

namespace LastWaypoint.Engine;

/// <summary>
/// Base of every collider. Trigger colliders report enter and leave instead of blocking. A collider
/// belongs to the nearest rigid body on its object or above it; without one it is static, and moving
/// its transform moves it. The layer is its object's.
/// </summary>
public abstract partial class Collider : Component
{
    private static int nextId;
    private bool isTrigger;

    internal ColliderBinding? binding;

    // Unique for the life of the process, so a pair key never matches a newer collider.
    internal int Id { get; private set; } = Interlocked.Increment(ref nextId);

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with: the first one on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned box around the collider, from its current transform.</summary>
    public Bounds Bounds => ComputeBounds();

    internal abstract Bounds ComputeBounds();

    /// <summary>True when the sizes (after scale) and the pose are finite and non-zero.</summary>
    internal abstract bool HasValidGeometry();

    /// <summary>Rebuild the shape at the next physics sync.</summary>
    protected void GeometryChanged()
    {
        if (binding is not null) binding.MarkDirty();
    }

    /// <summary>Its object moved to another layer: it meets other colliders from the next physics sync.</summary>
    internal void LayerChanged() => GeometryChanged();

    protected sealed override void OnEnable() => PhysicsSystem.Of(Runtime.Current).Simulation.ColliderEnabled(this);

    protected sealed override void OnDisable()
    {
        var system = Runtime.Current.GetSystem<PhysicsSystem>();
        if (system is not null) system.Simulation.ColliderDisabled(this);
    }

    protected sealed override void OnDestroy()
    {
        var system = Runtime.Current.GetSystem<PhysicsSystem>();
        if (system is not null) system.Simulation.ColliderDestroyed(this);
    }

    protected sealed override void OnCopiedFromTemplate()
    {
        binding = null;
        Id = Interlocked.Increment(ref nextId);
    }

    internal Vector3 WorldScale()
    {
        var s = Transform.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    internal bool PoseIsFinite() => Finite(Transform.Position) && Finite(Transform.Rotation) && Finite(Transform.LossyScale);

    /// <summary>World box of a local box (centre and half extents, already scaled) under the transform's rotation.</summary>
    internal Bounds OrientedBoxBounds(Vector3 worldCenter, Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new Bounds(worldCenter, e * 2f);
    }
}
