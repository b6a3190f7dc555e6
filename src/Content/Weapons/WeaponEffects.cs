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

    /// <summary>A pump gun's spent shell: red plastic on a brass head, bigger than a hull.</summary>
    public required Rigidbody Shell { get; init; }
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
    public const float BurstLife = 1.6f;

    /// <summary>Rays hit the level and the zombies only: not the player, effects, or the generated head triggers.</summary>
    public static int ShotMask => (1 << Layers.Level) | (1 << Layers.Zombie);

    public static WeaponEffects Build(WeaponSounds sounds)
    {
        var root = new GameObject("WeaponTemplates");
        var marks = new GameObject("Marks");
        var blood = MarkPool(marks.Transform, "Blood", 0.35f, 0.8f,
            [ContentTextures.Get("textures/effects/blood-splat-0.png"), ContentTextures.Get("textures/effects/blood-splat-1.png"), ContentTextures.Get("textures/effects/blood-splat-2.png")]);
        var holePreset = GameContent.Current.Decals["bullet-hole"];
        var holeMarks = MarkPool(marks.Transform, "Holes", holePreset.Size.X * 0.85f, holePreset.Size.X * 1.15f, [ContentTextures.Get(holePreset.Texture)]);
        var flesh = FleshImpactTemplate(root.Transform);
        flesh.AddComponent<BloodSplatter>().pool = blood;
        var metal = MetalImpactTemplate(root.Transform);
        var hole = HoleTemplate(root.Transform);
        hole.AddComponent<LastingMark>().pool = holeMarks;
        var hull = HullTemplate(root.Transform);
        var shell = ShellTemplate(root.Transform);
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
        caches.Add(new Spawner.ObjectCache { template = shell.GameObject, cacheSize = 8 });
        caches.Add(new Spawner.ObjectCache { template = flesh, cacheSize = (int)MathF.Ceiling(fastest * ImpactLife * 1.5f) + 4 });
        caches.Add(new Spawner.ObjectCache { template = metal, cacheSize = (int)MathF.Ceiling(fastest * ImpactLife * 1.5f) + 4 });
        int holes = (int)MathF.Ceiling(fastest * GameContent.Current.Decals["bullet-hole"].Life * 1.3f) + 4;
        caches.Add(new Spawner.ObjectCache { template = hole, cacheSize = holes });
        // No more heads burst than the fastest gun's shots can take, however packed the crowd.
        caches.Add(new Spawner.ObjectCache { template = burst, cacheSize = (int)MathF.Ceiling(fastest * BurstLife) + 4 });
        caches.Add(new Spawner.ObjectCache { template = splash, cacheSize = (int)MathF.Ceiling(fastest * ImpactLife) + 4 });
        spawner.caches = caches.ToArray();
        spawnerObject.SetActive(true);
        // Each impact sounds from a pooled point source for as long as its clip: made now, not at the first shots.
        float longest = 0f;
        foreach (var clip in sounds.FleshImpact) longest = MathF.Max(longest, clip.Length);
        foreach (var clip in sounds.MetalImpact) longest = MathF.Max(longest, clip.Length);
        // A gun's casings land from them too, a moment after each shot (up to eight waiting per gun).
        float shotsPerSecond = 0f;
        for (int i = 0; i < allStats.Length; i++) shotsPerSecond = MathF.Max(shotsPerSecond, 1f / MathF.Max(allStats[i].FireRate, 1f / 60f));
        float casing = MathF.Max(sounds.Casings.LongestLength, sounds.Shells.LongestLength);
        int casings = (int)MathF.Ceiling(shotsPerSecond * casing * 1.5f) + 8;
        AudioSystem.Of(Runtime.Current).ReservePointSources((int)MathF.Ceiling(fastest * longest * 1.5f) + 4 + casings);

        var effects = new WeaponEffects
        {
            Projectiles = projectiles, Hull = hull, Shell = shell, FleshImpact = flesh, MetalImpact = metal, Hole = hole,
            HeadBurst = burst, HeadSplash = splash, Spawner = spawner, HolePool = holes,
        };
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

    private static Rigidbody ShellTemplate(Transform parent)
    {
        var go = new GameObject("Shell", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder()
            .Cylinder(new Vector3(0f, 0.008f, 0f), 0.0105f, 0.05f, new Color(0.62f, 0.1f, 0.08f), 8)
            .Cylinder(new Vector3(0f, -0.02f, 0f), 0.011f, 0.012f, Palette.Gold, 8)
            .Build("spent-shell");
        r.Material = new Material(Color.White, "spent-shell");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.021f, 0.062f, 0.021f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.02f;
        go.AddComponent<ReturnToPool>().after = HullLife;
        return body;
    }

    private static GameObject FleshImpactTemplate(Transform parent)
    {
        var go = new GameObject("Flesh Impact", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        // Flesh impacts face along the flight: the spray goes back towards the shooter as well as through.
        Preset("blood-spray").Apply(go.AddComponent<ParticleSystem>());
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
        Preset("impact-dust").Apply(puffGo.AddComponent<ParticleSystem>());
        var sparkGo = new GameObject("Sparks", puffGo.Transform);
        Preset("impact-sparks").Apply(sparkGo.AddComponent<ParticleSystem>());
        go.AddComponent<ReturnToPool>().after = ImpactLife;
        return go;
    }

    private static ParticlePreset Preset(string name) => GameContent.Current.Particles[name];

    private static void Burst(Transform parent, string name, string preset)
        => Preset(preset).Apply(new GameObject(name, parent).AddComponent<ParticleSystem>());

    private static GameObject HeadBurstTemplate(Transform parent)
    {
        var go = new GameObject("Head Burst", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        Burst(go.Transform, "Spray", "head-burst-spray");
        Burst(go.Transform, "Chunks", "head-burst-chunks");
        Burst(go.Transform, "Mist", "head-burst-mist");
        go.AddComponent<ReturnToPool>().after = BurstLife;
        return go;
    }

    private static GameObject HeadSplashTemplate(Transform parent)
    {
        var go = new GameObject("Head Splash", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        // Made for a giant's head: big enough to read from where the player stands.
        Burst(go.Transform, "Spray", "head-splash-spray");
        Burst(go.Transform, "Embers", "head-splash-embers");
        go.AddComponent<ReturnToPool>().after = ImpactLife;
        return go;
    }

    // The hole the spawner hands out only marks where one goes: the pool of holes keeps it for the fight.
    private static GameObject HoleTemplate(Transform parent)
    {
        var go = new GameObject("Bullet Hole", parent) { Layer = Layers.Effects };
        go.SetActive(false);
        go.AddComponent<ReturnToPool>().after = GameContent.Current.Decals["bullet-hole"].Life;
        return go;
    }

    /// <summary>Marks kept for the fight, the oldest going first; as many as the highest video quality shows.</summary>
    private static DecalPool MarkPool(Transform parent, string name, float smallest, float largest, Texture2D[] looks)
    {
        var go = new GameObject(name, parent) { Layer = Layers.Effects };
        go.SetActive(false);
        var pool = go.AddComponent<DecalPool>();
        pool.Capacity = QualityPreset.High.MaxDecals;
        pool.SizeRange = new Vector2(smallest, largest);
        var materials = new Material[looks.Length];
        for (int i = 0; i < looks.Length; i++) materials[i] = new Material(name.ToLowerInvariant() + "-mark-" + i) { Texture = looks[i], Blend = BlendMode.Transparent };
        pool.Materials = materials;
        go.SetActive(true);
        return pool;
    }
}
