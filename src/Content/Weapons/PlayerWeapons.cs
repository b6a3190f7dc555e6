using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The weapons in the player's view: a holder under the camera with the loadout manager, the five
/// firearms (each a swaying model with its clips, flash, light, particles and ejection port, and its gun
/// on the view's axis so shots go where the crosshair points), and the bat.
/// </summary>
public sealed class PlayerWeapons
{
    public required WeaponManager Manager { get; init; }
    public required UniversalGun[] Guns { get; init; }
    /// <summary>
    /// Same order as Guns: entry i is the object that is shown or hidden, and gun i sits on a child
    /// of it.
    /// </summary>
    public required GameObject[] Models { get; init; }
    public required BatWeapon Bat { get; init; }

    /// <summary>Where a gun's model rests in the holder: low and to the right.</summary>
    public static readonly Vector3 HoldAt = new(0.2f, -0.19f, 0.52f);

    /// <summary>The guns sit on the view's axis, a little ahead of the eye.</summary>
    public static readonly Vector3 AimAt = new(0f, 0f, 0.5f);

    public static PlayerWeapons Build(Transform view, WeaponSounds sounds, WeaponEffects effects)
    {
        var holderObject = new GameObject("WeaponHolder", view);
        holderObject.SetActive(false);
        holderObject.Layer = Layers.Player;
        var allStats = GameContent.Current.Weapons;
        var guns = new UniversalGun[allStats.Length];
        var models = new GameObject[allStats.Length];
        var records = new WeaponManager.Weapon?[allStats.Length];
        var ready = WeaponClips.Ready();
        var idle = WeaponClips.Idle();
        for (int i = 0; i < allStats.Length; i++)
        {
            guns[i] = BuildGun(holderObject.Transform, i, allStats[i], sounds, effects, ready, idle, out models[i]);
            records[i] = new WeaponManager.Weapon { weaponObject = models[i] };
        }

        var manager = holderObject.AddComponent<WeaponManager>();
        manager.AllweaponGuns = guns;
        manager.allWeapons = records;
        manager.weaponHolderTransform = holderObject.Transform;
        holderObject.SetActive(true);
        // The guns not carried out first wake now, not at their first swap in the fight.
        EngineObject.Prepare(models);

        var bat = BuildBat(view, sounds);
        holderObject.AddComponent<GunDip>().bat = bat;

        // A soft light over the shoulder, so the held gun reads against the night; its reach ends
        // well before the world does.
        var fill = new GameObject("ViewModelLight", view);
        fill.Transform.LocalPosition = new Vector3(-0.15f, 0.3f, 0.1f);
        var light = fill.AddComponent<Light>();
        light.Color = new Color(0.92f, 0.9f, 0.86f);
        light.Intensity = 1.3f;
        light.Range = 1.4f;
        light.Halo = 0f;
        return new PlayerWeapons { Manager = manager, Guns = guns, Models = models, Bat = bat };
    }

    private static UniversalGun BuildGun(Transform holder, int index, WeaponStats stats, WeaponSounds sounds, WeaponEffects effects,
        AnimatorController ready, AnimationClip idle, out GameObject weaponObject)
    {
        weaponObject = new GameObject(stats.Name, holder) { Layer = Layers.Player };
        weaponObject.SetActive(false);
        weaponObject.Transform.LocalPosition = HoldAt;
        weaponObject.AddComponent<WeaponSway>();
        var animator = weaponObject.AddComponent<Animator>();
        animator.Controller = ready;

        var raise = new GameObject("Raise", weaponObject.Transform);
        var model = WeaponModels.BuildModel(index, raise.Transform, hands: true);
        var anim = model.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        float kick = index == 2 || index == 4 ? 0.05f : 0.025f;
        // A gun with a pump racks it after every shot.
        anim.AddClip(model.Transform.Find("Pump") != null ? WeaponClips.PumpFire(stats.FireRate, kick) : WeaponClips.Fire(stats.FireRate, kick), "Fire");
        anim.AddClip(WeaponClips.Reload(stats.ReloadTime, WeaponModels.MagazineBase(index) - WeaponModels.SupportHand(index), shells: stats.Pellets > 1), "Reload");
        anim.AddClip(idle, "Idle");

        var tip = new GameObject("MuzzleTip", model.Transform);
        tip.Transform.LocalPosition = WeaponModels.MuzzleTip(index);
        var flashObject = new GameObject("Flash", tip.Transform);
        // The heavy guns throw a bigger flame.
        if (stats.Pellets > 1 || stats.Scope) flashObject.Transform.LocalScale = new Vector3(1.6f);
        var flash = flashObject.AddComponent<MeshRenderer>();
        flash.Mesh = FlashMesh;
        flash.Materials = [FlashMaterial, FlashSideMaterial];
        flash.Enabled = false;
        var light = tip.AddComponent<Light>();
        light.Color = new Color(1f, 0.78f, 0.42f);
        light.Intensity = 3f;
        light.Range = 7f;
        light.Enabled = false;
        var smoke = BuildMuzzleParticles(tip.Transform);

        var eject = new GameObject("Eject", model.Transform);
        eject.Transform.LocalPosition = WeaponModels.EjectPoint(index);
        eject.Transform.LocalRotation = Mathx.FromEuler(-30f, 80f, 0f);

        var aim = new GameObject("Aim", weaponObject.Transform);
        aim.Transform.LocalPosition = AimAt - HoldAt;
        var source = aim.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // The player's own gun: the loudest thing in the mix, the music ducking under it, the place answering.
        source.DucksMusic = true;
        source.ReverbSend = 0.55f;
        // Loudest, yet with room under the limiter for a burst, its echo and a zombie's roar together.
        source.Volume = 0.42f;
        var gun = aim.AddComponent<UniversalGun>();
        var bullets = new GameObject?[stats.Pellets];
        for (int p = 0; p < bullets.Length; p++) bullets[p] = effects.Projectiles[index];
        gun.bullet = bullets;
        gun.lightFlash = light;
        gun.muzzleFlash = flash;
        gun.particleEffect = smoke;
        gun.weaponAnimation = anim;
        var own = sounds.Gun(stats.Sounds);
        gun.shotNearSound = own.Shots.Next();
        gun.shotFarSound = own.Far;
        gun.emptySound = sounds.Empty;
        gun.reloadSound = own.ClipOut;
        var foley = aim.AddComponent<GunFoley>();
        foley.gun = gun;
        foley.sounds = own;
        foley.casings = own.Shells ? sounds.Shells : sounds.Casings;
        foley.swap = sounds.Swap;
        gun.burstMode = stats.Mode;
        gun.fireRate = stats.FireRate;
        gun.bulletsPerClip = stats.Clip;
        gun.bulletsLeft = stats.Clip;
        gun.clips = stats.Clips;
        gun.reloadTime = stats.ReloadTime;
        gun.baseInaccuracy = stats.BaseSpread;
        gun.inaccuracyIncreaseOverTime = stats.SpreadGrowth;
        gun.maximumInaccuracy = stats.MaxSpread;
        gun.throwPos = eject.Transform;
        // A pump gun throws red shells, the others brass.
        gun.emptyHull = own.Shells ? effects.Shell : effects.Hull;
        gun.hullSpeed = 1.6f;
        gun.hullTorque = 12f;
        if (stats.Scope) gun.scopeTexture = ScopeTexture;
        return gun;
    }

