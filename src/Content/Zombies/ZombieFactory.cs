using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Zombie templates: an inactive root (so the template never fights) with the zombie's behaviour, agent,
/// body collider and scream, and the animated model under it. Copies are activated by the director.
/// </summary>
public sealed class ZombieFactory
{
    private readonly Dictionary<ZombieKind, (AnimatorController Controller, ZombieRig.Looks Looks, ZombieRig.Body Body)> kinds = new();
    private readonly AudioClip? scream;

    public ZombieFactory(AudioClip? scream) => this.scream = scream;

    public GameObject CreateTemplate(ZombieKind kind, Transform spawnPoint)
    {
        if (!kinds.TryGetValue(kind, out var shared))
        {
            var looks = ZombieRig.MakeLooks(kind, kinds.Count);
            shared = (ZombieClips.BuildController(kind), looks, ZombieRig.MakeBody(kind, looks));
            kinds[kind] = shared;
        }

        var root = new GameObject("Zombie " + kind.Name, spawnPoint) { Tag = "Zombie", Layer = Layers.Zombie };
        root.SetActive(false);

        var model = ZombieRig.Build(root.Transform, kind, shared.Looks, shared.Body, out var head);
        var animator = model.AddComponent<Animator>();
        animator.Controller = shared.Controller;
        var relay = model.AddComponent<ZombieAnimationHandler>();

        var shirt = model.Transform.Find("Hips/Spine/Chest")!.GameObject.AddComponent<RandomMaterial>();
        shirt.materials = shared.Looks.Shirts;
        var trousers = model.Transform.Find("Hips")!.GameObject.AddComponent<RandomMaterial>();
        trousers.materials = shared.Looks.Trousers;

        head.GameObject.Tag = "Head";
        head.GameObject.Layer = Layers.Zombie;
        var headCollider = head.GameObject.AddComponent<SphereCollider>();
        headCollider.Radius = 0.19f * kind.HeadSize;
        headCollider.Center = new Vector3(0, 0.14f * kind.HeadSize, 0.02f);

        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f * kind.Bulk * kind.Scale;
        body.Height = 1.45f * kind.Scale;
        body.Center = new Vector3(0, 0.78f * kind.Scale, 0);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f * kind.Bulk;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 240f;
        agent.StoppingDistance = 1.5f;

        var enemy = root.AddComponent<Enemy>();
        enemy.EnemyNames = EnemyNames.Zombie;
        enemy.anim = animator;
        enemy.zombieSpeed = kind.Speed;
        enemy.zombieHealth = kind.Health;
        enemy.attackDamage = kind.Damage;
        enemy.attackCooldown = kind.AttackCooldown;
        // Zombies come from the ends of streets, well beyond the default ten metres.
        enemy.detectionRadius = 55f;
        relay.enemy = enemy;

        if (scream is not null)
        {
            var voice = root.AddComponent<AudioSource>();
            voice.Clip = scream;
            voice.Loop = true;
            voice.SpatialBlend = 1f;
            voice.MinDistance = 2f;
            voice.MaxDistance = 40f;
            voice.Pitch = kind == ZombieKind.Brute ? 0.8f : kind == ZombieKind.Runner ? 1.2f : 1f;
            // Every activation starts the moan, a prepared copy's first real one too (its Start ran ahead).
            voice.PlayOnAwake = true;
            enemy.screamSource = voice;
        }
        return root;
    }
}
