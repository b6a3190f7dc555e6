using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Prepares, while the level loads, a copy of every zombie its waves will spawn (<see cref="EngineObject.PrepareCopies"/>),
/// and of the coin effects its kills pay with, so that spawning a wave or paying a kill in the middle of the
/// fight only activates objects that already exist. It sits
/// on the level root after the navigation (the copies need the baked surface) and before the director.
/// </summary>
public sealed class WavePreparation : Component
{
    protected override void Start()
    {
        var director = GetComponent<LevelManager>();
        if (director == null) return;
        var templates = new List<GameObject>();
        foreach (var wave in director.waves)
        {
            foreach (var point in wave.zombieSpawnPoints)
                if (point != null && point.ChildCount > 0) templates.Add(point.GetChild(0).GameObject);
            // Those met on the way too.
            foreach (var ambush in wave.ambushes)
                foreach (var point in ambush.spawnPoints)
                    if (point != null && point.ChildCount > 0) templates.Add(point.GetChild(0).GameObject);
        }
        // All at once: by the last wave every zombie of the level is out (the dead stay on the ground).
        PrepareCopies(templates.ToArray());
        LevelManager.activeZombies.EnsureCapacity(templates.Count);

        // Each kill pays once with a flying coin (a headshot's bonus shows the wallet's own effect): a coin
        // effect copy for each and a few to spare (the director makes the balances' texts, its harder waves' too).
        var wallet = CurrencyManager.Instance;
        if (wallet != null && wallet.coinEffectPrefab != null)
        {
            var coins = new GameObject[templates.Count + 8];
            Array.Fill(coins, wallet.coinEffectPrefab);
            PrepareCopies(coins);
        }
        LogLines.PrepareCounts(0, 1, templates.Count + 1); // the kill counter's

        // The director's and the walk's log lines, and the walk's queue, for every wave and waypoint.
        var mover = FindObjectOfType<PlayerMovementController>();
        int longest = 0;
        for (int i = 0; i < director.waves.Length; i++)
        {
            LogLines.SpawningWave(i + 1);
            var waypoints = director.waves[i].waypoints;
            longest = Math.Max(longest, waypoints.Length);
            foreach (var w in waypoints)
                if (w != null) LogLines.MovingTo(w.Position);
        }
        if (mover != null) mover.waypointQueue.EnsureCapacity(longest);

        PrepareDamageLines(templates);

        PrepareHoles(GameObject);
    }

    /// <summary>A hole sticks to the surface it was shot into, which holds it as a child: room for every hole, on every surface of the place under <paramref name="place"/>, now.</summary>
    public static void PrepareHoles(GameObject place)
    {
        if (WeaponEffects.Current is not { } effects) return;
        foreach (var c in place.GetComponentsInChildren<Collider>())
            if (c.GameObject.Layer == Layers.Level) HitTransform(c).EnsureChildCapacity(effects.HolePool);
    }

    // "Zombie took damage: N" for the values a fight logs, made before it: what each gun's shot does
    // (a pooled shot keeps the halving of every ricochet, so its halves too), the bat's blow and a head
    // trigger's, an armoured head's share of each, and what a head kill takes of a zombie's health after
    // a run of whole shots or blows of one kind, and every whole number up to its health (what any mix of
    // whole-numbered hits and their halvings down to whole numbers leaves).
    public static void PrepareDamageLines(IEnumerable<GameObject> templates)
    {
        if (WeaponEffects.Current is not { } effects) return;
        var healths = new HashSet<(float Health, float Body, float Head)>();
        foreach (var t in templates)
            if (TemplateLink.Resolve(t).GetComponent<Enemy>() is { } e) healths.Add((e.zombieHealth, e.bodyDamageFactor, e.headHitFactor));
        var whole = new List<float> { BatWeapon.BlowDamage, HeadHit.Damage };
        foreach (var projectile in effects.Projectiles)
            if (projectile.GetComponent<UniversalBullet>() is { } shot && shot.damage > 0f) whole.Add(shot.damage);
        foreach (var (health, _, head) in healths)
            if (head <= 0f)
                for (int left = 0; left <= health && left < 4096; left++) LogLines.TookDamage(left);
        foreach (float blow in whole)
        {
            for (float d = blow, n = 0; n < 12; d *= 0.5f, n++)
            {
                LogLines.TookDamage(d);
                foreach (var (_, _, head) in healths)
                    if (head > 0f) LogLines.TookDamage(d * head);
            }
            foreach (var (health, body, _) in healths)
            {
                float step = blow * body;
                if (!(step > 0f)) continue;
                int hits = 0;
                for (float left = health; left > 0f && hits < 64; left -= step, hits++) LogLines.TookDamage(left);
            }
        }
    }

    private static Transform HitTransform(Collider c) => c.AttachedRigidbody is { } body ? body.Transform : c.Transform;
}
