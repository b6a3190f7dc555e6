/*
 * Lays out one small stage per effect in front of and on a wall. Build sets the light, the
 * positions and the camera, and each helper makes the meshes, materials and objects of its own
 * stage, with Solid as the shared way to place a mesh. Two components keep short effects
 * repeating: Blink switches the muzzle flash on and off, and Replay restarts the impact particles.
 * Nothing is prepared ahead, so the prepared argument is ignored, and GameContent.Current must
 * already hold the two impact presets.
 */
using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>
/// The renderer's effects side by side at night: a looping fire of additive particles, a dust puff with
/// child sparks bursting again and again, a muzzle flash (point light and additive card) blinking,
/// bullet holes and blood splats on a wall, and a glass box in front of a pillar.
/// </summary>
public sealed class EffectsSandbox : SceneDefinition
{
    public override string Name => "EffectsSandbox";

    public override void Build(object? prepared)
    {
        RenderSettings.AmbientColor = new Color(0.2f, 0.22f, 0.3f);
        RenderSettings.SkyColor = new Color(0.04f, 0.05f, 0.09f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = RenderSettings.SkyColor;
        RenderSettings.FogDensity = 0.03f;

        var moon = new GameObject("Moon");
        moon.Transform.Rotation = Mathx.FromEuler(45f, 25f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.6f, 0.68f, 0.88f);
        moonLight.Intensity = 0.8f;

        var ground = new MeshBuilder()
            .Plane(Vector3.Zero, new Vector2(40f, 40f), new Color(0.22f, 0.22f, 0.21f), subdivisions: 10)
            .Build("fx-ground");
        Solid("Ground", ground, Vector3.Zero);

        var wall = new MeshBuilder { ShadeJitter = 0.1f }
            .Box(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 0.4f), new Color(0.5f, 0.48f, 0.45f))
            .Build("fx-wall");
        var wallGo = Solid("Wall", wall, new Vector3(0f, 0f, 7f));

        BuildDecals(wallGo.Transform);
        BuildFire(new Vector3(-2.2f, 0f, 4.5f));
        // The wall is 0.4 deep around z = 7, so its front face is at 6.8 and the burst starts 0.05
        // in front of it.
        BuildImpactBurst(new Vector3(1.6f, 1.2f, 6.75f));
        BuildMuzzleFlash(new Vector3(-0.6f, 1.4f, 3.2f));
        BuildGlass(new Vector3(2.4f, 0f, 4f));

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 1.6f, -1f);
        cam.Transform.Rotation = Mathx.FromEuler(5f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 60f;
    }

    /// <summary>
    /// Marks the object static; the gun and the glass clear that flag after the call. The position
    /// is the mesh origin, which for the ground-standing meshes is the middle of the base.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static void BuildDecals(Transform wall)
    {
        // One material serves all the holes, so the texture is asked for once and not per decal.
        var hole = new Material("bullet-hole") { Texture = EffectTextures.BulletHole(), Blend = BlendMode.Transparent };
        var blood = new Material("blood-splat") { Texture = ContentTextures.Get("textures/effects/blood-splat-0.png"), Blend = BlendMode.Transparent };
        // The wall's front face looks at the camera (−Z); a decal's up axis goes onto that normal.
        var facing = Mathx.FromToRotation(Vector3.UnitY, -Vector3.UnitZ);
        // Offsets from the middle of the wall's base. The wall is 6 wide and 3 high, so keep x
        // within -3 to 3 and y within 0 to 3, less half a decal.
        Vector2[] holes = [new(-1.8f, 1.9f), new(-1.5f, 1.6f), new(-1.65f, 2.2f), new(-0.9f, 1.2f), new(0.3f, 2.3f), new(0.6f, 1.9f), new(2.2f, 0.8f)];
        for (int i = 0; i < holes.Length; i++)
        {
            var go = new GameObject($"Hole {i}");
            go.Transform.SetParent(wall, false);
            // -0.2 is half the wall's depth, which puts the decal on the front face. The offset is
            // added along world axes, so it fits only while the wall is not turned.
            go.Transform.Position = wall.Position + new Vector3(holes[i].X, holes[i].Y, -0.2f);
            // The right-hand turn applies first, about the decal's own up axis, and facing then
            // tips that axis onto the wall's normal. Each hole is thus rolled within the wall's
            // plane, by 0, 47, 94 degrees and so on; in the other order the decals would swing off
            // the surface.
            go.Transform.Rotation = facing * Mathx.FromEuler(0f, i * 47f, 0f);
            var d = go.AddComponent<Decal>();
            d.Material = hole;
            d.Size = new Vector2(0.22f, 0.22f);
        }
        var splat = new GameObject("Blood splat");
        splat.Transform.SetParent(wall, false);
        splat.Transform.Position = wall.Position + new Vector3(-0.4f, 1.1f, -0.2f);
        splat.Transform.Rotation = facing;
        var sd = splat.AddComponent<Decal>();
        sd.Material = blood;
        sd.Size = new Vector2(0.9f, 0.9f);
        sd.Offset = 0.003f;
    }

