namespace LastWaypoint.Engine;

/// <summary>Base of every collider. Trigger colliders report enter and leave instead of blocking.</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
}
