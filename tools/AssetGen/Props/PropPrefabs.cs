using System.Numerics;
using System.Text;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// The props levels place by name, each built once at the origin facing +Z by the code that used to build
/// it in every level: <c>meshes/props/NAME.glb</c> (its mesh, an artist's to replace) and
/// <c>prefabs/NAME.json</c> (its colliders and lights, and the mesh it uses). The mesh's slots are named
/// after the surfaces of <c>materials.json</c> that paint them, their colours relative to each surface's
/// tint (white: the plain surface). A prop whose colours a level chooses (a car's paint, a house's walls
/// and roof) keeps those faces in slots of their own, drawn white, whose surfaces the file names: a
/// placement's <c>tint</c> colours them.
/// </summary>
public sealed class PropPrefabs : IAssetGenerator
{
    /// <summary>One prop: its name, how it is built (where, and the colour of each tinted slot), and its tinted slots.</summary>
    internal sealed record Prop(string Name, Action<LevelBuilder, Vector3, Color[]> Build, params string[] Tints);

    private static Prop Plain(string name, Action<LevelBuilder, Vector3> build) => new(name, (b, at, _) => build(b, at));

    internal static readonly Prop[] Props = BuildList();

    private static Prop[] BuildList()
    {
        var props = new List<Prop>
        {
            Plain("water-tower", (b, at) => b.WaterTower(at)),
            Plain("fire-barrel", (b, at) => b.FireBarrel(at)),
            Plain("road-flare", (b, at) => b.Flare(at)),
            Plain("road-barrier", (b, at) => b.Barrier(at, 0f)),
            Plain("crate-1.0", (b, at) => b.Crate(at, 1f)),
            Plain("crate-1.1", (b, at) => b.Crate(at, 1.1f)),
            Plain("crate-1.2", (b, at) => b.Crate(at, 1.2f)),
            Plain("gantry-crane", (b, at) => YardPieces.Crane(b, at)),
            Plain("floodlight", (b, at) => YardPieces.Floodlight(b, at)),
            Plain("forklift", (b, at) => YardPieces.Forklift(b, at, 0f)),
            Plain("pallets", (b, at) => YardPieces.Pallets(b, at)),
            Plain("cemetery-gate", (b, at) => CemeteryPieces.Gate(b, at)),
            Plain("crypt", (b, at) => CemeteryPieces.Crypt(b, at)),
            Plain("lantern", (b, at) => CemeteryPieces.Lantern(b, at)),
            Plain("chapel", (b, at) => CemeteryPieces.Chapel(b, at)),
            Plain("burnt-bus", (b, at) => DowntownPieces.Bus(b, at, 0f)),
            Plain("office-tower", (b, at) => DowntownPieces.Tower(b, at)),
            // Street lamps: the arm reaches to the right; turned round, to the left.
            Plain("street-lamp", (b, at) => b.Lamp(at)),
            Plain("street-lamp-13", (b, at) => b.Lamp(at, range: 13f)),
            Plain("street-lamp-off", (b, at) => b.Lamp(at, range: 13f, lit: false)),
            Plain("street-lamp-cold", (b, at) => b.Lamp(at, range: 15f, tint: Color.FromHex(0xB8E6F0))),
            new("car", (b, at, t) => b.Car(at, 0f, t[0]), "paint"),
            new("car-wrecked", (b, at, t) => b.Car(at, 0f, t[0], wrecked: true), "paint"),
            new("drum", (b, at, t) => b.Drum(at, 0.33f, 0.95f, t[0]), "paint"),
            new("drum-small", (b, at, t) => b.Drum(at, 0.3f, 0.9f, t[0]), "paint"),
            new("drum-large", (b, at, t) => b.Drum(at, 0.35f, 1f, t[0]), "paint"),
            new("container-12", (b, at, t) => YardPieces.Container(b, at, 0f, t[0], 12.2f), "paint"),
            new("container-12-stacked", (b, at, t) => YardPieces.Container(b, at, 0f, t[0], 12.2f, solid: false), "paint"),
            new("container-6", (b, at, t) => YardPieces.Container(b, at, 0f, t[0], 6.1f), "paint"),
        };
        foreach (var (height, dead, seed) in TreeVariants)
            props.Add(Plain(TreeName(height, dead), (b, at) => b.Tree(at, height, dead, seed)));
        // A house's two front windows, lit or dark: the first seed that lights them so.
        foreach (var (left, right) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            int seed = 1;
            while (LevelBuilder.HouseWindows(seed) != (left, right)) seed++;
            props.Add(new(HouseName(left, right), (b, at, t) => b.House(at, new Vector3(7f, 4.2f, 8f), t[0], t[1], 0f, seed), "wall", "roof"));
        }
        for (int shape = 0; shape < 4; shape++)
        {
            int s = shape;
            props.Add(new($"headstone-{shape}", (b, at, t) => CemeteryPieces.Headstone(b, at, 0f, s, t[0]), "stone"));
        }
        return props.ToArray();
    }

