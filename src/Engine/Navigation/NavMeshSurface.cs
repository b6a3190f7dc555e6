namespace LastWaypoint.Engine;

/// <summary>
/// Bakes the scene's static geometry into the walkable surface agents use. <see cref="Bake"/> gathers and
/// bakes on the main loop; a scene that loads asynchronously bakes in its preparation with
/// <see cref="NavMeshBuilder.Bake"/> and hands the result to <see cref="Use"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>Area to bake; the extent of the geometry when unset.</summary>
    public Bounds? Area { get; set; }

    public NavGrid? Grid { get; private set; }

    public NavGrid Bake()
    {
        var grid = NavMeshBuilder.Bake(NavMeshBuilder.Gather(Runtime.Current), Settings, Area);
        Use(grid);
        return grid;
    }

    public void Use(NavGrid grid)
    {
        Grid = grid;
        if (IsActiveAndEnabled) NavigationSystem.Of(Runtime.Current).SetSurface(grid);
    }

    protected override void OnEnable()
    {
        if (Grid is not null) NavigationSystem.Of(Runtime.Current).SetSurface(Grid);
    }

    protected override void OnDisable()
    {
        var system = Runtime.Current.GetSystem<NavigationSystem>();
        if (system is not null && ReferenceEquals(system.Surface, Grid)) system.SetSurface(null);
    }
}
