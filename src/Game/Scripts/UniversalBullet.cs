using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A projectile. It flies by itself (every frame) or as a rigid body (every physics step) and casts a
/// ray along the path it just travelled, so fast shots cannot pass through thin objects. Pooled: all
/// flight state is set up again at every activation, except <see cref="damage"/>, which ricochets halve
/// for good.
/// </summary>
public sealed class UniversalBullet : Component
{
    public float speed = 500f;
    public float life = 3f;
    public float emitTime = 3f;
    public bool applyForceAndDamage = true;
    public float impactForce = 10f;
    public float damage = 20f;
    public bool ricochets = true;
    public int bulletLayerMask = LayerMask.Everything;
    public float skinWidth = 0.1f;
    public bool detachChildren;
    public bool isEnemy = true;
    public GameObject? explosion;
    public GameObject[]? bulletMetalImpact;
    public GameObject[]? bulletMetalHole;
    public AudioClip[]? bulletMetalSound;
    public GameObject[]? bulletFleshImpact;
    public GameObject[]? bulletFleshSplat;
    public AudioClip[]? bulletFleshSound;
    public float audioMinDistance = 1f;
    public float pitchMin = 0.9f;
    public float pitchMax = 1.1f;
    public Transform? t;
    public Rigidbody? rb;
    public ParticleSystem? emitter;
    public Vector3 velocity;
    public Vector3 newPos;
    public Vector3 oldPos;
    public bool hasHit;
    public int ricochetCounter;

    /// <summary>Which shot of the fight launched this projectile (set by the gun; 0 for none), so pellets of one shot count as one hit.</summary>
    public int shotNumber;
    public float minimumExtent;
    public float sqrMinimumExtent;

    // A ricochet tells the object's sound to play: its receivers are found while the pool is filled.
    protected override void Awake() => GameObject.PrepareMessage("PlayAudio");

    protected override void OnEnable()
    {
        emitter = GetComponentInChildren<ParticleSystem>();
        t = Transform;
        rb = GetComponent<Rigidbody>();
        newPos = t.Position;
        oldPos = rb != null ? rb.Position : newPos;
        hasHit = false;
        ricochetCounter = 0;
        velocity = t.Forward * speed;
        if (rb != null)
        {
            var c = GetComponent<Collider>();
            if (c != null)
            {
                var e = c.Bounds.Extents;
                minimumExtent = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
                sqrMinimumExtent = minimumExtent * minimumExtent;
            }
        }
        Invoke(nameof(StopEmit), emitTime);
        Invoke(nameof(Kill), life);
    }

    protected override void OnDisable() => CancelInvoke();

    protected override void Update()
    {
        if (rb == null) BulletUpdate();
    }

    protected override void FixedUpdate()
    {
        if (rb != null) BulletUpdate();
    }

    private void BulletUpdate()
    {
        if (hasHit || t == null) return;
        Vector3 movement;
        float length;
        bool cast;
        if (rb != null)
        {
            var bodyPos = rb.Position;
            cast = Vector3.DistanceSquared(oldPos, bodyPos) > sqrMinimumExtent;
            movement = bodyPos - oldPos;
            length = movement.Length();
        }
        else
        {
            newPos += velocity * Time.DeltaTime;
            movement = newPos - oldPos;
            length = movement.Length();
            cast = length > 0f;
        }

        // A rigid-body projectile's ray ends where its own collider now is: that is never a hit.
        if (cast && Physics.Raycast(oldPos, movement, out var hit, length, bulletLayerMask, QueryTriggerInteraction.UseGlobal, rb))
        {
            if (HandleHit(hit, movement)) return;
        }

        if (rb != null)
        {
            oldPos = rb.Position;
        }
        else
        {
            oldPos = t.Position;
            t.Position = newPos;
        }
    }

