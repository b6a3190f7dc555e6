namespace LastWaypoint.Engine;

/// <summary>
/// The game's layers as data: the name of each layer it uses and the pairs whose colliders never meet.
/// The engine knows layers only by number; the game hands it its table once (<see cref="Physics.UseLayers"/>).
/// </summary>
public sealed class LayerTable
{
    public LayerTable(IReadOnlyList<(int Layer, string Name)> names, IReadOnlyList<(int A, int B)> apart)
    {
        foreach (var (layer, name) in names)
        {
            LayerMatrix.Check(layer, nameof(names));
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(names));
        }
        foreach (var (a, b) in apart)
        {
            LayerMatrix.Check(a, nameof(apart));
            LayerMatrix.Check(b, nameof(apart));
        }
        Names = names;
        Apart = apart;
    }

    public IReadOnlyList<(int Layer, string Name)> Names { get; }

    /// <summary>Pairs of layers (a layer may pair with itself) whose colliders pass through each other.</summary>
    public IReadOnlyList<(int A, int B)> Apart { get; }
}