    /// <summary>The trees the places grow: height, dead or alive, and the seed of their crown or branches.</summary>
    internal static (float Height, bool Dead, int Seed)[] TreeVariants =>
        [(5f, false, 33), (6f, false, 31), (6.5f, false, 0), (5f, true, 30), (6f, true, 34), (7f, true, 32), (8f, true, 62)];

    internal static string TreeName(float height, bool dead) => (dead ? "dead-tree-" : "tree-") + height.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static string HouseName(bool left, bool right) => "house" + (left || right ? "-lit" + (left && right ? "" : left ? "-left" : "-right") : "");

    public string Name => "props";

    public static IEnumerable<string> Names => Props.Select(p => p.Name);

    /// <summary>The prop built at <paramref name="at"/> with its slots tinted <paramref name="tints"/> (white where not given), captured.</summary>
    internal static (Mesh Mesh, PrefabParts Parts) Capture(Prop prop, Vector3 at, Color[]? tints = null)
    {
        var parts = new PrefabParts();
        var builder = new LevelBuilder(parts);
        var colours = new Color[prop.Tints.Length];
        for (int i = 0; i < colours.Length; i++) colours[i] = tints is not null && i < tints.Length ? tints[i] : Color.White;
        prop.Build(builder, at, colours);
        return (builder.BuildCaptured(prop.Name), parts);
    }

    /// <summary>
    /// The prefab's mesh: built at the origin with its tinted slots white, each slot named by what paints it
    /// (a surface, a tinted slot, a glow's colour), and the surface of each tinted slot.
    /// </summary>
    internal static (Mesh Mesh, IReadOnlyDictionary<string, string> Surfaces) PrefabMeshOf(Prop prop)
    {
        var parts = new PrefabParts();
        var builder = new LevelBuilder(parts);
        prop.Build(builder, Vector3.Zero, Enumerable.Repeat(Color.White, prop.Tints.Length).ToArray());
        var surfaces = builder.TintedSurfaces;
        if (!surfaces.Keys.Order(StringComparer.Ordinal).SequenceEqual(prop.Tints.Order(StringComparer.Ordinal)))
            throw new InvalidOperationException($"prop '{prop.Name}' paints the tinted slots {string.Join(", ", surfaces.Keys)}, not {string.Join(", ", prop.Tints)}");
        return (builder.BuildCaptured(prop.Name), surfaces);
    }

    public IEnumerable<GeneratedAsset> Generate()
    {
        foreach (var prop in Props)
        {
            var (mesh, surfaces) = PrefabMeshOf(prop);
            var (_, parts) = Capture(prop, Vector3.Zero);
            string meshName = $"meshes/props/{prop.Name}.glb";
            yield return new GeneratedAsset(meshName, GlbWriter.Write(mesh));
            var json = new StringBuilder();
            json.Append("// Made by the asset generator from the prop's code; list this file in hand-made.txt before changing it.\n");
            json.Append($"{{\n  \"mesh\": \"{meshName}\",\n");
            if (prop.Tints.Length > 0)
            {
                json.Append($"  // The slots a placement colours with \"tint\", and the surface each is painted with.\n  \"tints\": [{string.Join(", ", prop.Tints.Select(t => "\"" + t + "\""))}],\n");
                json.Append($"  \"surfaces\": {{{string.Join(", ", prop.Tints.Select(t => $"\"{t}\": \"{surfaces[t]}\""))}}},\n");
            }
            json.Append("  \"parts\": [\n");
            foreach (var part in parts.Parts) json.Append("    ").Append(part).Append(",\n");
            json.Append("  ],\n}\n");
            yield return new GeneratedAsset($"{PrefabMesh.Folder}/{prop.Name}.json", Encoding.UTF8.GetBytes(json.ToString()));
        }
    }
}
