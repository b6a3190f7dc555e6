/*
 * Holds the table that ties each piece name to its parameters and to the delegate that builds it.
 * Find picks a piece by name, and its Build then reads the values from a PieceArgs and passes them
 * to a LevelBuilder method, a piece class or a prefab's Place. The names in a delegate are plain
 * strings that must match the parameter list beside it: a misspelt one compiles and throws only
 * when the piece is built. Static fields initialise in the order written, so Surface has to stand
 * before the table and the table before the dictionary made from it.
 */
using LastWaypoint.Engine;
using static LastWaypoint.Content.PieceParamType;

namespace LastWaypoint.Content;

/// <summary>
/// Every prop piece a level file can place, by name. Ground pieces (ground, patches, walls, fences,
/// hedges) are laid out by their numbers; props (cars, lamps, houses, crates …) stand where they are put.
/// The code here is how each is built; where they stand and what they look like is the level file's.
/// </summary>
public static class PropPieces
{
    /// <summary>
    /// A null default without Optional makes the parameter Required.
    /// </summary>
    private static PieceParam P(string name) => new(name, Point, null);
    private static PieceParam P(string name, float x, float z) => new(name, Point, new System.Numerics.Vector3(x, 0, z));
    /// <summary>
    /// A size is read back with Point, as three numbers in one Vector3; Area is the two-number
    /// form.
    /// </summary>
    private static PieceParam S(string name) => new(name, Size, null, 0f, 1000f);
    private static PieceParam A(string name) => new(name, Area, null, 0f, 1000f);
    /// <summary>
    /// The argument count decides the meaning: three arguments give a required number with its
    /// bounds, four put a fallback before them. So N("height", 0.1f, 100f) must be given and lies
    /// in 0.1 to 100, while N("lift", 0.01f, -1f, 10f) falls back to 0.01 within -1 to 10.
    /// </summary>
    private static PieceParam N(string name, float min, float max) => new(name, Number, null, min, max);
    private static PieceParam N(string name, float fallback, float min, float max) => new(name, Number, fallback, min, max);
    /// <summary>
    /// Here too the fallback comes before the bounds. It is boxed as an int, which is what
    /// PieceArgs.Whole unboxes; a float fallback would throw there.
    /// </summary>
    private static PieceParam W(string name, int fallback, int min, int max) => new(name, Whole, fallback, min, max);
    private static PieceParam W(string name, int min, int max) => new(name, Whole, null, min, max);
    private static PieceParam F(string name, bool fallback) => new(name, Flag, fallback);
    /// <summary>
    /// Read back as a Coat: a.Coat keeps the surface for painted pieces, a.Color drops it for glows
    /// and lights.
    /// </summary>
    private static PieceParam C(string name) => new(name, PieceParamType.Color, null);
    private static PieceParam C(string name, Color fallback) => new(name, PieceParamType.Color, fallback);
    private static PieceParam OptionalColor(string name) => new(name, PieceParamType.Color, null) { Optional = true };
    private static PieceParam T(string name, string fallback) => new(name, PieceParamType.Text, fallback);

    // What a colour that names no surface is painted with ("#4A4438" on "gravel").
    private static readonly PieceParam Surface = new("surface", PieceParamType.Surface, null) { Optional = true };

    /// <summary>
    /// The bound for turns in degrees, ten full turns either way, used as the pair -Yaw, Yaw.
    /// </summary>
    private const float Yaw = 3600f;

