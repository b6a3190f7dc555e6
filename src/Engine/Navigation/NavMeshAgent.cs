using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Walks its object over the walkable surface to a destination along a smoothed path, keeping apart
/// from other agents. Moves in the navigation system's frame step, in game time.
/// </summary>
public sealed class NavMeshAgent : Component
{
    internal Vector3[] corners = new Vector3[16];
    internal int cornerCount;
    internal int cornerIndex;
    internal Vector3 destination;
    internal Vector3 requested;
    internal bool hasDestination;
    internal bool pathPending;
    internal bool queued;
    internal bool onMesh;
    internal bool placementChecked;
    internal bool warnedOffMesh;
    internal bool arrived;
    // Arrived by standing against crowd-mates nearer the goal rather than by reaching it.
    internal bool settled;
    internal int heldFrames;
    // The nearest the agent has come to its goal along the path, and the frames since it last came nearer.
    internal float bestRemaining = float.MaxValue;
    internal int stuckFrames;
    internal bool partial;
    // The goal a partial path was searched for, and the obstacle overlay it was searched on.
    internal Vector3 searchedGoal;
    internal long searchedOverlay = -1;
    internal int region;
    internal Vector3 velocity;
    internal Vector3 smoothVelocity;
    internal int slot = -1;
    internal NavigationSystem? system;
    // The last point asked for, on which overlay and from which region, and the goal it gave.
    internal Vector3 askedTarget;
    internal long askedOverlay = -1;
    internal int askedRegion;
    internal Vector3 askedGoal;

    // The settings: a change makes a resting agent work its next frame out.
    private float speed = 3.5f, acceleration = 8f, angularSpeed = 120f, stoppingDistance, radius = 0.4f, baseOffset;
    private bool updateRotation = true, isStopped;

    public float Speed { get => speed; set => Set(ref speed, value); }

    public float Acceleration { get => acceleration; set => Set(ref acceleration, value); }

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => Set(ref angularSpeed, value); }

    public float StoppingDistance { get => stoppingDistance; set => Set(ref stoppingDistance, value); }

    public float Radius { get => radius; set => Set(ref radius, value); }

    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset { get => baseOffset; set => Set(ref baseOffset, value); }

    public bool UpdateRotation { get => updateRotation; set => Set(ref updateRotation, value); }

    /// <summary>A stopped agent brakes and holds its place; its path is kept for when it resumes.</summary>
    public bool IsStopped { get => isStopped; set => Set(ref isStopped, value); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        system?.Touch(this);
    }

    public bool PathPending => pathPending;

    public bool HasPath => cornerCount > 0 && !arrived;

    /// <summary>The path ends short of the destination (it could not be reached).</summary>
    public bool IsPathPartial => partial;

    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;

    /// <summary>Where the agent is going: the requested point moved onto the surface.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    public Vector3 Velocity => IsActiveAndEnabled ? velocity : Vector3.Zero;

    /// <summary>Along the path from the agent; the straight distance while a path is pending.</summary>
    public float RemainingDistance => hasDestination ? RemainingFrom(Transform.Position) : 0f;

    internal float RemainingFrom(Vector3 p)
    {
        if (!hasDestination) return 0f;
        if (pathPending || cornerCount == 0) return Flat(destination - p);
        float d = Flat(corners[Math.Min(cornerIndex, cornerCount - 1)] - p);
        for (int i = cornerIndex + 1; i < cornerCount; i++) d += Flat(corners[i] - corners[i - 1]);
        return d;
    }

    /// <summary>Asks for a path to the point (or to the nearest point of the surface it can reach). False when the agent is off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !Collider.Finite(target)) return false;
        return (system ?? NavigationSystem.Of(Runtime.Current)).RequestPath(this, target);
    }

    /// <summary>Places the agent at once (on the surface, or inert when off it); drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Collider.Finite(position)) return false;
        Transform.Position = position;
        ResetPath();
        placementChecked = false;
        warnedOffMesh = false;
        return NavigationSystem.Of(Runtime.Current).Place(this);
    }

    internal void ForgetProgress()
    {
        bestRemaining = float.MaxValue;
        stuckFrames = 0;
    }

    public void ResetPath()
    {
        system?.Touch(this);
        ForgetProgress();
        cornerCount = 0;
        cornerIndex = 0;
        hasDestination = false;
        pathPending = false;
        arrived = false;
        partial = false;
    }

    protected override void OnEnable() => NavigationSystem.Of(Runtime.Current).AddAgent(this);

    protected override void OnDisable()
    {
        velocity = smoothVelocity = Vector3.Zero;
        var system = Runtime.Current.GetSystem<NavigationSystem>();
        if (system is not null) system.RemoveAgent(this);
    }

    protected override void OnCopiedFromTemplate()
    {
        corners = new Vector3[16];
        slot = -1;
        system = null;
        askedOverlay = -1;
        cornerCount = cornerIndex = 0;
        queued = pathPending = hasDestination = false;
        placementChecked = warnedOffMesh = onMesh = false;
        ForgetProgress();
    }

    internal static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
