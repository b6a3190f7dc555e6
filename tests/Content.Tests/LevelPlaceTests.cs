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
}
