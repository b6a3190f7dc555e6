using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// Walks the player along a path of waypoints with the player's navigation agent. Standing, the agent
/// is off and the obstacle on; walking, the reverse. The view bobs while the agent moves.
/// </summary>
public sealed class PlayerMovementController : Component
{
    public NavMeshAgent? agent;
    public NavMeshObstacle? obstacle;
    public readonly Queue<Vector3> waypointQueue = new();
    public bool isMoving;
    public Transform? cameraTransform;
    public float bobFrequency = 3f;
    public float bobAmplitude = 0.05f;
    /// <summary>
    /// Local rest position, read once in Start; bobbing is offset from it, so the sway never
    /// accumulates.
    /// </summary>
    public Vector3 cameraStartPos;
    public float bobTimer;

    /// <summary>The walk waits where it is (a zombie met on the way is near): the path is kept and goes on when let go.</summary>
    public bool held;

    private readonly WaitForSeconds oneSecond = new(1f);

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        obstacle = GetComponent<NavMeshObstacle>();
        if (obstacle != null) obstacle.Enabled = false;
        if (agent != null) agent.Enabled = false;
        if (cameraTransform != null) cameraStartPos = cameraTransform.LocalPosition;
        StartRoutine(EnableAgentAfterDelay(1f));
    }

    public IEnumerator EnableAgentAfterDelay(float delay)
    {
        // The usual one-second delay reuses a single wait object; other delays allocate their own.
        yield return delay == 1f ? oneSecond : new WaitForSeconds(delay);
        if (agent != null) agent.Enabled = true;
    }

    public void FollowPath(Transform?[] waypoints)
    {
        waypointQueue.Clear();
        foreach (var w in waypoints)
            if (w != null) waypointQueue.Enqueue(w.Position);
        // With no usable waypoint no walk starts, so a standing player counts as done at once.
        if (waypointQueue.Count > 0) MoveToNextWaypoint();
    }

    /// <summary>
    /// Both tests matter: the queue is already empty while the player still walks to the last
    /// waypoint.
    /// </summary>
    public bool IsDoneMoving() => !isMoving && waypointQueue.Count == 0;

    /// <summary>Holds the walk where it is, or lets it go on; nothing changes while standing.</summary>
    public void Hold(bool hold)
    {
        if (held == hold) return;
        held = hold;
        if (agent != null && agent.Enabled) agent.IsStopped = hold;
    }

    public void MoveToNextWaypoint()
    {
        if (waypointQueue.Count == 0)
        {
            StopMoving();
            return;
        }
        var target = waypointQueue.Dequeue();
        Log.Message(LogLines.MovingTo(target));
        if (obstacle != null) obstacle.Enabled = false;
        if (agent != null)
        {
            agent.Enabled = true;
            agent.SetDestination(target);
            agent.IsStopped = held;
            isMoving = true;
        }
    }

    public void StopMoving()
    {
        isMoving = false;
        held = false;
        if (obstacle != null && !obstacle.Enabled) obstacle.Enabled = true;
        if (agent != null && agent.Enabled) agent.Enabled = false;
        if (cameraTransform != null) cameraTransform.LocalPosition = cameraStartPos;
    }

    protected override void Update()
    {
        // Arrival means within 0.5 of the target; the distance is not consulted while a path is
        // pending.
        if (isMoving && agent != null && agent.Enabled && !agent.PathPending && agent.RemainingDistance < 0.5f)
            MoveToNextWaypoint();
        HandleCameraBob();
    }

    public void HandleCameraBob()
    {
        if (cameraTransform == null) return;
        if (isMoving && agent != null && agent.Velocity.Length() > 0.1f)
        {
            // At frequency 3 a full sway takes 2π/3, about 2.1 seconds.
            bobTimer += Time.DeltaTime * bobFrequency;
            cameraTransform.LocalPosition = cameraStartPos + new Vector3(0f, MathF.Sin(bobTimer) * bobAmplitude, 0f);
        }
        else
        {
            // A 0.02 s frame closes a tenth of the remaining offset; the clamp prevents overshoot
            // on frames longer than 0.2 s.
            float t = Mathx.Clamp01(5f * Time.DeltaTime);
            cameraTransform.LocalPosition = Vector3.Lerp(cameraTransform.LocalPosition, cameraStartPos, t);
            bobTimer = 0f;
        }
    }
}
