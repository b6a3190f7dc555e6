using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// On a level's root: builds the place (meshes and colliders) the first time the level is switched on,
/// so a scene that holds every level only pays for the one played. It sits before the navigation and
/// the director, whose Start comes after every Awake, so the surface is baked from the finished place.
/// </summary>
public sealed class LevelProps : Component
{
    public LevelPlan? plan;
    public Material? material;
    public bool built;

    protected override void Awake()
    {
        if (built || plan == null || material == null) return;
        built = true;
        LevelBuilder.BuildPlace(Transform, plan, material);
    }
}