    private static GameObject BuildMuzzleParticles(Transform tip)
    {
        var go = new GameObject("MuzzleParticles", tip);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        GameContent.Current.Particles["muzzle-sparks"].Apply(ps);
        return go;
    }

    private static BatWeapon BuildBat(Transform view, WeaponSounds sounds)
    {
        var swing = WeaponClips.Swing();
        var batObject = new GameObject("Bat", view) { Layer = Layers.Player };
        batObject.SetActive(false);
        var hitBox = batObject.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        hitBox.Center = new Vector3(0f, 0f, 1.1f);
        hitBox.Size = new Vector3(1.4f, 1.6f, 1.6f);

        var model = new GameObject("BatModel", batObject.Transform);
        model.Transform.LocalPosition = new Vector3(-0.45f, -0.55f, 0.3f);
        model.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = WeaponModels.BatMesh();
        r.Materials = WeaponModels.MaterialsOf(r.Mesh);
        var anim = model.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(swing, "Fire");
        var whoosh = model.AddComponent<AudioSource>();
        whoosh.PlayOnAwake = false;
        whoosh.ReverbSend = 0.3f;

        var bat = batObject.AddComponent<BatWeapon>();
        var stats = GameContent.Current.Bat;
        bat.damage = stats.Damage;
        bat.swingDuration = stats.SwingDuration;
        bat.swingCooldown = stats.SwingCooldown;
        bat.hitForce = stats.HitForce;
        bat.hitBox = hitBox;
        bat.anim = anim;
        var batSounds = batObject.AddComponent<BatWhoosh>();
        batSounds.source = whoosh;
        batSounds.whoosh = sounds.Swing;
        batSounds.fleshHit = sounds.BatFlesh;
        batSounds.hardHit = sounds.BatHard;
        batObject.SetActive(true);
        // The swing's clip is bound to the bat, and its hit box given its body and shapes, now: not at the fight's first swing.
        AnimationSystem.Of(Runtime.Current).Prepare(batObject);
        PhysicsSystem.Of(Runtime.Current).Prepare(batObject);
        return bat;
    }

    /// <summary>
    /// Static, so it outlives a scene's weapons and is used by every gun; a change to the mesh or
    /// material of one flash shows on them all.
    /// </summary>
    private static Mesh? flashMesh;

    // Two crossed cards: a star seen from behind the gun, a tongue of fire from the side.
    private static Mesh FlashMesh
    {
        get
        {
            if (flashMesh is not null) return flashMesh;
            var b = new MeshBuilder();
            b.Add(MeshBuilder.CreateQuad(new Vector2(0.18f, 0.18f), Color.White), Matrix4x4.Identity);
            b.SubMesh = 1;
            b.Add(MeshBuilder.CreateQuad(new Vector2(0.09f, 0.24f), Color.White), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.1f));
            return flashMesh = b.Build("muzzle-flash");
        }
    }

    private static Material? flashMaterial, flashSideMaterial;

    private static Material FlashMaterial => flashMaterial ??= Flash("muzzle-flash", "textures/effects/muzzle-flash.png");

    private static Material FlashSideMaterial => flashSideMaterial ??= Flash("muzzle-flash-side", "textures/effects/muzzle-flash-side.png");

    private static Material Flash(string name, string texture) => new(name)
    {
        Texture = ContentTextures.Get(texture),
        Color = new Color(1f, 0.95f, 0.85f),
        Blend = BlendMode.Additive,
        Unlit = true,
        DoubleSided = true,
    };

    /// <summary>The marksman rifle's scope view: a black ring with a thin cross.</summary>
    public static Texture2D ScopeTexture => ContentTextures.Get("textures/ui/scope.png");
}
