using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// On a level's root, first of its components: places the waves (spawn points with their zombie
/// templates, the boss's lair, the walk's waypoints) and hands them to the director the first time the
/// level is switched on, so a scene that holds every level only builds the one played. Its Awake comes
/// before the director's, the navigation's and the wave preparation's hooks.
/// </summary>
public sealed class LevelWaves : Component
{
    public LevelPlan? plan;
    public ZombieFactory? zombies;
    public bool built;

    protected override void Awake() => Build();

    /// <summary>Places the waves now if they are not yet (also for a root that is never shown).</summary>
    public void Build()
    {
        if (built || plan == null || zombies == null) return;
        var director = GetComponent<LevelManager>();
        if (director == null) return;
        built = true;
        director.waves = new LevelManager.Wave[plan.Waves.Length];
        // Zombies face back down the street, towards where the player comes from.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // One template per kind, which every spawn point of the kind links to (a link is copied as its
        // template standing at the link's place): a full zombie under each point would double the load.
        var holder = new GameObject("Zombie templates", Transform);
        holder.SetActive(false);
        var kinds = new Dictionary<ZombieKind, GameObject>();
        for (int w = 0; w < plan.Waves.Length; w++)
        {
            var wavePlan = plan.Waves[w];
            var waveRoot = new GameObject($"Wave {w + 1}", Transform);
            var spawns = new Transform?[wavePlan.Spawns.Length + (wavePlan.Boss ? 1 : 0)];
            for (int s = 0; s < wavePlan.Spawns.Length; s++)
            {
                var point = new GameObject($"Spawn {s + 1}", waveRoot.Transform);
                point.Transform.LocalPosition = wavePlan.Spawns[s].Position;
                point.Transform.LocalRotation = facing;
                Link(KindTemplate(wavePlan.Spawns[s].Kind), point.Transform);
                spawns[s] = point.Transform;
            }
            if (wavePlan.Boss)
            {
                // The boss comes with the wave from further off, and slower: it closes the wave.
                var lair = new GameObject("Boss", waveRoot.Transform);
                lair.Transform.LocalPosition = wavePlan.BossEntry;
                lair.Transform.LocalRotation = facing;
                Link(KindTemplate(wavePlan.BossKind!), lair.Transform);
                spawns[^1] = lair.Transform;
            }
            // Some of a wave's zombies come later; its boss when the wave says.
            var delays = new float[spawns.Length];
            for (int s = 0; s < wavePlan.Spawns.Length; s++) delays[s] = wavePlan.Spawns[s].Delay;
            if (wavePlan.Boss) delays[^1] = wavePlan.BossDelay;
            // Met on the way: points set off as the walking player nears each ambush's trigger.
            var ambushes = new LevelManager.Ambush[wavePlan.Ambushes.Length];
            for (int a = 0; a < ambushes.Length; a++)
            {
                var met = wavePlan.Ambushes[a];
                var trigger = new GameObject($"Ambush {a + 1}", waveRoot.Transform);
                trigger.Transform.LocalPosition = met.When;
                var points = new Transform?[met.Spawns.Length];
                for (int s = 0; s < met.Spawns.Length; s++)
                {
                    var point = new GameObject($"Spawn {s + 1}", trigger.Transform);
                    point.Transform.Position = Transform.Position + met.Spawns[s].Position;
                    point.Transform.LocalRotation = facing;
                    Link(KindTemplate(met.Spawns[s].Kind), point.Transform);
                    points[s] = point.Transform;
                }
                ambushes[a] = new LevelManager.Ambush
                {
                    trigger = trigger.Transform,
                    spawnPoints = points,
                    delay = met.Spawns.Length > 0 ? met.Spawns[0].Delay : 0f,
                    rise = met.Rise,
                };
            }
            var waypoints = new Transform?[wavePlan.Waypoints.Length];
            for (int p = 0; p < waypoints.Length; p++)
            {
                var wp = new GameObject($"Waypoint {p + 1}", waveRoot.Transform);
                wp.Transform.LocalPosition = wavePlan.Waypoints[p];
                waypoints[p] = wp.Transform;
            }
            director.waves[w] = new LevelManager.Wave
            {
                zombieSpawnPoints = spawns, waypoints = waypoints, spawnDelays = delays, ambushes = ambushes, walkSpeed = wavePlan.WalkSpeed,
            };
        }
        SetPieces.Build(Transform, plan, director);

        GameObject KindTemplate(ZombieKind kind)
        {
            if (!kinds.TryGetValue(kind, out var template)) kinds[kind] = template = zombies!.CreateTemplate(kind, holder.Transform);
            return template;
        }
    }

    private static void Link(GameObject template, Transform point)
    {
        var link = new GameObject(template.Name, point);
        link.SetActive(false);
        link.AddComponent<TemplateLink>().Template = template;
    }
}
