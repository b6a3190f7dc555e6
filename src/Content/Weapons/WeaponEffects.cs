using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The templates the guns and projectiles spawn (a projectile per gun, the brass hull, flesh and
/// hard-surface impacts, the hole decal) and the scene's spawner with a pool for each. Pool sizes cover
/// the fastest gun's sustained fire for the longest life of each kind, so the pools never run dry.
/// </summary>
public sealed class WeaponEffects
{
    public required GameObject[] Projectiles { get; init; }
    public required Rigidbody Hull { get; init; }
    public required GameObject FleshImpact { get; init; }
    public required GameObject MetalImpact { get; init; }
    public required GameObject Hole { get; init; }

    /// <summary>How many holes can be on show at once: a surface they stick to has room for them all.</summary>
    public int HolePool { get; init; }

    /// <summary>A killing headshot: blood, bone and a red mist where the head was.</summary>
    public required GameObject HeadBurst { get; init; }

    /// <summary>A head hit that does not kill (the boss's weak point): a splash of blood and embers.</summary>
    public required GameObject HeadSplash { get; init; }

    public required Spawner Spawner { get; init; }

    /// <summary>The effects of the scene that built them last; gone (engine null) with that scene.</summary>
    public static WeaponEffects? Current { get; private set; }

    public const float ProjectileLife = 1.2f;
    public const float HullLife = 1.5f;
    public const float ImpactLife = 1f;
    public const float HoleLife = 6f;
    public const float BurstLife = 1.6f;
    public const float SplatLife = 12f;

    /// <summary>Blood splats on show at once, at most: the oldest go back to the pool first.</summary>
    public const int SplatPool = 32;

    /// <summary>Rays hit the level and the zombies only: not the player, effects, or the generated head triggers.</summary>
    public static int ShotMask => (1 << Layers.Level) | (1 << Layers.Zombie);

    public static WeaponEffects Build(WeaponSounds sounds)
    {
        var root = new GameObject("WeaponTemplates");
        var splats = new GameObject[3];
        for (int i = 0; i < splats.Length; i++) splats[i] = SplatTemplate(root.Transform, i);
        var flesh = FleshImpactTemplate(root.Transform);
        flesh.AddComponent<BloodSplatter>().splats = splats;
        var metal = MetalImpactTemplate(root.Transform);
        var hole = HoleTemplate(root.Transform);
        var hull = HullTemplate(root.Transform);
        var burst = HeadBurstTemplate(root.Transform);
        var splash = HeadSplashTemplate(root.Transform);

        var allStats = GameContent.Current.Weapons;
        var projectiles = new GameObject[allStats.Length];
        for (int i = 0; i < allStats.Length; i++)
            projectiles[i] = ProjectileTemplate(root.Transform, allStats[i], i, sounds, flesh, metal, hole);

        var spawnerObject = new GameObject("Spawner");
        // The pools are made when the spawner wakes: configure it inactive, then wake it.
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<Spawner>();
        var caches = new List<Spawner.ObjectCache>();
        for (int i = 0; i < allStats.Length; i++)
        {
            // Shots in flight at once: shots per second × pellets × life, with room to spare.
            float perSecond = allStats[i].Pellets / MathF.Max(allStats[i].FireRate, 1f / 60f);
            int size = (int)MathF.Ceiling(perSecond * ProjectileLife * 1.5f) + 4;
            caches.Add(new Spawner.ObjectCache { template = projectiles[i], cacheSize = size });
        }
        float fastest = 0f;
        for (int i = 0; i < allStats.Length; i++)
            fastest = MathF.Max(fastest, allStats[i].Pellets / MathF.Max(allStats[i].FireRate, 1f / 60f));
        caches.Add(new Spawner.ObjectCache { template = hull.GameObject, cacheSize = 40 });
        caches.Add(new Spawner.ObjectCache { template = flesh, cacheSize = (int)MathF.Ceiling(fastest * ImpactLife * 1.5f) + 4 });
        caches.Add(new Spawner.ObjectCache { template = metal, cacheSize = (int)MathF.Ceiling(fastest * ImpactLife * 1.5f) + 4 });
        int holes = (int)MathF.Ceiling(fastest * HoleLife * 1.3f) + 4;
        caches.Add(new Spawner.ObjectCache { template = hole, cacheSize = holes });
        foreach (var splat in splats) caches.Add(new Spawner.ObjectCache { template = splat, cacheSize = SplatPool / splats.Length + 1 });
        // No more heads burst than the fastest gun's shots can take, however packed the crowd.
        caches.Add(new Spawner.ObjectCache { template = burst, cacheSize = (int)MathF.Ceiling(fastest * BurstLife) + 4 });
        caches.Add(new Spawner.ObjectCache { template = splash, cacheSize = (int)MathF.Ceiling(fastest * ImpactLife) + 4 });
        spawner.caches = caches.ToArray();
        spawnerObject.SetActive(true);
        // Each impact sounds from a pooled point source for as long as its clip: made now, not at the first shots.
        float longest = 0f;
        foreach (var clip in sounds.FleshImpact) longest = MathF.Max(longest, clip.Length);
        foreach (var clip in sounds.MetalImpact) longest = MathF.Max(longest, clip.Length);
        AudioSystem.Of(Runtime.Current).ReservePointSources((int)MathF.Ceiling(fastest * longest * 1.5f) + 4);

        var effects = new WeaponEffects
        {
            Projectiles = projectiles, Hull = hull, FleshImpact = flesh, MetalImpact = metal, Hole = hole,
            HeadBurst = burst, HeadSplash = splash, Spawner = spawner, HolePool = holes,
        };
        // Splats, holes and sprites upload with the scene's load, not at the first hit.
        RenderSystem.Of(Runtime.Current).Prepare(root);
        Current = effects;
        return effects;
    }

    private static GameObject ProjectileTemplate(Transform parent, WeaponStats stats, int index, WeaponSounds sounds, GameObject flesh, GameObject metal, GameObject hole)
    {
        var go = new GameObject("Projectile " + stats.Name, parent) { Layer = Layers.Effects };
        go.SetActive(false);
        // A short glowing streak; at 300 m/s it is seen for a frame or two, enough to read the shot.
        var streak = new GameObject("Streak", go.Transform);
        streak.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        var r = streak.AddComponent<MeshRenderer>();
        r.Mesh = TracerMesh;
        r.Material = TracerMaterial;
        var bullet = go.AddComponent<UniversalBullet>();
        bullet.speed = index == 4 ? 420f : 300f;
        bullet.life = ProjectileLife;
        bullet.emitTime = ProjectileLife;
        bullet.damage = stats.Damage;
        bullet.impactForce = 4f;
        bullet.bulletLayerMask = ShotMask;
        bullet.bulletFleshImpact = [flesh];
        bullet.bulletFleshSound = sounds.FleshImpact;
        bullet.bulletMetalImpact = [metal];
        bullet.bulletMetalHole = [hole];
        bullet.bulletMetalSound = sounds.MetalImpact;
        bullet.audioMinDistance = 2f;
        return go;
    }

    private static Mesh? tracerMesh;
    private static Mesh TracerMesh => tracerMesh ??= new MeshBuilder().Box(Vector3.Zero, new Vector3(0.012f, 0.012f, 1.2f), Color.White).Build("tracer");
    private static Material? tracerMaterial;
    private static Material TracerMaterial => tracerMaterial ??= new Material(new Color(1f, 0.85f, 0.5f, 0.8f), "tracer") { Blend = BlendMode.Additive, Unlit = true };

    private static Rigidbody HullTemplate(Transform parent)
    {
        var go = new GameObject("Hull", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.006f, 0.022f, Palette.Gold, 6).Build("hull");
        r.Material = new Material(new Color(0.85f, 0.65f, 0.3f), "brass") { Emissive = new Color(0.05f, 0.035f, 0.01f) };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.012f, 0.022f, 0.012f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.01f;
        go.AddComponent<ReturnToPool>().after = HullLife;
        return body;
    }

    private static GameObject FleshImpactTemplate(Transform parent)
    {
        var go = new GameObject("Flesh Impact", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var spray = go.AddComponent<ParticleSystem>();
        spray.Main.Loop = false;
        spray.Main.Duration = 0.15f;
        spray.Main.StartLifetime = new FloatRange(0.25f, 0.5f);
        spray.Main.StartSpeed = new FloatRange(1f, 3f);
        spray.Main.StartSize = new FloatRange(0.06f, 0.14f);
        // Brighter than dried blood, so a hit reads at thirty metres in the dark.
        spray.Main.StartColor = new ColorRange(new Color(0.45f, 0.02f, 0.02f, 0.95f), new Color(0.72f, 0.05f, 0.04f, 0.9f));
        spray.Main.GravityModifier = 1f;
        spray.Main.MaxParticles = 24;
        spray.Emission.RateOverTime = 0f;
        spray.Emission.Bursts = [new ParticleBurst(0f, 14, 20)];
        // Flesh impacts face along the flight: spray back towards the shooter as well as through.
        spray.Shape.Type = ParticleShapeType.Sphere;
        spray.Shape.Radius = 0.05f;
        spray.OverLifetime.EndColor = new Color(0.3f, 0f, 0f, 0f);
        spray.OverLifetime.EndSize = 1.6f;
        spray.Material = new Material("blood-spray") { Texture = ContentTextures.Get("textures/effects/blood-drop.png"), Blend = BlendMode.Transparent, Unlit = true };
        go.AddComponent<ReturnToPool>().after = ImpactLife;
        return go;
    }

    private static GameObject MetalImpactTemplate(Transform parent)
    {
        var go = new GameObject("Hard Impact", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        // The impact faces along the surface normal (its up axis); the cones emit along local +Z, so tip them up.
        var puffGo = new GameObject("Dust", go.Transform);
        puffGo.Transform.LocalRotation = Mathx.FromEuler(-90f, 0f, 0f);
        var dust = puffGo.AddComponent<ParticleSystem>();
        dust.Main.Loop = false;
        dust.Main.Duration = 0.15f;
        dust.Main.StartLifetime = new FloatRange(0.4f, 0.8f);
        dust.Main.StartSpeed = new FloatRange(0.3f, 0.9f);
        dust.Main.StartSize = new FloatRange(0.08f, 0.2f);
        dust.Main.StartColor = new Color(0.55f, 0.53f, 0.5f, 0.7f);
        dust.Main.MaxParticles = 16;
        dust.Emission.RateOverTime = 0f;
        dust.Emission.Bursts = [new ParticleBurst(0f, 6, 10)];
        dust.Shape.Angle = 35f;
        dust.OverLifetime.EndColor = new Color(1f, 1f, 1f, 0f);
        dust.OverLifetime.EndSize = 2f;
        dust.OverLifetime.Drag = 1.5f;
        var sparkGo = new GameObject("Sparks", puffGo.Transform);
        var sparks = sparkGo.AddComponent<ParticleSystem>();
        sparks.Main.Loop = false;
        sparks.Main.Duration = 0.1f;
        sparks.Main.StartLifetime = new FloatRange(0.15f, 0.35f);
        sparks.Main.StartSpeed = new FloatRange(2.5f, 5f);
        sparks.Main.StartSize = new FloatRange(0.02f, 0.04f);
        sparks.Main.StartColor = new Color(1f, 0.85f, 0.5f);
        sparks.Main.GravityModifier = 1f;
        sparks.Main.MaxParticles = 12;
        sparks.Emission.RateOverTime = 0f;
        sparks.Emission.Bursts = [new ParticleBurst(0f, 4, 8)];
        sparks.Shape.Angle = 50f;
        sparks.Material = new Material("sparks") { Texture = ContentTextures.Get("textures/effects/spark.png"), Blend = BlendMode.Additive, Unlit = true };
        go.AddComponent<ReturnToPool>().after = ImpactLife;
        return go;
    }

    private static ParticleSystem Burst(Transform parent, string name, int min, int max, FloatRange life, FloatRange speed, FloatRange size, ColorRange color, float gravity, Material material)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.1f;
        ps.Main.StartLifetime = life;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = gravity;
        ps.Main.MaxParticles = max;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts = [new ParticleBurst(0f, min, max)];
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.08f;
        ps.Material = material;
        return ps;
    }

    private static Material? bloodMaterial;
    private static Material BloodMaterial => bloodMaterial ??= new Material("blood") { Texture = Textures.SoftDot, Blend = BlendMode.Transparent, Unlit = true };

    private static GameObject HeadBurstTemplate(Transform parent)
    {
        var go = new GameObject("Head Burst", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var spray = Burst(go.Transform, "Spray", 34, 44, new FloatRange(0.5f, 1f), new FloatRange(1.5f, 4.5f), new FloatRange(0.06f, 0.16f),
            new ColorRange(new Color(0.32f, 0.01f, 0.01f, 0.95f), new Color(0.6f, 0.04f, 0.03f, 0.95f)), 1.2f, BloodMaterial);
        spray.OverLifetime.EndColor = new Color(0.3f, 0f, 0f, 0f);
        spray.OverLifetime.EndSize = 1.4f;
        var chunks = Burst(go.Transform, "Chunks", 8, 12, new FloatRange(0.6f, 1.1f), new FloatRange(2f, 4f), new FloatRange(0.05f, 0.09f),
            new ColorRange(new Color(0.45f, 0.42f, 0.35f), new Color(0.4f, 0.08f, 0.06f)), 1.8f,
            new Material("gore-chunks") { Texture = Textures.SoftDot, Blend = BlendMode.Transparent });
        chunks.OverLifetime.EndSize = 0.8f;
        var mist = Burst(go.Transform, "Mist", 5, 7, new FloatRange(0.6f, 1.2f), new FloatRange(0.2f, 0.6f), new FloatRange(0.35f, 0.55f),
            new ColorRange(new Color(0.45f, 0.02f, 0.02f, 0.55f), new Color(0.3f, 0.01f, 0.01f, 0.45f)), -0.05f, BloodMaterial);
        mist.OverLifetime.EndColor = new Color(0.25f, 0f, 0f, 0f);
        mist.OverLifetime.EndSize = 2.2f;
        mist.OverLifetime.Drag = 2f;
        go.AddComponent<ReturnToPool>().after = BurstLife;
        return go;
    }

    private static GameObject HeadSplashTemplate(Transform parent)
    {
        var go = new GameObject("Head Splash", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        // Made for a giant's head: big enough to read from where the player stands.
        var spray = Burst(go.Transform, "Spray", 16, 22, new FloatRange(0.35f, 0.7f), new FloatRange(1.5f, 3.5f), new FloatRange(0.1f, 0.2f),
            new ColorRange(new Color(0.35f, 0.01f, 0.01f, 0.95f), new Color(0.55f, 0.03f, 0.03f, 0.9f)), 1f, BloodMaterial);
        spray.OverLifetime.EndColor = new Color(0.3f, 0f, 0f, 0f);
        var embers = Burst(go.Transform, "Embers", 14, 20, new FloatRange(0.35f, 0.8f), new FloatRange(2f, 4.5f), new FloatRange(0.05f, 0.1f),
            new ColorRange(new Color(1f, 0.55f, 0.2f), new Color(1f, 0.8f, 0.4f)), 0.6f,
            new Material("embers") { Texture = Textures.SoftDot, Blend = BlendMode.Additive, Unlit = true });
        embers.OverLifetime.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        go.AddComponent<ReturnToPool>().after = ImpactLife;
        return go;
    }

    /// <summary>A blood splat on a wall or the road (its up axis along the surface's normal), one of the splat textures.</summary>
    private static GameObject SplatTemplate(Transform parent, int variant)
    {
        var go = new GameObject("Blood Splat " + variant, parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var d = go.AddComponent<Decal>();
        d.Material = new Material("blood-splat-" + variant) { Texture = ContentTextures.Get($"textures/effects/blood-splat-{variant}.png"), Blend = BlendMode.Transparent };
        float size = 0.55f + 0.15f * variant;
        d.Size = new Vector2(size, size);
        go.AddComponent<ReturnToPool>().after = SplatLife;
        return go;
    }

    private static GameObject HoleTemplate(Transform parent)
    {
        var go = new GameObject("Bullet Hole", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var d = go.AddComponent<Decal>();
        d.Material = new Material("bullet-hole") { Texture = EffectTextures.BulletHole(), Blend = BlendMode.Transparent };
        d.Size = new Vector2(0.12f, 0.12f);
        go.AddComponent<ReturnToPool>().after = HoleLife;
        return go;
    }
}