    /// <summary>
    /// To add a piece, write its name, its parameters and a delegate that reads them by those
    /// names. Pieces that paint with a.Coat also list Surface, one immutable record shared by them
    /// all; without it the colour's own surface stands. A parameter with neither a fallback nor
    /// Optional is one the level file has to give, so adding such a parameter to an existing piece
    /// affects the levels already using it.
    /// </summary>
    private static readonly PropPiece[] all =
    [
        // Ground and boundaries: sized by their numbers, so they stay pieces of the level, not meshes.
        new("ground", [P("center"), A("size"), C("color"), Surface], (b, a) => b.Ground(a.Point("center"), a.Area("size"), a.Coat("color"))),
        new("patch", [P("center"), A("size"), C("color"), N("lift", 0.01f, -1f, 10f), N("yaw", 0f, -Yaw, Yaw), Surface],
            (b, a) => b.Patch(a.Point("center"), a.Area("size"), a.Coat("color"), a.Number("lift"), a.Number("yaw"))),
        new("box", [P("center"), S("size"), C("color"), F("solid", true), N("yaw", 0f, -Yaw, Yaw), Surface],
            (b, a) => b.Box(a.Point("center"), a.Point("size"), a.Coat("color"), a.Flag("solid"), a.Number("yaw"))),
        new("glowBox", [P("center"), S("size"), C("color"), N("yaw", 0f, -Yaw, Yaw)],
            (b, a) => b.GlowBox(a.Point("center"), a.Point("size"), a.Color("color"), a.Number("yaw"))),
        new("collider", [P("center"), S("size"), N("yaw", 0f, -Yaw, Yaw)], (b, a) => b.Collider(a.Point("center"), a.Point("size"), a.Number("yaw"))),
        new("cylinder", [P("at"), N("radius", 0.01f, 100f), N("height", 0.01f, 500f), C("color"), F("solid", true), W("segments", 8, 3, 64), Surface],
            (b, a) => b.Cylinder(a.Point("at"), a.Number("radius"), a.Number("height"), a.Coat("color"), a.Flag("solid"), a.Whole("segments"))),
        new("light", [P("at"), C("color"), N("intensity", 0f, 20f), N("range", 0.1f, 200f), T("name", "Light"),
                N("flickerSpeed", 0f, 0f, 100f), N("flickerDepth", 0.35f, 0f, 1f), F("blink", false), N("flames", 0f, 0f, 20f)],
            (b, a) => b.PointLight(a.Point("at"), a.Color("color"), a.Number("intensity"), a.Number("range"), a.Text("name"),
                a.Number("flickerSpeed"), a.Number("flickerDepth"), a.Flag("blink"), a.Number("flames"))),
        new("wall", [P("from"), P("to"), N("height", 0.1f, 100f), C("color"), N("thickness", 0.4f, 0.01f, 20f), Surface],
            (b, a) => b.Wall(a.Point("from"), a.Point("to"), a.Number("height"), a.Coat("color"), a.Number("thickness"))),
        new("fence", [P("from"), P("to"), C("color"), N("gapAt", -1f, -1f, 10_000f), N("gapWidth", 2f, 0f, 100f), N("height", 1.2f, 0.1f, 20f), Surface],
            (b, a) => b.Fence(a.Point("from"), a.Point("to"), a.Coat("color"), a.Number("gapAt"), a.Number("gapWidth"), a.Number("height"))),
        new("hedge", [P("from"), P("to"), N("height", 1.9f, 0.1f, 20f), N("depth", 1.1f, 0.1f, 20f)],
            (b, a) => b.Hedge(a.Point("from"), a.Point("to"), a.Number("height"), a.Number("depth"))),
        new("sandbags", [P("from"), P("to")], (b, a) => b.Sandbags(a.Point("from"), a.Point("to"))),
        new("chainLink", [P("from"), P("to")], (b, a) => YardPieces.ChainLink(b, a.Point("from"), a.Point("to"))),
        new("cemeteryWall", [P("from"), P("to")], (b, a) => CemeteryPieces.WallRun(b, a.Point("from"), a.Point("to"))),

        // Props as files: a prefab's mesh and parts, placed by name.
        new("prefab", [new("name", PieceParamType.Prefab, null), P("at"), N("yaw", 0f, -Yaw, Yaw), N("scale", 1f, 0.05f, 20f), new("tint", PieceParamType.Tints, null) { Optional = true }],
            (b, a) => a.Prefab("name").Place(b, a.Point("at"), a.Number("yaw"), a.Number("scale"), a.Tints("tint"))),

        // Buildings sized by their numbers, like the ground pieces.
        new("fire", [P("at"), N("radius", 0.05f, 20f), N("range", 9f, 0.1f, 200f), N("intensity", 2.4f, 0f, 20f)],
            (b, a) => b.Fire(a.Point("at"), a.Number("radius"), a.Number("range"), a.Number("intensity"))),
        new("building", [P("at"), S("size"), C("color"), N("facing", -1f, 1f), W("seed", int.MinValue, int.MaxValue), N("litShare", 0.3f, 0f, 1f), Surface],
            (b, a) => b.Building(a.Point("at"), a.Point("size"), a.Coat("color"), a.Number("facing"), a.Whole("seed"), a.Number("litShare"))),
        new("beacon", [P("at"), C("color"), N("range", 12f, 0.1f, 200f)], (b, a) => b.Beacon(a.Point("at"), a.Color("color"), a.Number("range"))),
        new("warehouse", [P("at"), S("size"), C("color"), Surface], (b, a) => YardPieces.Warehouse(b, a.Point("at"), a.Point("size"), a.Coat("color"))),
    ];

    /// <summary>
    /// Names must be unique: a duplicate makes ToDictionary throw while the class initialises,
    /// which then fails every use of it. Matching is ordinal, so "chainlink" does not find
    /// "chainLink".
    /// </summary>
    private static readonly Dictionary<string, PropPiece> byName = all.ToDictionary(p => p.Name, StringComparer.Ordinal);

    /// <summary>
    /// Keeps the table's written order and exposes the array itself, not a copy.
    /// </summary>
    public static IReadOnlyList<PropPiece> All => all;

    /// <summary>
    /// Returns null for an unknown name, leaving the caller to report it.
    /// </summary>
    public static PropPiece? Find(string name) => byName.GetValueOrDefault(name);
}
