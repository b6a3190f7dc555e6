/*
 * Checks the arithmetic behind the look without drawing anything: the fit of the shadow box round
 * the view, the choice and batching of shadow casters, texture coordinates in metres, and
 * materials made from settings. The constructor gives each test a fresh headless host and a main
 * camera. The two shadow tests share that camera and one light direction; the other two call the
 * mesh and material builders directly.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Rendering;

/// <summary>The parts of the look that need no GPU: the key light's box and casters, metre texture coordinates, materials from content.</summary>
public sealed class LookTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the camera's
    /// object is made. The caster test reaches its render system through Runtime.Current.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public LookTests()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        // The camera is moved but not turned, so view corners can be built by adding plain X, Y
        // and Z offsets to its position.
        go.Transform.Position = new Vector3(0, 1.7f, 0);
        camera = go.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    private static readonly Quaternion MoonDown = Mathx.FromEuler(50f, 30f, 0f);

    [Fact]
    public void The_shadow_box_holds_the_view_out_to_the_shadow_distance_and_moves_in_whole_texels()
    {
        var fit = ShadowView.Fit(camera, MoonDown, 30f, 1024);
        // Half the view's height and width at depth 1; multiplied by z they give a corner's
        // offsets at that depth.
        float tanY = MathF.Tan(camera.FieldOfView * Mathx.Deg2Rad / 2f), tanX = tanY * camera.Aspect;
        // Eight corners are enough, four at the near plane and four at depth 30: the view between
        // them is convex and the transform is affine, so what lies inside them lands in the box
        // too.
        foreach (float z in new[] { camera.NearClip, 30f })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    var corner = camera.Transform.Position + new Vector3(sx * tanX * z, sy * tanY * z, z);
                    var t = Vector3.Transform(corner, fit.WorldToTexture);
                    Assert.InRange(t.X, 0f, 1f);
                    Assert.InRange(t.Y, 0f, 1f);
                    Assert.InRange(t.Z, 0f, 1f);
                }
        Assert.False(fit.Holds(new Vector3(0, 0, 200f), 1f));

        // A step smaller than a texel moves the box by nothing or by one whole texel.
        camera.Transform.Position += new Vector3(fit.TexelSize * 0.3f, 0, fit.TexelSize * 0.2f);
        var moved = ShadowView.Fit(camera, MoonDown, 30f, 1024);
        // The world origin stays put, so the difference between its two light-space positions is
        // how far the box itself moved.
        var shift = Vector3.Transform(Vector3.Zero, moved.WorldToLight) - Vector3.Transform(Vector3.Zero, fit.WorldToLight);
        foreach (float across in new[] { shift.X, shift.Y })
        {
            // In texels, a shift of 0 or 1 passes, while a box that followed the camera smoothly
            // would leave a fraction such as 0.3 and fail.
            float texels = across / fit.TexelSize;
            Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 1e-2f, $"shifted by {texels} texels");
        }
    }

    [Fact]
    public void Casters_are_the_lit_opaque_parts_in_the_box_and_copies_of_a_part_are_one_draw()
    {
        var cube = MeshBuilder.CreateBox(Vector3.One, Color.White);
        var stone = new Material("stone");
        MeshRenderer Put(string name, Vector3 at, Material m)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.Material = m;
            return r;
        }
        Put("a", new Vector3(0, 0.5f, 6), stone);
        // Shares its mesh with "a" and differs in colour, which must not split the batch.
        Put("b", new Vector3(2, 0.5f, 9), new Material("stone, other colour") { Color = Color.Red });
        // From here each object breaks one condition: unlit, transparent, a material that casts no
        // shadow, outside the box at 300, and a renderer with its own switch off.
        Put("glow", new Vector3(-2, 0.5f, 8), new Material("glow") { Unlit = true });
        Put("glass", new Vector3(-1, 0.5f, 8), new Material("glass") { Blend = BlendMode.Transparent });
        Put("no shadow", new Vector3(1, 0.5f, 7), new Material("no shadow") { CastsShadows = false });
        Put("far", new Vector3(0, 0.5f, 300), stone);
        Put("held", new Vector3(0, 1.5f, 1), stone).CastShadows = false;

        var list = new ShadowCasterList();
        RenderSystem.Of(Runtime.Current).BuildShadowCasters(camera, ShadowView.Fit(camera, MoonDown, 30f, 1024), list, 30f);

        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list.Item(i).Renderer!.GameObject.Name);
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(["a", "b"], names);
        Assert.Equal(1, list.BatchCount);
    }

    [Fact]
    public void Metre_coordinates_tile_at_one_density_and_run_on_across_parts()
    {
        var b = new MeshBuilder { MetreUvs = true };
        // The boxes are 4 wide and centred at x = 0 and x = 4, so they span −2..2 and 2..6.
        b.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 0.2f), Color.White);
        b.Box(new Vector3(4, 1, 0), new Vector3(4, 2, 0.2f), Color.White);
        var mesh = b.Build("wall");
        // The front faces (normal −Z) of both boxes: u is x, v is −y, so the shared edge at x = 2 meets.
        var front = new List<(Vector3 P, Vector2 Uv)>();
        for (int i = 0; i < mesh.VertexCount; i++)
            if (mesh.Normals[i].Z < -0.9f) front.Add((mesh.Positions[i], mesh.Uvs[i]));
        Assert.Equal(8, front.Count);
        foreach (var (p, uv) in front)
        {
            Assert.Equal(p.X, uv.X, 4);
            Assert.Equal(-p.Y, uv.Y, 4);
        }
        // The same projection as the world-mapped shader, seen from the other side: u still runs to the viewer's right.
        Assert.Equal(new Vector2(-3f, -1f), MeshBuilder.PlanarUv(new Vector3(3, 1, 0), Vector3.UnitZ));
        Assert.Equal(new Vector2(3f, -5f), MeshBuilder.PlanarUv(new Vector3(3, 0, 5), Vector3.UnitY));
    }

    [Fact]
    public void A_material_from_content_names_its_textures_and_tiles_in_metres()
    {
        var brick = new Texture2D(4, 4, "brick");
        var grime = new Texture2D(4, 4, "grime");
        var known = new Dictionary<string, Texture2D> { ["brick"] = brick, ["grime"] = grime };
        Texture2D? Find(string name) => known.GetValueOrDefault(name);

        // Scales come out as tiles per metre, the inverse of the settings: 2 metres per tile gives
        // 0.5, and 10 detail metres give 0.1.
        var m = Material.From(new MaterialSettings { Name = "wall", Albedo = "brick", MetresPerTile = 2f, Detail = "grime", DetailMetres = 10f, Mapping = TextureMapping.World, Rim = 0.5f }, Find);
        Assert.Same(brick, m.Texture);
        Assert.Same(grime, m.Detail);
        Assert.Equal(new Vector2(0.5f), m.TextureScale);
        Assert.Equal(new Vector2(0.1f), m.DetailScale);
        Assert.Equal((TextureMapping.World, 0.5f), (m.Mapping, m.Rim));

        // Find returns null for an unknown name, and the material is then made without a texture
        // instead of failing.
        var missing = Material.From(new MaterialSettings { Albedo = "nowhere" }, Find);
        Assert.Null(missing.Texture);
        // A detail texture is part of the look: it splits a batch.
        Assert.NotEqual(m.BatchKey, Material.From(new MaterialSettings { Albedo = "brick", MetresPerTile = 2f, Mapping = TextureMapping.World, Rim = 0.5f }, Find).BatchKey);
    }
}
