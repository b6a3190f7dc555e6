using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>On the bullet hole: the hole itself goes into the scene's pool of holes, so it stays for the fight (the oldest goes first).</summary>
public sealed class LastingMark : Component
{
    public DecalPool? pool;

    protected override void OnEnable()
    {
        if (pool != null) pool.Place(Transform.Position, Transform.Up);
    }
}
