namespace LastWaypoint.Content;

/// <summary>The kinds of value a prop piece takes from a level file.</summary>
public enum PieceParamType
{
    /// <summary>A place in the level: <c>[x, z]</c> on the ground or <c>[x, y, z]</c>.</summary>
    Point,

    /// <summary>Three sizes in metres: <c>[x, y, z]</c>.</summary>
    Size,

    /// <summary>Two sizes in metres: <c>[x, z]</c>.</summary>
    Area,

    Number,

    Whole,

    Flag,

    /// <summary>
    /// A colour: <c>"#RRGGBB"</c> or a surface's name, either times a factor (<c>"wood * 0.8"</c>); a surface's
    /// name also paints the faces with that surface (read as a <see cref="Coat"/>).
    /// </summary>
    Color,

    Text,

    /// <summary>A prefab's name: its files <c>prefabs/NAME.json</c> and the mesh it names.</summary>
    Prefab,

    /// <summary>Colours by slot name: <c>{"paint": "#5A2F2C"}</c>.</summary>
    Tints,

    /// <summary>A surface's name in <c>materials.json</c>: what a piece's colour is painted with when the colour names none.</summary>
    Surface,
}

/// <summary>
/// One parameter of a prop piece: its name in level files, its type, and its default (a piece without
/// the member takes it); <see cref="Required"/> ones have none. Numbers must lie in [Min, Max].
/// </summary>
public sealed record PieceParam(string Name, PieceParamType Type, object? Default, float Min = -100_000f, float Max = 100_000f)
{
    public bool Required => Default is null && !Optional;

    /// <summary>May be left out with no default (the piece then uses its own, as a lamp's tint).</summary>
    public bool Optional { get; init; }
}
