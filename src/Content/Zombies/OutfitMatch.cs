using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Dresses other parts in the clothes this part's random pick chose (the sleeves in the shirt's colour,
/// the legs in the trousers'). Added after the <see cref="Game.RandomMaterial"/> of the same object, so it
/// wakes after the pick.
/// </summary>
public sealed class OutfitMatch : Component
{
    public MeshRenderer[] followers = [];

    protected override void Awake()
    {
        var own = GetComponent<MeshRenderer>();
        if (own == null) return;
        var chosen = own.Material;
        foreach (var f in followers)
            if (f != null) f.Material = chosen;
    }
}
