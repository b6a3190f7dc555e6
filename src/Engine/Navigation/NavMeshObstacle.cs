using System.Numerics;

namespace LastWaypoint.Engine;

public enum NavMeshObstacleShape
{
    Capsule,
    Box,
}

/// <summary>
/// Cuts its footprint (grown by the surface's agent radius) out of the walkable surface while enabled;
/// agents whose paths cross the change find a new way around.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    internal int slot = -1;
    internal int stampedX0, stampedZ0, stampedX1, stampedZ1 = -1;
    internal bool stamped;
    internal Vector3 stampedPosition;
    internal Quaternion stampedRotation;
    internal int[] stampedCells = [];
    internal int stampedCount;
    internal bool known;

    public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Capsule;

    /// <summary>Local centre.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Capsule radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Box full size (local).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Moves smaller than this are not re-cut.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    protected override void OnEnable() => NavigationSystem.Of(Runtime.Current).AddObstacle(this);

    protected override void OnDisable()
    {
        var system = Runtime.Current.GetSystem<NavigationSystem>();
        if (system is not null) system.RemoveObstacle(this);
    }

    protected override void OnDestroy() => Runtime.Current.GetSystem<NavigationSystem>()?.ForgetObstacle(this);

    protected override void OnCopiedFromTemplate()
    {
        slot = -1;
        known = false;
        stamped = false;
        stampedCells = [];
        stampedCount = 0;
    }
}
