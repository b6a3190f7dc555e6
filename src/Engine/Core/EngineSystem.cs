namespace LastWaypoint.Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, navigation, animation, audio, UI).
/// Systems are called in registration order at fixed points of the main loop.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The world of the runtime it was added to.</summary>
    protected internal World World { get; internal set; } = null!;

    /// <summary>After all FixedUpdate hooks of one fixed step: step the simulation and raise its events.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After input is polled, before fixed steps (UI pointer events go here).</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>After the Update hooks, before routines resume (agents, animators, audio).</summary>
    public virtual void Update(float dt) { }

    /// <summary>After LateUpdate, before end-of-frame destruction (particles, sound listener).</summary>
    public virtual void LateUpdate(float dt) { }

    /// <summary>
    /// A copy being prepared ahead of play (<see cref="Runtime.PrepareCopies"/>), active for the moment:
    /// do now for its components what would otherwise be done, and allocated, at their first use.
    /// </summary>
    public virtual void Prepare(GameObject root) { }

    /// <summary>When the loaded scene is replaced, after its objects are destroyed.</summary>
    public virtual void SceneUnloaded() { }

    /// <summary>When the runtime shuts down.</summary>
    public virtual void Shutdown() { }
}
