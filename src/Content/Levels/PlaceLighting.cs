using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>On a level's root: when the level is switched on, the scene takes that place's night (fog, ambient, moon).</summary>
public sealed class PlaceLighting : Component
{
    public PlaceLook? look;
    public Light? moon;

    protected override void OnEnable()
    {
        if (look != null && moon != null) Lighting.Apply(look, moon);
    }
}
