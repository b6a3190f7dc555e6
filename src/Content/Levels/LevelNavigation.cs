using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Bakes the level's walkable surface when the level is first played. It sits on the level root before
/// the wave director, so the surface exists before the first wave is placed on it.
/// </summary>
public sealed class LevelNavigation : Component
{
    public Bounds area;

    protected override void Start()
    {
        var surface = GetComponent<NavMeshSurface>();
        if (surface == null) return;
        if (surface.Grid == null)
        {
            surface.Area = area;
            surface.Bake();
        }
    }
}
