using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// On the flesh impact: when it shows, blood lands on what is behind the hit along the shot (a wall, a car
/// within a few metres) or else on the ground under the zombie, as a mark from the scene's blood pool.
/// </summary>
public sealed class BloodSplatter : Component
{
    public DecalPool? pool;
    public float reach = 3.5f;

    protected override void OnEnable()
    {
        if (pool == null) return;
        var t = Transform;
        var at = t.Position;
        var along = t.Forward;
        int level = 1 << Layers.Level;
        if (Physics.Raycast(at + along * 0.3f, along, out var hit, reach, level, QueryTriggerInteraction.Ignore)
            || Physics.Raycast(at + along * 0.4f + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, out hit, 4f, level, QueryTriggerInteraction.Ignore))
            pool.Place(hit.Point, hit.Normal);
    }
}