    private static void BuildFire(Vector3 at)
    {
        var barrel = new MeshBuilder()
            .Cylinder(new Vector3(0f, 0.45f, 0f), 0.35f, 0.9f, new Color(0.3f, 0.22f, 0.16f), segments: 10)
            .Build("fx-barrel");
        Solid("Barrel", barrel, at);

        var fire = new GameObject("Fire");
        // 0.9 is the barrel's height, so the flames start at its rim.
        fire.Transform.Position = at + new Vector3(0f, 0.9f, 0f);
        // Cones emit along local +Z; pitching up by 90 degrees points them at the sky.
        fire.Transform.Rotation = Mathx.FromEuler(-90f, 0f, 0f);
        var ps = fire.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.Main.StartSpeed = new FloatRange(0.6f, 1.4f);
        ps.Main.StartSize = new FloatRange(0.25f, 0.45f);
        ps.Main.StartRotation = new FloatRange(0f, 360f);
        ps.Main.StartColor = new ColorRange(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.8f, 0.3f));
        // With lifetimes of 0.5 to 0.9 s, about 42 particles are alive at a time (60 × 0.7).
        ps.Emission.RateOverTime = 60f;
        ps.Shape.Angle = 12f;
        ps.Shape.Radius = 0.22f;
        // Alpha falls to zero by the end of a particle's life, so it fades out and does not pop.
        ps.OverLifetime.EndColor = new Color(0.6f, 0.2f, 0.1f, 0f);
        ps.OverLifetime.EndSize = 0.3f;
        ps.Material = new Material("fire") { Texture = Textures.SoftDot, Blend = BlendMode.Additive, Unlit = true };

