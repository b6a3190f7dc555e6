/*
 * Gives a piece's Build delegate its values by parameter name: the private indexer finds the
 * name's position in Piece.Params and takes the value at that same position, and the typed getters
 * cast it. The direct casts unbox without converting, so a boxed float read through Whole throws.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The values one placed piece was given, in its parameters' order, defaults filled in.</summary>
public sealed class PieceArgs
{
    private readonly object?[] values;

    public PieceArgs(PropPiece piece, object?[] values)
    {
        Piece = piece;
        // Kept by reference, in step with piece.Params: entry i belongs to parameter i.
        this.values = values;
    }

    public PropPiece Piece { get; }

    private object? this[string name]
    {
        get
        {
            var ps = Piece.Params;
            for (int i = 0; i < ps.Length; i++)
                if (ps[i].Name == name) return values[i];
            throw new ArgumentException($"piece '{Piece.Name}' has no parameter '{name}'", nameof(name));
        }
    }

    public object? ValueAt(int i) => values[i];

    public Vector3 Point(string name) => (Vector3)this[name]!;

    public Vector2 Area(string name) => (Vector2)this[name]!;

    public float Number(string name) => (float)this[name]!;

    public int Whole(string name) => (int)this[name]!;

    public bool Flag(string name) => (bool)this[name]!;

    public Color Color(string name) => ((Coat)this[name]!).Color;

    /// <summary>The colour parameter <paramref name="name"/> as a coat: the surface it names, or the piece's "surface" when given.</summary>
    public Coat Coat(string name)
    {
        // Surface is looked up with IndexOf because the indexer throws for a piece that declares
        // no such parameter; a null value leaves the coat's own surface.
        var coat = (Coat)this[name]!;
        int at = Piece.IndexOf("surface");
        return at >= 0 && values[at] is string surface ? coat with { Surface = surface } : coat;
    }

    /// <summary>
    /// A null value comes back as null, but an undeclared name still throws.
    /// </summary>
    public Color? MaybeColor(string name) => this[name] is Coat c ? c.Color : null;

    public string Text(string name) => (string)this[name]!;

    public PrefabMesh Prefab(string name) => (PrefabMesh)this[name]!;

    public IReadOnlyDictionary<string, Color>? Tints(string name) => this[name] as IReadOnlyDictionary<string, Color>;
}
