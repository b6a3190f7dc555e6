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
        var build = PropPrefabs.Props.Single(p => p.Name == name).Build;

        var direct = new PrefabParts();
        var directBuilder = new LevelBuilder(direct);
        build(directBuilder, at);
        var directMesh = directBuilder.BuildCaptured(name);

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
        prefab!.Place(placedBuilder, at, name == "road-flare" ? at.X * 37f : 0f, 1f);
        var placedMesh = placedBuilder.BuildCaptured(name);

        Assert.Equal(directMesh.VertexCount, placedMesh.VertexCount);
        Assert.Equal(directMesh.MaterialSlots, placedMesh.MaterialSlots);
        Assert.Equal(directMesh.SubMeshes, placedMesh.SubMeshes);
        // Triangle by triangle, slot by slot (vertices are numbered in another order once slots are apart).
        for (int t = 0; t < directMesh.Indices.Length; t++)
        {
            var d = directMesh.Positions[directMesh.Indices[t]];
            var p = placedMesh.Positions[placedMesh.Indices[t]];
            Assert.True(Vector3.Distance(d, p) < 1e-4f, $"corner {t}: {d} against {p}");
            Assert.Equal(directMesh.Colors[directMesh.Indices[t]], placedMesh.Colors[placedMesh.Indices[t]]);
        }
        Assert.Equal(Rounded(direct.Parts), Rounded(placed.Parts));
    }

    // Numbers to a millimetre: a part moved into place may differ from one built there in the last bits.
    private static string[] Rounded(IReadOnlyList<string> parts)
        => parts.Select(p => Number().Replace(p, m => Math.Round(double.Parse(m.Value, CultureInfo.InvariantCulture), 3).ToString(CultureInfo.InvariantCulture))).ToArray();

    [GeneratedRegex(@"-?\d+(\.\d+)?(E-?\d+)?")]
    private static partial Regex Number();
}
