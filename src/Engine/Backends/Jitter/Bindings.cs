using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace LastWaypoint.Engine.Backends.Jitter;

/// <summary>The simulation side of one collider: its shapes and the body they are attached to.</summary>
internal sealed class ColliderBinding(Collider collider, JitterWorld world)
{
    public readonly Collider Collider = collider;
    public readonly JitterWorld World = world;
    public readonly int Id = collider.Id;

    public RigidBodyShape[] Shapes = [];
    /// <summary>The body the shapes are on; null while detached.</summary>
    public BodyBinding? Body;
    /// <summary>The body the shapes were last built for (their offsets are relative to it).</summary>
    public BodyBinding? BuiltFor;
    /// <summary>Own static body, for colliders that belong to no rigid body.</summary>
    public BodyBinding? OwnStatic;

    public bool Dirty = true;
    public bool Queued;
    public bool ReportedInvalid;
    public bool Dead;
    // Read by the broad-phase filter on worker threads; written only between steps.
    public volatile bool IsTrigger;
    /// <summary>The layer the shapes were built for (the tree's pairs were filtered by it).</summary>
    public volatile int Layer;

    public Vector3 BuiltScale;
    public Vector3 RelPosition;
    public Quaternion RelRotation = Quaternion.Identity;
    public List<int>? IgnoredPartners;

    public bool Attached => Body is not null;

    public void MarkDirty()
    {
        Dirty = true;
        World.Enqueue(this);
    }
}

/// <summary>A Jitter body: a rigid body component's, or the own static body of a lone collider.</summary>
internal sealed class BodyBinding
{
    public readonly JitterWorld World;
    public readonly RigidBody Body;
    public readonly Rigidbody? Owner;
    public readonly ColliderBinding? StaticOf;
    public readonly List<ColliderBinding> Colliders = new(2);
    public bool Parked;
    public bool MassDirty;
    public long Version = long.MinValue;
    // A lone collider's own static body: its collider is in the world, and the store slot (with its
    // generation) of the collider's transform, so the per-step check reads packed values only.
    public bool HasColliders;
    public int Slot = -1;
    public int SlotGeneration;
    public Vector3 PendingDv;
    public bool HasMoveTarget;
    public Vector3 MoveTarget;
    public bool Removed;
    // A non-dynamic body that tracks a moving transform is carried there by its velocity during the step
    // (the tree then updates its proxies with room to move) instead of being teleported, which rebuilds
    // its place in the tree and its pairs at once.
    public bool Following;
    public Vector3 FollowPosition;
    public Quaternion FollowRotation;
    // A lone collider's static body that moved on consecutive steps becomes kinematic: it is moving scenery.
    public int LastMovedStep = int.MinValue;
    public bool Promoted;

    public BodyBinding(JitterWorld world, RigidBody body, Rigidbody? owner, ColliderBinding? staticOf)
    {
        World = world;
        Body = body;
        Owner = owner;
        StaticOf = staticOf;
        body.Tag = this;
    }

    /// <summary>Colliders on objects below the body's own (animated parts move relative to it).</summary>
    public int ChildColliders;

    public bool Live => !Parked && !Removed;

    public void CountChildColliders()
    {
        int n = 0;
        if (Owner is not null)
            for (int i = 0; i < Colliders.Count; i++)
                if (!ReferenceEquals(Colliders[i].Collider.GameObject, Owner.GameObject)) n++;
        ChildColliders = n;
    }

    public bool IsDynamic => Owner is not null && !Owner.IsKinematic;

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set
        {
            if (Body.MotionType == MotionType.Static) return;
            Body.Velocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set
        {
            if (Body.MotionType == MotionType.Static) return;
            Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    public Vector3 Position => Body.Position;

    public Quaternion Orientation => Body.Orientation;

    public void MotionChanged() => World.ApplyMotion(this);

    public void GravityChanged()
    {
        if (Owner is not null) Body.AffectedByGravity = Owner.UseGravity;
    }

    public void MassChanged()
    {
        MassDirty = true;
        JitterWorld.UpdateMass(this);
    }

    public void DampingChanged() => World.ApplyDamping(this);

    public void Teleport() => World.Teleport(this);

    public void MoveTo(Vector3 target)
    {
        HasMoveTarget = true;
        MoveTarget = target;
    }

    /// <summary>World inverse inertia times a world vector (angular velocity change per unit angular impulse).</summary>
    public Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        var q = (Quaternion)Body.Orientation;
        var local = Vector3.Transform(worldTorque, Quaternion.Conjugate(q));
        var m = Body.InverseInertia;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }
}
