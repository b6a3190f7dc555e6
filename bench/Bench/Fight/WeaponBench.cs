using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Bench.Fight;

/// <summary>
/// The weapons' share of a frame, built from the game's own templates:
/// <list type="bullet">
/// <item><c>SustainedFire</c>: one 60 fps frame of an automatic gun held at 10 shots a second into a
/// crowd of 30 chasing zombies (hulls, impacts, impact sounds, hit marker, bullet label, HUD included).
/// Steady state should allocate nothing.</item>
/// <item><c>ProjectilesInFlight</c>: one frame of 500 projectiles, each stepped and casting its ray.</item>
/// <item><c>PooledSpawn</c> against <c>FreshCopy</c>: one spawn and destroy of the same impact template
/// through its pool, or as a new copy destroyed at the end of the frame (a frame is stepped every 64).</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class WeaponBench
{
    private const int SpawnsPerFrame = 64;
    private const int Flying = 500;

    private HeadlessHost host = null!;
    private GameObject impact = null!;
    private GameObject freshTemplate = null!;

    [GlobalSetup(Target = nameof(SustainedFire))]
    public void SetupFire()
    {
        host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 7 });
        Data.SelectedWeapon = 1;
        GameData.selectedWeaponIndices[0] = 1;
        GameData.selectedWeaponIndices[1] = 0;
        var ground = new GameObject("Ground") { IsStatic = true, Layer = Layers.Level };
        ground.Transform.Position = new Vector3(0, -0.25f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120, 0.5f, 120);
        new GameObject("Surface").AddComponent<NavMeshSurface>().Bake();

        var player = PlayerRig.Build();
        player.Health.maxHealth = int.MaxValue / 2;
        // A little below the horizon: body shots, so the crowd stays whole for the whole run.
        player.Camera.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
        var fight = FightWeapons.Build(player.Camera.Transform, player.Root, WeaponSounds.Prepare());
        var smg = fight.Weapons.Guns[1];
        smg.fireRate = 0.1f;
        // A clip that lasts 100 s of fire and clips without end: the label and reload paths stay real.
        smg.bulletsPerClip = smg.bulletsLeft = 999;
        smg.clips = int.MaxValue / 2;

        Engine.Physics.UseLayers(Layers.Table);
        var factory = new ZombieFactory(GameSounds.Prepare(null));
        var spawn = new GameObject("Spawn").Transform;
        var kinds = new[] { GameContent.Current.Kind("Shambler"), GameContent.Current.Kind("Brute"), GameContent.Current.Kind("Runner") };
        var templates = new GameObject[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            templates[k] = factory.CreateTemplate(kinds[k], spawn);
            templates[k].GetComponent<Enemy>()!.zombieHealth = float.MaxValue;
        }
        LevelManager.activeZombies.Clear();
        for (int i = 0; i < 30; i++)
        {
            float x = (i % 6 - 2.5f) * 1.2f;
            float z = 6f + (i / 6) * 1.5f;
            var copy = EngineObject.Instantiate(templates[i % kinds.Length], new Vector3(x, 0, z), Quaternion.Identity);
            copy.SetActive(true);
            LevelManager.activeZombies.Add(copy.GetComponent<Enemy>()!);
        }
        host.Step(2);
        fight.Hud.Fire.OnPointerDown(new PointerEventData());
        // Every pool has cycled and the crowd is at the player before measuring.
        host.Step(600);
        // The bullet label keeps the text of each count it has shown, so a clip's first emptying makes
        // one string per shot; a player's steady state is every clip after the first. Empty this big clip
        // once and wait for its reload.
        for (int guard = 0; smg.bulletsLeft > 0 && guard < 20000; guard++) host.Step();
        for (int guard = 0; smg.bulletsLeft == 0 && guard < 2000; guard++) host.Step();
    }

    [GlobalSetup(Target = nameof(ProjectilesInFlight))]
    public void SetupFlight()
    {
        host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 7 });
        var ground = new GameObject("Ground") { IsStatic = true, Layer = Layers.Level };
        ground.Transform.Position = new Vector3(0, -0.25f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 0.5f, 200);
        for (int i = 0; i < 20; i++)
        {
            var prop = new GameObject("Prop") { IsStatic = true, Layer = Layers.Level };
            prop.Transform.Position = new Vector3((i % 5 - 2) * 8f, 1f, 10f + (i / 5) * 8f);
            prop.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }
        var effects = WeaponEffects.Build(WeaponSounds.Prepare());
        var template = effects.Projectiles[1];
        var bullet = template.GetComponent<UniversalBullet>()!;
        // Slow and long-lived, climbing away from the props, so all 500 stay in flight for the whole run.
        bullet.speed = 0.5f;
        bullet.life = bullet.emitTime = 1e6f;
        for (int i = 0; i < Flying; i++)
        {
            var copy = EngineObject.Instantiate(template, new Vector3((i % 25 - 12) * 0.5f, 3f + (i / 25) * 0.5f, 0f), Mathx.FromEuler(-20f, (i % 7 - 3) * 10f, 0f));
            copy.SetActive(true);
        }
        host.Step(2);
    }

    [GlobalSetup(Targets = [nameof(PooledSpawn), nameof(FreshCopy)])]
    public void SetupSpawn()
    {
        host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 7 });
        var effects = WeaponEffects.Build(WeaponSounds.Prepare());
        impact = effects.MetalImpact;
        // The same object, unknown to every pool.
        freshTemplate = EngineObject.Instantiate(impact);
        freshTemplate.SetActive(false);
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SustainedFire() => host.Step();

    [Benchmark]
    public void ProjectilesInFlight() => host.Step();

    [Benchmark(OperationsPerInvoke = SpawnsPerFrame)]
    public void PooledSpawn()
    {
        for (int i = 0; i < SpawnsPerFrame; i++)
            Spawner.Destroy(Spawner.Spawn(impact, new Vector3(i, 0, 0), Quaternion.Identity));
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = SpawnsPerFrame)]
    public void FreshCopy()
    {
        for (int i = 0; i < SpawnsPerFrame; i++)
            Spawner.Destroy(Spawner.Spawn(freshTemplate, new Vector3(i, 0, 0), Quaternion.Identity));
        host.Step();
    }
}
