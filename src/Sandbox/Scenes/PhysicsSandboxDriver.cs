/*
 * Keeps a physics test scene in motion and records what it senses. Each Update places the shuttle,
 * the ray and the goal from sines of game time, so they follow the clock and not earlier frames,
 * while the gate runs on an accumulated timer. The trigger callbacks keep the count that ZoneColor
 * is worked out from.
 */
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// Runs the physics sandbox: sweeps the shuttle through the trigger it sits on (tinting while something
/// is inside), sweeps a ray, moves the agents' goal and switches the gate obstacle.
/// </summary>
public sealed class PhysicsSandboxDriver : Component
{
    public Rigidbody? Shuttle;
    public Transform? Goal;
    public NavMeshObstacle? Gate;
    public NavMeshAgent[] Agents = [];
    public Vector3 RayOrigin;
    public float GateInterval = 4f;

    public Color IdleColor = new(0.2f, 0.5f, 0.9f, 0.5f);
    public Color OccupiedColor = new(0.95f, 0.35f, 0.2f, 0.6f);

    /// <summary>Colliders inside the trigger volume now.</summary>
    public int Inside { get; private set; }

    public Color ZoneColor => Inside > 0 ? OccupiedColor : IdleColor;

    public bool RayHit { get; private set; }

    public RaycastHit LastHit { get; private set; }

    public Vector3 RayDirection { get; private set; } = Vector3.UnitX;

    private float gateTimer;

    protected override void OnTriggerEnter(Collider other) => Inside++;

    /// <summary>
    /// Held at zero, so an exit with no counted enter cannot push the count negative.
    /// </summary>
    protected override void OnTriggerExit(Collider other) => Inside = Math.Max(0, Inside - 1);

    protected override void Update()
    {
        float t = Time.GameTime;
        if (Shuttle != null) Shuttle.MovePosition(new Vector3(-8f + MathF.Sin(t * 0.8f) * 5f, 1f, 8f));

        // Swings the ray up to 0.6 radians, about 34 degrees, either side of +X in the horizontal
        // plane.
        float sweep = MathF.Sin(t * 0.5f) * 0.6f;
        RayDirection = Vector3.Normalize(new Vector3(MathF.Cos(sweep), 0f, MathF.Sin(sweep)));
        RayHit = Physics.Raycast(RayOrigin, RayDirection, out var hit, 40f);
        LastHit = hit;

        if (Goal != null)
        {
            Goal.Position = new Vector3(MathF.Sin(t * 0.25f) * 8f, 0f, 10f);
            for (int i = 0; i < Agents.Length; i++)
                if (Agents[i] != null) Agents[i].SetDestination(Goal.Position);
        }

        gateTimer += Time.DeltaTime;
        if (Gate != null && gateTimer >= GateInterval)
        {
            // Time past the interval is dropped: a toggle at 4.02 s starts the next wait from
            // zero.
            gateTimer = 0f;
            Gate.Enabled = !Gate.Enabled;
        }
    }
}
