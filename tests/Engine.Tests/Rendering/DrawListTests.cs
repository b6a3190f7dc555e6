/*
 * Places objects in a headless host, has the render system fill a draw list for one camera, and
 * checks which items are listed, in which order and in which batches. A test sets up its scene
 * with Put or by hand, calls Build, and reads the list through small helpers that turn items into
 * names. The list shows the state at the last Build, so a test that moves the camera or changes a
 * material has to build again before it looks. Two tests need no list: one asks the render system
 * for the nearest lights, the other switches scenes and reads the render settings.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Rendering;

/// <summary>What a camera's draw list holds and in which order: the part of drawing that needs no GPU.</summary>
public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// camera's object is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly DrawList list = new();

    public DrawListTests()
    {
        // Levels of detail come sooner on lower qualities; these tests hold the distances the meshes give.
        RenderSettings.Quality = RenderQuality.High;
        var go = new GameObject("cam") { Tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
    }

    public void Dispose()
    {
        // The quality is static and would carry over into other tests.
        RenderSettings.ResetQuality();
        host.Dispose();
    }

    /// <summary>
    /// Shared by the objects that get no mesh of their own, which also makes them copies that can
    /// fall into one batch.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One, Color.White);

    /// <summary>
    /// A null material is passed on as it is; the draw list then shows the item under the name
    /// "default".
    /// </summary>
    private static MeshRenderer Put(string name, Vector3 at, Material? material, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Refills the same list on each call, so names a test wants to compare must be taken out
    /// before the next one.
    /// </summary>
    private void Build() => RenderSystem.Of(Runtime.Current).BuildDrawList(camera, list);

    /// <summary>
    /// One "object:material" entry for each item in list order. An object with three sub-meshes
    /// shows up three times.
    /// </summary>
    private List<string> Opaque()
    {
        var names = new List<string>();
        for (int i = 0; i < list.OpaqueCount; i++) names.Add(list.Opaque(i).Renderer!.GameObject.Name + ":" + list.Opaque(i).Material.Name);
        return names;
    }

    [Fact]
    public void Blended_things_come_farthest_first_and_opaque_ones_grouped_by_material()
    {
        var glass = new Material("glass") { Blend = BlendMode.Transparent };
        var flash = new Material("flash") { Blend = BlendMode.Additive };
        var stone = new Material("stone");
        // The texture sets wood apart from stone; a difference in colour alone would not split the
        // look.
        var wood = new Material("wood") { Texture = Textures.SoftDot };
        Put("near glass", new Vector3(0, 0, 4), glass);
        Put("far glass", new Vector3(1, 0, 30), glass);
        Put("mid flash", new Vector3(-1, 0, 12), flash);
        var smokeGo = new GameObject("smoke");
        smokeGo.Transform.Position = new Vector3(0, 1, 20);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        // Stone and wood alternate at distances 8, 9, 10 and 11, so a list ordered by distance
        // alone would mix them and fail the check on pairs.
        Put("s1", new Vector3(0, 0, 8), stone);
        Put("w1", new Vector3(1, 0, 9), wood);
        Put("s2", new Vector3(2, 0, 10), stone);
        Put("w2", new Vector3(3, 0, 11), wood);
        host.Step(10); // the smoke emits its first particles

        Build();
        var blended = new List<string>();
        for (int i = 0; i < list.BlendedCount; i++)
        {
            var item = list.Blended(i);
            // A blended item carries either particles or a renderer, so the particles are tested
            // first.
            blended.Add(item.Particles is not null ? "smoke" : item.Renderer!.GameObject.Name);
        }
        // Distances of about 30, 20, 12 and 4: particles, transparent and additive things share
        // one order.
        Assert.Equal(["far glass", "smoke", "mid flash", "near glass"], blended);
        Assert.True(smoke.ParticleCount > 0);

        var opaque = Opaque();
        Assert.Equal(4, opaque.Count);
        // Draws of one look (all but the colour) sit together.
        Assert.Equal(opaque[0].Split(':')[1], opaque[1].Split(':')[1]);
        Assert.Equal(opaque[2].Split(':')[1], opaque[3].Split(':')[1]);
    }

    [Fact]
    public void Material_slots_swap_per_sub_mesh_at_run_time()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        b.SubMesh = 1;
        b.Box(new Vector3(0, 1, 0), Vector3.One * 0.5f, Color.White);
        b.SubMesh = 2;
        b.Box(new Vector3(0, 2, 0), Vector3.One * 0.25f, Color.White);
        var skin = new Material("skin");
        var cloth = new Material("cloth");
        var blood = new Material("blood");
        var r = Put("zombie", new Vector3(0, 0, 5), null, b.Build());
        // Two materials for three sub-meshes: the last one also serves the third, hence cloth
        // twice.
        r.Materials = [skin, cloth];

        Build();
        Assert.Equal(["zombie:cloth", "zombie:cloth", "zombie:skin"], Sorted(Opaque()));

        // Writes into the array without setting the property again, and the next Build has to
        // notice. Slot 1 serves sub-meshes 1 and 2, so both turn to blood.
        r.Materials[1] = blood; // one slot
        Build();
        Assert.Equal(["zombie:blood", "zombie:blood", "zombie:skin"], Sorted(Opaque()));

        r.Materials = [cloth, null, skin]; // the whole array; a missing slot draws the default
        Build();
        Assert.Equal(["zombie:cloth", "zombie:default", "zombie:skin"], Sorted(Opaque()));

        // Setting Material replaces slot 0 alone: that sub-mesh moves to the blended list, while
        // the default and skin stay opaque.
        r.Material = new Material("glass") { Blend = BlendMode.Transparent };
        Build();
        Assert.Equal(2, list.OpaqueCount);
        Assert.Equal(1, list.BlendedCount);
    }

    /// <summary>
    /// Sorts the given list in place and returns it, for checks where the draw order does not
    /// matter.
    /// </summary>
    private static List<string> Sorted(List<string> l)
    {
        l.Sort(StringComparer.Ordinal);
        return l;
    }

    [Fact]
    public void Only_what_the_camera_can_see_is_listed()
    {
        Put("ahead", new Vector3(0, 0, 10), null);
        Put("behind", new Vector3(0, 0, -10), null);
        Put("far left", new Vector3(-100, 0, 10), null);
        Put("past far clip", new Vector3(0, 0, camera.FarClip + 10), null);
        // The view is taken to reach 10 * 16/9 * 0.577, about 10.26, to the side at distance 10.
        // The centre lies 0.4 beyond that, but the cube is 0.5 wide on each side, so its inner
        // face at about 10.16 is still in view.
        Put("edge", new Vector3(10 * 16f / 9f * 0.577f + 0.4f, 0, 10), null); // just outside, but its box pokes in
        var hidden = Put("hidden", new Vector3(1, 0, 10), null);
        hidden.Enabled = false;
        var off = Put("off", new Vector3(1, 0, 10), null);
        off.GameObject.SetActive(false);
        var layered = Put("ui layer", new Vector3(-1, 0, 10), null);
        layered.GameObject.Layer = 5;
        // Clears bit 5 alone, so only objects on layer 5 drop out.
        camera.CullingMask = ~(1 << 5);

        var decalGo = new GameObject("hole");
        decalGo.Transform.Position = new Vector3(0, 0, 6);
        decalGo.AddComponent<Decal>();
        var behindDecal = new GameObject("hole behind");
        behindDecal.Transform.Position = new Vector3(0, 0, -6);
        behindDecal.AddComponent<Decal>();

        Build();
        Assert.Equal(["ahead:default", "edge:default"], Sorted(Opaque()));
        Assert.Equal(1, list.DecalCount);
        Assert.Equal("hole", list.Decal(0).GameObject.Name);

        hidden.Enabled = true;
        off.GameObject.SetActive(true);
        camera.CullingMask = ~0;
        Build();
        // The three switched back on join "ahead" and "edge"; what lies outside the view stays
        // out.
        Assert.Equal(5, list.OpaqueCount);
    }

    [Fact]
    public void Point_lights_nearest_the_viewer_win_and_switched_off_lights_drop_out()
    {
        var lights = new List<Light>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject($"lamp {i}");
            go.Transform.Position = new Vector3(0, 3, 5 + i * 10);
            var l = go.AddComponent<Light>();
            // A range of 6 does not reach the viewer from lamp 1, about 15 away, so the choice
            // goes by distance and not by reach.
            l.Range = 6f;
            lights.Add(l);
        }
        var into = new Light[8];
        var system = RenderSystem.Of(Runtime.Current);
        Assert.Equal(8, system.SelectPointLights(Vector3.Zero, into));
        Assert.Equal(["lamp 0", "lamp 1", "lamp 2", "lamp 3", "lamp 4", "lamp 5", "lamp 6", "lamp 7"], into.Select(l => l.GameObject.Name));

        // Both ways of switching off are covered, the component itself and its whole object. Ten
        // lamps remain, and the eight nearest have to move up without a gap.
        lights[0].Enabled = false;
        lights[3].GameObject.SetActive(false);
        system.SelectPointLights(Vector3.Zero, into);
        Assert.Equal(["lamp 1", "lamp 2", "lamp 4", "lamp 5", "lamp 6", "lamp 7", "lamp 8", "lamp 9"], into.Select(l => l.GameObject.Name));
    }

    /// <summary>
    /// One string per batch, naming its items in draw order. A batch is a run of Count items in the
    /// opaque list from Start on.
    /// </summary>
    private List<string> Batches()
    {
        var result = new List<string>();
        for (int b = 0; b < list.BatchCount; b++)
        {
            var batch = list.Batch(b);
            var names = new List<string>();
            for (int i = batch.Start; i < batch.Start + batch.Count; i++) names.Add(list.Opaque(i).Renderer!.GameObject.Name);
            result.Add(string.Join(" ", names));
        }
        return result;
    }

    [Fact]
    public void Copies_of_a_mesh_whose_materials_differ_only_in_colour_draw_as_one_batch_and_batches_go_nearest_first()
    {
        var red = new Material(new Color(1, 0, 0), "red");
        var blue = new Material(new Color(0, 0, 1), "blue");
        // Same colour as red, but the emissive part makes it another look and so a batch of its
        // own.
        var glowing = new Material(new Color(1, 0, 0), "glowing") { Emissive = new Color(1, 1, 0) };
        var other = MeshBuilder.CreateBox(Vector3.One * 2, Color.White);
        Put("r far", new Vector3(0, 0, 30), red);
        Put("b near", new Vector3(0, 0, 5), blue);
        Put("r mid", new Vector3(0, 0, 12), red);
        Put("glow", new Vector3(1, 0, 6), glowing);
        Put("big far", new Vector3(-1, 0, 20), red, other);
        Put("big near", new Vector3(-1, 0, 8), red, other);
        Build();

        var batches = Batches();
        Assert.Equal(3, batches.Count);
        Assert.Contains("b near r mid r far", batches);
        Assert.Contains("glow", batches);
        // Batches go nearest copy first, across materials too: what is hidden is rejected before it is shaded.
        Assert.Equal(["b near r mid r far", "glow", "big near big far"], batches);

        // A look that changes more than the colour leaves the batch.
        blue.Texture = Textures.SoftDot;
        Build();
        Assert.Contains("r mid r far", Batches());
        Assert.Contains("b near", Batches());
    }

    [Fact]
    public void A_crowd_of_two_part_copies_is_two_draws_however_many_and_wherever_they_stand()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.White);
        b.SubMesh = 1;
        b.Box(new Vector3(0, 1.5f, 0), Vector3.One, Color.White);
        var body = b.Build("body");
        // Skin and a shirt: materials that differ only in colour share a batch key.
        var skin = new Material(Color.White, "skin");
        var shirt = new Material(Color.Red, "shirt");
        for (int i = 0; i < 30; i++)
        {
            var r = Put($"zombie {i}", new Vector3((i % 6) * 2f - 5f, 0, 8f + i * 1.3f), null, body);
            // Slot 0 is the shirt and slot 1 the skin, so each copy adds one item per sub-mesh: 30
            // copies make 60 items, but the two sub-meshes make just two batches.
            r.Materials = [shirt, skin];
        }
        Build();
        Assert.Equal(60, list.OpaqueCount);
        Assert.Equal(2, list.BatchCount);
    }

    [Fact]
    public void Each_draw_gets_the_few_lights_that_reach_it_deepest_first_and_a_far_level_of_detail()
    {
        var lamps = new List<Light>();
        // Two more lamps than a draw can hold, so some have to be left out. The ranges grow with
        // the distance from "lit".
        for (int i = 0; i < DrawList.LightsPerDraw + 2; i++)
        {
            var go = new GameObject($"lamp {i}");
            go.Transform.Position = new Vector3(i * 1.5f, 2, 10);
            var l = go.AddComponent<Light>();
            l.Range = 4f + i;
            lamps.Add(l);
        }
        var far = new GameObject("far lamp");
        // In view but 50 away from "lit" with a range of 5: it counts among the listed lights and
        // must not be chosen for the draw.
        far.Transform.Position = new Vector3(0, 2, 60);
        far.AddComponent<Light>().Range = 5f;
        var lit = Put("lit", new Vector3(0, 0, 10), null);
        var glow = Put("glow", new Vector3(0.5f, 0, 10), new Material("glow") { Unlit = true });
        var small = MeshBuilder.CreateBox(Vector3.One * 0.5f, Color.White);
        // From 30 on the small mesh is drawn, and from 50 on, where the mesh is null, nothing at
        // all.
        lit.Lods = [new MeshLod(30f, small), new MeshLod(50f, null)];
        Build();

        Assert.Equal(DrawList.LightsPerDraw + 3, list.LightCount);
        var item = Item("lit");
        var chosen = new List<string>();
        for (int k = 0; k < DrawList.LightsPerDraw; k++)
        {
            // The light indices are packed into one number, 8 bits each with the first choice
            // lowest: k = 1 reads bits 8 to 15. 0xFF marks an empty place and must not be used as
            // an index.
            ulong index = (item.Lights >> (8 * k)) & 0xFF;
            if (index != 0xFF) chosen.Add(list.Light((int)index).GameObject.Name);
        }
        Assert.Equal(DrawList.LightsPerDraw, chosen.Count);
        Assert.DoesNotContain("far lamp", chosen);
        Assert.Equal("lamp 0", chosen[0]);
        Assert.Equal(DrawList.NoLights, Item("glow").Lights);
        Assert.Same(Cube, item.Mesh);

        // "lit" stands at z = 10, so it is now 40 away, between the two steps; at z = -50 the
        // distance is 60 and it vanishes.
        camera.Transform.Position = new Vector3(0, 0, -30);
        Build();
        Assert.Same(small, Item("lit").Mesh);
        camera.Transform.Position = new Vector3(0, 0, -50);
        Build();
        Assert.DoesNotContain("lit:default", Opaque());
    }

    /// <summary>
    /// Returns the first item of that name, so for an object with several sub-meshes the others are
    /// not seen. A missing name throws, which fails the test with a clear message.
    /// </summary>
    private DrawItem Item(string name)
    {
        for (int i = 0; i < list.OpaqueCount; i++)
            if (list.Opaque(i).Renderer!.GameObject.Name == name) return list.Opaque(i);
        throw new InvalidOperationException(name + " is not listed");
    }

    [Fact]
    public void Render_settings_are_per_scene()
    {
        host.Scenes.Register("night", () => RenderSettings.FogDensity = 0.07f);
        // This scene sets nothing, so a fog density left from "night" would show up here.
        host.Scenes.Register("plain", () => { });
        host.Scenes.LoadScene("night");
        host.Step();
        Assert.Equal(0.07f, RenderSettings.FogDensity);
        host.Scenes.LoadScene("plain");
        host.Step();
        // Compared with a fresh RenderEnvironment instead of a fixed number, so the test still
        // holds if the default changes.
        Assert.Equal(new RenderEnvironment().FogDensity, RenderSettings.FogDensity);
    }
}
