using System.Numerics;
using System.Text;
using LastWaypoint.Content;

namespace LastWaypoint.AssetGen;

/// <summary>
/// The props levels place by name, each built once at the origin facing +Z by the code that used to build
/// it in every level: <c>meshes/props/NAME.glb</c> (its mesh, an artist's to replace) and
/// <c>prefabs/NAME.json</c> (its colliders and lights, and the mesh it uses).
/// </summary>
public sealed class PropPrefabs : IAssetGenerator
{
    internal static readonly (string Name, Action<LevelBuilder, Vector3> Build)[] Props =
    [
        ("water-tower", (b, at) => b.WaterTower(at)),
        ("fire-barrel", (b, at) => b.FireBarrel(at)),
        ("road-flare", (b, at) => b.Flare(at)),
        ("road-barrier", (b, at) => b.Barrier(at, 0f)),
        ("crate-1.0", (b, at) => b.Crate(at, 1f)),
        ("crate-1.1", (b, at) => b.Crate(at, 1.1f)),
        ("crate-1.2", (b, at) => b.Crate(at, 1.2f)),
        ("gantry-crane", (b, at) => YardPieces.Crane(b, at)),
        ("floodlight", (b, at) => YardPieces.Floodlight(b, at)),
        ("forklift", (b, at) => YardPieces.Forklift(b, at, 0f)),
        ("pallets", (b, at) => YardPieces.Pallets(b, at)),
        ("cemetery-gate", (b, at) => CemeteryPieces.Gate(b, at)),
        ("crypt", (b, at) => CemeteryPieces.Crypt(b, at)),
        ("lantern", (b, at) => CemeteryPieces.Lantern(b, at)),
        ("chapel", (b, at) => CemeteryPieces.Chapel(b, at)),
        ("burnt-bus", (b, at) => DowntownPieces.Bus(b, at, 0f)),
        ("office-tower", (b, at) => DowntownPieces.Tower(b, at)),
    ];

    public string Name => "props";

    public static IEnumerable<string> Names => Props.Select(p => p.Name);

    public IEnumerable<GeneratedAsset> Generate()
    {
        foreach (var (name, build) in Props)
        {
            var parts = new PrefabParts();
            var builder = new LevelBuilder(parts);
            build(builder, Vector3.Zero);
            var mesh = builder.BuildCaptured(name);
            string meshName = $"meshes/props/{name}.glb";
            yield return new GeneratedAsset(meshName, GlbWriter.Write(mesh));
            var json = new StringBuilder();
            json.Append("// Made by the asset generator from the prop's code; list this file in hand-made.txt before changing it.\n");
            json.Append($"{{\n  \"mesh\": \"{meshName}\",\n  \"parts\": [\n");
            foreach (var part in parts.Parts) json.Append("    ").Append(part).Append(",\n");
            json.Append("  ],\n}\n");
            yield return new GeneratedAsset($"{PrefabMesh.Folder}/{name}.json", Encoding.UTF8.GetBytes(json.ToString()));
        }
    }
}