    // True when the projectile ricocheted: the step then ends without moving on.
    private bool HandleHit(in RaycastHit hit, Vector3 movement)
    {
        var n = hit.Normal;
        var alongNormal = Mathx.FromToRotation(Vector3.UnitY, n);
        var alongFlight = Mathx.LookRotation(movement, Vector3.UnitY);
        var hitTransform = hit.Transform;
        var tag = hitTransform.GameObject.Tag;

        if (IsFlesh(tag))
        {
            SpawnImpactSet(bulletFleshImpact, null, bulletFleshSound, hit, alongFlight);
        }
        else
        {
            SpawnImpactSet(bulletMetalImpact, bulletMetalHole, bulletMetalSound, hit, alongNormal);
            if (ricochets && ricochetCounter <= 3)
            {
                var d = rb != null ? rb.Velocity : movement;
                float dn = d.Length() * n.Length();
                float angle = 0f;
                if (dn >= 1e-15f) angle = MathF.Acos(Math.Clamp(Vector3.Dot(-d, n) / dn, -1f, 1f)) * Mathx.Rad2Deg;
                if (angle > 45f && Rng.Range(0f, 1f) < 0.5f)
                {
                    if (rb != null)
                    {
                        var v = rb.Velocity;
                        v -= 2f * Vector3.Dot(v, n) * n;
                        v.Z *= Rng.Range(0.1f, 0.3f);
                        rb.Velocity = v;
                    }
                    else
                    {
                        velocity -= 2f * Vector3.Dot(velocity, n) * n;
                        velocity.Z *= Rng.Range(0.1f, 0.3f);
                    }
                    damage *= 0.5f;
                    SendMessage("PlayAudio", SendMessageOptions.DontRequireReceiver);
                    ricochetCounter += 1;
                    return true;
                }
            }
        }

        if (explosion != null) Spawner.Spawn(explosion, hit.Point + n * 0.5f, alongNormal);

        if (applyForceAndDamage)
        {
            if (tag == "Head")
            {
                var enemy = hit.Collider.GetComponentInParent<Enemy>();
                // An armoured head (the boss's) takes a hard hit, not an instant kill, and pays no bonus.
                bool kills = enemy == null || enemy.HeadHitKills;
                if (enemy != null)
                {
                    enemy.NoteHit(hit.Point, t!.Forward);
                    if (!enemy.isDead) FightStats.CountHit(shotNumber, head: true);
                    if (kills)
                    {
                        enemy.TakeHeadDamage(enemy.zombieHealth);
                        Log.Message("Headshot! Zombie killed instantly.");
                        // The bonus flies no coin of its own; the wallet still counts it (and its counter shows it at once).
                        if (CurrencyManager.Instance != null) CurrencyManager.Instance.AddBonus(enemy.headshotPay);
                        else Data.AddCoins(enemy.headshotPay);
                    }
                    else enemy.TakeHeadDamage(damage * enemy.headHitFactor);
                }
                ShowHitmarker();
                var wallet = CurrencyManager.Instance;
                if (kills && wallet != null && wallet.coinEffectPrefab != null)
                {
                    var coin = wallet.coinEffectPrefab;
                    coin.SetActive(false);
                    coin.SetActive(true);
                    var ps = coin.GetComponent<ParticleSystem>();
                    float delay = ps != null ? ps.Main.Duration : 2f;
                    wallet.StartRoutine(DisableAfter(coin, delay));
                }
            }
            else if (tag == Explosive.ShotTag)
            {
                // A fuel tank or a car that goes up when shot enough.
                var target = hit.Collider.GetComponentInParent<Explosive>();
                if (target != null) target.TakeDamage(damage);
            }
            else if (tag == "Zombie")
            {
                var enemy = hit.Collider.GetComponentInParent<Enemy>();
                if (enemy != null)
                {
                    enemy.NoteHit(hit.Point, t!.Forward);
                    if (!enemy.isDead) FightStats.CountHit(shotNumber, head: false);
                    enemy.TakeDamage(damage);
                }
                ShowHitmarker();
            }
            var body = hit.Rigidbody;
            if (body != null) body.AddForce(t!.Forward * impactForce, ForceMode.Impulse);
        }

        Kill();
        return false;
    }

    private static void ShowHitmarker()
    {
        var marker = HitmarkerManager.Instance;
        if (marker != null) marker.ShowHitmarker();
    }

    private static bool IsFlesh(string tag) => tag == "Flesh" || tag == "Zombie" || tag == "Head";

    private void SpawnImpactSet(GameObject[]? impacts, GameObject[]? holes, AudioClip[]? sounds, in RaycastHit hit, Quaternion rotation)
    {
        if (impacts != null && impacts.Length > 0)
            Spawner.Spawn(impacts[Rng.Next(impacts.Length)], hit.Point, rotation);
        if (holes != null && holes.Length > 0)
        {
            var hole = Spawner.Spawn(holes[Rng.Next(holes.Length)], hit.Point, rotation);
            hole.Transform.SetParent(hit.Transform, true);
        }
        if (sounds != null && sounds.Length > 0)
            PlayAudioClip(sounds[Rng.Next(sounds.Length)], hit.Point);
    }

    // A pooled "One shot audio" object of the engine's, handed back after the clip's nominal length:
    // impacts come many times a second and must not build a scene object each.
    private void PlayAudioClip(AudioClip clip, Vector3 position) =>
        AudioSource.PlayClipAtPoint(clip, position, 1f, Rng.Range(pitchMin, pitchMax), audioMinDistance, clip.Length);

    public void StopEmit()
    {
        if (emitter != null) emitter.Stop(true, ParticleStopBehavior.StopEmitting);
    }

    public void Kill()
    {
        if (hasHit) return;
        hasHit = true;
        FightStats.ProjectileEnded(shotNumber);
        if (emitter != null) emitter.Stop(true, ParticleStopBehavior.StopEmitting);
        if (detachChildren) Transform.DetachChildren();
        Spawner.Destroy(GameObject);
    }

    // A small class rather than an iterator method, so that a headshot's coin effect allocates nothing.
    private static readonly RoutineBodies<DisableAfterRoutine> disableAfter = new(static () => new DisableAfterRoutine());

    // Every headshot kill (each pellet of a shotgun's) starts a hide that waits its coin effect's length,
    // so a quick run of them overlaps a dozen or more; the wallet's load makes them ready.
    private const int PreparedCoinEffectHides = 24;

    /// <summary>The hides of the headshot coin effect, ready to run on <paramref name="wallet"/>: a fight's first headshots allocate nothing.</summary>
    public static void PrepareCoinEffectHides(CurrencyManager wallet)
    {
        // Their waits are made for the effect's length now, so that a first hide makes none.
        var ps = wallet.coinEffectPrefab != null ? wallet.coinEffectPrefab.GetComponent<ParticleSystem>() : null;
        DisableAfterRoutine.ExpectedDelay = ps != null ? ps.Main.Duration : 2f;
        disableAfter.Prepare(wallet, PreparedCoinEffectHides);
    }

    private static IEnumerator DisableAfter(GameObject obj, float delay)
    {
        var body = disableAfter.Free();
        body.Target = obj;
        body.Delay = delay;
        return body;
    }

    private sealed class DisableAfterRoutine : RoutineBody
    {
        public static float ExpectedDelay = 2f;
        private WaitForSeconds? wait = new(ExpectedDelay);
        public GameObject? Target;
        public float Delay;

        protected override object? Resume(ref int step)
        {
            if (step++ == 0) return Seconds(ref wait, Delay);
            if (Target != null) Target.SetActive(false);
            Target = null;
            return Done;
        }
    }
}
