using System.Numerics;
using LastWaypoint.Engine.Backends.Jitter;

namespace LastWaypoint.Engine;

/// <summary>
/// Makes its object (and the colliders on it and below it) a simulated body. Dynamic bodies are moved by
/// the physics step, which writes their transform; kinematic bodies follow their transform (or
/// <see cref="MovePosition"/>) and push dynamic ones without being pushed. A deactivated body is parked
/// outside the simulation and comes back where its transform is.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 7f;
    // Velocity set while the body is parked or not yet created is kept here and applied on entry.
    private Vector3 velocity, angularVelocity;

    internal BodyBinding? binding;

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; if (binding is not null) binding.MotionChanged(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (binding is not null) binding.GravityChanged(); }
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{Name}': mass must be positive and finite, got {value}; kept {mass}.", this);
                return;
            }
            mass = value;
            if (binding is not null) binding.MassChanged();
        }
    }

    /// <summary>Linear damping per second of simulated time.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); if (binding is not null) binding.DampingChanged(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); if (binding is not null) binding.DampingChanged(); }
    }

    /// <summary>Radians per second; the angular speed never exceeds it after a step or an added torque.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { maxAngularVelocity = MathF.Max(0f, value); AngularVelocity = AngularVelocity; }
    }

    public Vector3 Velocity
    {
        get => binding is not null && binding.Live ? binding.Velocity : velocity;
        set
        {
            if (!Collider.Finite(value)) return;
            velocity = value;
            if (binding is not null && binding.Live) binding.Velocity = value;
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => binding is not null && binding.Live ? binding.AngularVelocity : angularVelocity;
        set
        {
            if (!Collider.Finite(value)) return;
            value = Mathx.ClampMagnitude(value, maxAngularVelocity);
            angularVelocity = value;
            if (binding is not null && binding.Live) binding.AngularVelocity = value;
        }
    }

    public Vector3 Position
    {
        get => binding is not null && binding.Live ? binding.Position : Transform.Position;
        set { Transform.Position = value; if (binding is not null) binding.Teleport(); }
    }

    public Quaternion Rotation
    {
        get => binding is not null && binding.Live ? binding.Orientation : Transform.Rotation;
        set { Transform.Rotation = value; if (binding is not null) binding.Teleport(); }
    }

    /// <summary>The body's reference point, which is also its centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Kinematic bodies sweep to the target during the next step (pushing what they meet); others teleport.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Collider.Finite(target)) return;
        if (isKinematic && binding is not null && binding.Live) binding.MoveTo(target);
        else Position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!Collider.Finite(target)) return;
        Rotation = target;
    }

    /// <summary>Force or impulse at the centre of mass; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Collider.Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            case ForceMode.Force: PhysicsSystem.Of(Runtime.Current).Simulation.QueueForce(this, force / mass); break;
            default: PhysicsSystem.Of(Runtime.Current).Simulation.QueueForce(this, force); break;
        }
    }

    /// <summary>Torque in world axes; <see cref="ForceMode.Force"/> acts over the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Collider.Finite(torque)) return;
        var body = PhysicsSystem.Of(Runtime.Current).Simulation.Prepare(this);
        var dw = mode is ForceMode.Force or ForceMode.Impulse ? body.ApplyInverseInertia(torque) : torque;
        float scale = mode is ForceMode.Force or ForceMode.Acceleration ? Time.FixedDeltaTime : 1f;
        AngularVelocity += dw * scale;
    }

    /// <summary>Torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Velocity of the body at a world point, its spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    protected override void OnEnable() => PhysicsSystem.Of(Runtime.Current).Simulation.BodyEnabled(this);

    protected override void OnDisable()
    {
        var system = Runtime.Current.GetSystem<PhysicsSystem>();
        if (system is not null) system.Simulation.BodyDisabled(this);
    }

    protected override void OnDestroy()
    {
        var system = Runtime.Current.GetSystem<PhysicsSystem>();
        if (system is not null) system.Simulation.BodyDestroyed(this);
    }

    protected override void OnCopiedFromTemplate() => binding = null;

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }
}