        // The parent is pitched, so local +Z is up: the light sits 0.5 above the rim, at y = 1.4.
        var glow = GameObject.Create("Fire light", fire.Transform, new Vector3(0f, 0f, 0.5f));
        var l = glow.AddComponent<Light>();
        l.Color = new Color(1f, 0.55f, 0.25f);
        l.Intensity = 1.6f;
        l.Range = 5f;
    }

    private static void BuildImpactBurst(Vector3 at)
    {
        var puff = new GameObject("Impact");
        puff.Transform.Position = at;
        // Cones emit along local +Z, so looking along -Z throws the dust off the wall towards the
        // camera.
        puff.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        // The game's own metal impact (the weapon effects' presets), replayed so it can be looked at.
        GameContent.Current.Particles["impact-dust"].Apply(puff.AddComponent<ParticleSystem>());
        // Replay looks up only the system on the parent, so the sparks must stay its child to be
        // restarted with it.
        var sparkGo = GameObject.Create("Sparks", puff.Transform, Vector3.Zero);
        GameContent.Current.Particles["impact-sparks"].Apply(sparkGo.AddComponent<ParticleSystem>());

        puff.AddComponent<Replay>().Interval = 1.2f;
    }

    private static void BuildMuzzleFlash(Vector3 at)
    {
        var gun = new MeshBuilder()
            .Box(new Vector3(0f, 0f, -0.25f), new Vector3(0.08f, 0.12f, 0.5f), new Color(0.12f, 0.12f, 0.13f))
            .Box(new Vector3(0f, -0.12f, -0.4f), new Vector3(0.06f, 0.16f, 0.08f), new Color(0.12f, 0.12f, 0.13f))
            .Build("fx-gun");
        var gunGo = Solid("Gun", gun, at);
        gunGo.IsStatic = false;

        // The gun's body spans z = -0.5 to 0, so the muzzle is at the local origin and the flash
        // sits 0.08 in front of it.
        var flash = GameObject.Create("Muzzle flash", gunGo.Transform, new Vector3(0f, 0f, 0.08f));
        var card = flash.AddComponent<MeshRenderer>();
        card.Mesh = MeshBuilder.CreateQuad(new Vector2(0.35f, 0.35f), Color.White);
        // The camera is behind the gun, and DoubleSided makes the card show whichever side it
        // turns that way.
        card.Material = new Material("muzzle-flash")
        {
            Texture = Textures.SoftDot,
            Color = new Color(1f, 0.9f, 0.6f),
            Blend = BlendMode.Additive,
            Unlit = true,
            DoubleSided = true,
        };
        var light = flash.AddComponent<Light>();
        light.Color = new Color(1f, 0.8f, 0.45f);
        light.Intensity = 3f;
        light.Range = 6f;
        var blink = gunGo.AddComponent<Blink>();
        blink.Light = light;
        blink.Flash = card;
    }

    private static void BuildGlass(Vector3 at)
    {
        var pillar = new MeshBuilder()
            .Box(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 0.4f), new Color(0.55f, 0.5f, 0.3f))
            .Build("fx-pillar");
        // Stands 1.2 behind the glass and is 2 high against the glass's 1.2, so its top shows
        // above the pane for comparison.
        Solid("Pillar", pillar, at + new Vector3(0f, 0f, 1.2f));
        var glassMesh = new MeshBuilder().Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.1f, 1.2f, 0.5f), Color.White).Build("fx-glass");
        var glass = Solid("Glass", glassMesh, at, new Material("glass") { Color = new Color(0.45f, 0.75f, 0.9f, 0.35f), Blend = BlendMode.Transparent });
        glass.IsStatic = false;
    }

    /// <summary>Shows the flash card and light for one frame in every few, like a gun firing.</summary>
    public sealed class Blink : Component
    {
        public Light? Light { get; set; }

        public MeshRenderer? Flash { get; set; }

        public float Interval { get; set; } = 0.15f;

        /// <summary>
        /// Game time from which the next flash is due; starting at 0, it lets the first update
        /// flash.
        /// </summary>
        private float next;

        /// <summary>
        /// Only the update that reaches the due time lights the flash, and the next one turns it
        /// off again. The next time counts from now, so a slow frame delays later flashes and
        /// doesn't cause a burst to catch up. At 60 frames per second, 0.15 s lights about one
        /// frame in nine or ten; an interval shorter than a frame would leave it on.
        /// </summary>
        protected override void Update()
        {
            bool on = Time.GameTime >= next;
            if (on) next = Time.GameTime + Interval;
            if (Light != null) Light.Enabled = on;
            if (Flash != null)
            {
                Flash.Enabled = on;
                // A random roll about the card's own normal keeps successive flashes from looking
                // alike.
                if (on) Flash.Transform.LocalRotation = Mathx.FromEuler(0f, 0f, Rng.Range(0f, 360f));
            }
        }
    }

    /// <summary>Plays its object's particle systems (with children) again every <see cref="Interval"/> seconds.</summary>
    public sealed class Replay : Component
    {
        public float Interval { get; set; } = 1f;

        private float next;

        protected override void Update()
        {
            if (Time.GameTime < next) return;
            // Set before the lookup, so an object without a particle system is tried again only
            // after a full interval.
            next = Time.GameTime + Interval;
            var ps = GetComponent<ParticleSystem>();
            if (ps != null) ps.Play();
        }
    }
}
