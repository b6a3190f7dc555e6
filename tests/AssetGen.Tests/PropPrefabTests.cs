using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen.Tests;

public partial class PropPrefabTests
{
    public static TheoryData<string> Names() => new(PropPrefabs.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_prefab_placed_in_a_level_is_the_prop_its_code_builds_there(string name)
    {
        // Left of the path: a crypt opens towards the path, so one made at x = 0 is one on the left.
        var at = new Vector3(-13.5f, 0f, 87.25f);
        var prop = PropPrefabs.Props.Single(p => p.Name == name);
        // Each tinted slot its own colour (a car's paint, a house's walls and roof).
        var tints = prop.Tints.Select((_, i) => new Color(0.3f + 0.2f * i, 0.5f, 0.7f - 0.1f * i)).ToArray();
        var (directMesh, direct) = PropPrefabs.Capture(prop, at, tints);

        // The prefab as the game reads it: the committed files.
        var files = ContentFiles.BuiltIn();
        var problems = new ContentProblems();
        var level = GameContent.Load(files, problems);
        Assert.False(problems.HasErrors, string.Join('\n', problems.Lines()));
        var prefab = level!.Levels.SelectMany(l => l.Props).Select(p => p.Args).Where(a => a.Piece.Name == "prefab").Select(a => a.Prefab("name")).FirstOrDefault(p => p.Name == name);
        Assert.NotNull(prefab);
        var placed = new PrefabParts();
        var placedBuilder = new LevelBuilder(placed);
        // A flare lies turned by where it lies (its code turns it by its x); the level file says so for the prefab.
        var byName = prop.Tints.Select((slot, i) => (slot, tints[i])).ToDictionary(t => t.slot, t => t.Item2);
        prefab!.Place(placedBuilder, at, name == "road-flare" ? at.X * 37f : 0f, 1f, byName);
        var placedMesh = placedBuilder.BuildCaptured(name);

        Assert.Equal(directMesh.VertexCount, placedMesh.VertexCount);
        Assert.Equal(directMesh.MaterialSlots, placedMesh.MaterialSlots);
        Assert.Equal(directMesh.SubMeshes, placedMesh.SubMeshes);
        Assert.Equal(prop.Tints, prefab.Tints);
        // The same triangles in each slot, in their colours (a tinted slot's come in another order).
        Assert.Equal(Triangles(directMesh), Triangles(placedMesh));
        Assert.Equal(Rounded(direct.Parts), Rounded(placed.Parts));
    }

    private static string[][] Triangles(Mesh mesh)
    {
        var result = new string[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.SubMeshes[s];
            var list = new List<string>();
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
            {
                var sb = new System.Text.StringBuilder();
                for (int k = 0; k < 3; k++)
                {
                    var p = mesh.Positions[mesh.Indices[i + k]];
                    var c = mesh.Colors[mesh.Indices[i + k]];
                    sb.Append(CultureInfo.InvariantCulture, $"({p.X:0.000} {p.Y:0.000} {p.Z:0.000} {c.R:0.0000} {c.G:0.0000} {c.B:0.0000})");
                }
                list.Add(sb.ToString());
            }
            list.Sort(StringComparer.Ordinal);
            result[s] = list.ToArray();
        }
        return result;
    }

    // Numbers to a millimetre: a part moved into place may differ from one built there in the last bits.
    private static string[] Rounded(IReadOnlyList<string> parts)
        => parts.Select(p => Number().Replace(p, m => Math.Round(double.Parse(m.Value, CultureInfo.InvariantCulture), 3).ToString(CultureInfo.InvariantCulture))).ToArray();

    [GeneratedRegex(@"-?\d+(\.\d+)?(E-?\d+)?")]
    private static partial Regex Number();
}
