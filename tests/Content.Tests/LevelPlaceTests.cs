using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>A place built again (the menu's world, then its level) shares the meshes of the first build, and they are the meshes a fresh build makes.</summary>
public sealed class LevelPlaceTests
{
    [Fact]
    public void A_place_built_again_shares_its_meshes_and_matches_a_fresh_build_wherever_its_root_stands()
    {
        using var host = new HeadlessHost();
        var plan = Levels.All[1];
        var material = new Material(Color.White, "props");
        var first = new GameObject("first");
        LevelBuilder.BuildPlace(first.Transform, plan, material);
        var again = new GameObject("again");
        again.Transform.Position = new System.Numerics.Vector3(800f, 0f, 0f);
        LevelBuilder.BuildPlace(again.Transform, plan, material);
        var fresh = new GameObject("fresh");
        var builder = new LevelBuilder(fresh.Transform);
        builder.Place(plan);
        builder.Finish(material);

        var a = first.GetComponentsInChildren<MeshRenderer>();
        var b = again.GetComponentsInChildren<MeshRenderer>();
        var f = fresh.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(a.Length, b.Length);
        Assert.Equal(a.Length, f.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Same(a[i].Mesh, b[i].Mesh);
            Assert.Equal(f[i].Mesh!.Positions, a[i].Mesh!.Positions);
            Assert.Equal(f[i].Mesh!.Colors, a[i].Mesh!.Colors);
            Assert.Equal(f[i].Mesh!.Indices, a[i].Mesh!.Indices);
        }
        // What else the place holds is made each time: colliders to walk and shoot against, lights.
        Assert.Equal(fresh.GetComponentsInChildren<Collider>().Length, again.GetComponentsInChildren<Collider>().Length);
        Assert.Equal(fresh.GetComponentsInChildren<Light>().Length, again.GetComponentsInChildren<Light>().Length);
        Assert.NotEmpty(again.GetComponentsInChildren<Collider>());
    }

    public static TheoryData<int> LevelIndices() => new(Enumerable.Range(0, Levels.All.Length));

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_face_of_a_place_shows_its_surface_s_tile_in_a_colour_the_tile_can_take(int level)
    {
        using var host = new HeadlessHost();
        var plan = Levels.All[level];
        var root = new GameObject("place");
        var untextured = new Material(Color.White, "untextured");
        LevelBuilder.BuildPlace(root.Transform, plan, untextured);
        int slots = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.Mesh!;
            // The shadow map draws a cell once: every face that casts, in one sub-mesh.
            Assert.Equal(mesh.SubMeshes.Where((_, s) => !r.MaterialFor(s).Unlit).Sum(s => s.IndexCount), r.ShadowMesh!.SubMeshes[0].IndexCount);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s);
                if (material.Unlit) continue;
                slots++;
                Assert.False(ReferenceEquals(material, untextured), $"{plan.Name}: {r.GameObject.Name} draws '{mesh.MaterialSlots[s]}' untextured");
                Assert.NotNull(material.Texture);
                var sub = mesh.SubMeshes[s];
                for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
                {
                    // Over 1 a vertex colour clips: the face asks for a colour brighter than its tile holds.
                    var c = mesh.Colors[mesh.Indices[i]];
                    Assert.True(c.R <= 1.02f && c.G <= 1.02f && c.B <= 1.02f, $"{plan.Name}: a face of '{mesh.MaterialSlots[s]}' is painted {c}, brighter than its tile");
                }
            }
        }
        Assert.True(slots > 0);
    }
}
