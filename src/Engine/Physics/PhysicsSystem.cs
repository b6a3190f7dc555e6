using System.Numerics;
using LastWaypoint.Engine.Backends.Jitter;

namespace LastWaypoint.Engine;

/// <summary>
/// The physics world of one runtime: synchronises colliders and bodies with their transforms, steps the
/// simulation after the FixedUpdate hooks, writes dynamic bodies back, then raises trigger enter and leave.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>The bodies and shapes it steps (Jitter's world, beside the game world it serves).</summary>
    internal JitterWorld Simulation { get; } = new();

    public static PhysicsSystem Of(Runtime runtime) => runtime.GetSystem<PhysicsSystem>() ?? runtime.AddSystem(new PhysicsSystem());

    public Vector3 Gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = value;
    }

    /// <summary>
    /// Step on Jitter's worker threads once this many dynamic bodies are awake; below it the threads cost
    /// more than they save (see the physics step bench).
    /// </summary>
    public int MultithreadThreshold { get; set; } = 200;

    public int BodyCount => Simulation.BodyCount;

    // Worker threads may order contacts and trigger pairs differently from run to run.
    public override void FixedStep(float dt) => Simulation.Step(dt, Application.IsDeterministic ? int.MaxValue : MultithreadThreshold);

    public override void Shutdown() => Simulation.Dispose();

    /// <summary>Bodies and shapes of a prepared copy are made now; parked with it, they come back without allocating.</summary>
    public override void Prepare(GameObject root) => Simulation.FlushPending();
}
