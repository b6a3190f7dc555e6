using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Weapons;

/// <summary>A headless host at 60 frames per second with helpers to make guns, projectiles and zombies.</summary>
public sealed class WeaponFixture : IDisposable
{
    public HostScope Scope { get; } = new(new HostOptions { FrameTime = 1f / 60f });

    public WeaponFixture()
    {
        Spawner.spawner = null;
        HitmarkerManager.Instance = null;
        CurrencyManager.Instance = null;
        Data.PlayerCoins = 0;
    }

    public HeadlessHost Host => Scope.Host;

    public CaptureLogSink Log => Scope.Capture;

    public int Count(string line) => Log.Lines.Count(l => l == line);

    public void Dispose() => Scope.Dispose();

    /// <summary>A gun on its own object; <paramref name="tune"/> runs before the gun wakes.</summary>
    public UniversalGun Gun(Action<UniversalGun>? tune = null, GameObject? projectile = null)
    {
        var go = new GameObject("Gun");
        go.SetActive(false);
        var gun = go.AddComponent<UniversalGun>();
        gun.bullet = [projectile];
        tune?.Invoke(gun);
        go.SetActive(true);
        return gun;
    }

    /// <summary>A plain template that counts as a launched projectile.</summary>
    public static GameObject Marker(string name = "Shot")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public Spawner Pools(params (GameObject Template, int Size)[] pools)
    {
        var go = new GameObject("Spawner");
        go.SetActive(false);
        var s = go.AddComponent<Spawner>();
        s.caches = pools.Select(p => new Spawner.ObjectCache { template = p.Template, cacheSize = p.Size }).ToArray();
        go.SetActive(true);
        return s;
    }

    /// <summary>A zombie: root tagged "Zombie" with a capsule and an Enemy, a head child tagged "Head" with a sphere.</summary>
    public static Enemy Zombie(Vector3 at, float health = 100f)
    {
        var root = new GameObject("Zombie") { Tag = "Zombie" };
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.5f;
        capsule.Center = new Vector3(0, 0.75f, 0);
        var head = new GameObject("Head", root.Transform) { Tag = "Head" };
        head.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.2f;
        var e = root.AddComponent<Enemy>();
        e.EnemyNames = EnemyNames.Zombie;
        e.zombieHealth = health;
        e.Enabled = false; // no chasing: these zombies only take hits
        return e;
    }

    public static GameObject Wall(Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject("Wall") { IsStatic = true, Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
