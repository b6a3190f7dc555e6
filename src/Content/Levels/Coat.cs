using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// What a face of a place is painted with: a surface of <c>materials.json</c> (its texture, its grime) and
/// the colour the face comes out on average (the surface's own tint when plain, "brick * 0.8" a darker
/// brick). Without a surface it is the colour alone, under the place's weathering.
/// </summary>
public readonly record struct Coat(string? Surface, Color Color)
{
    /// <summary>A colour with no surface of its own.</summary>
    public static implicit operator Coat(Color color) => new(null, color);

    public Coat Times(float factor) => this with { Color = Color * factor };

    public override string ToString() => Surface is null ? Color.ToString() : $"{Surface} {Color}";
}
