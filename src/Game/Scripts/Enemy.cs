using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A zombie: idles until the player is near, chases with its navigation agent, attacks on a cooldown
/// when facing the player, takes damage, dies, pays and leaves the wave's list.
/// </summary>
public sealed class Enemy : Component
{
    public enum ZombieState
    {
        Idle = 0,
        Walk = 1,
        Attack = 2,
    }

    public EnemyNames EnemyNames = EnemyNames.none;
    public ZombieState currentState = ZombieState.Idle;
    public float detectionRadius = 10f;
    public float attackRange = 1.8f;
    public float attackCooldown = 1.5f;
    public int attackDamage = 10;
    public float zombieHealth = 100f;
    public AudioSource? screamSource;
    public float maxScreamVolume = 1f;
    public float minScreamVolume = 0f;
    public Transform? player;
    public Animator? anim;
    public NavMeshAgent? agent;
    public float lastAttackTime;
    public static Transform? sharedPlayer;
    public float zombieSpeed = 3.5f;
    public bool isDead;

    /// <summary>Where the generated head trigger sits, on the zombie: a crawler's head is near the ground, a giant's far up.</summary>
    public Vector3 headTriggerPosition = new(0f, 1.6f, 0f);
    public float headTriggerRadius = 0.3f;
    /// <summary>The generated head trigger's layer: one the game keeps from meeting other zombies.</summary>
    public int headTriggerLayer;

    /// <summary>Armour: the share of a body hit's damage that counts. 1 for every ordinary zombie.</summary>
    public float bodyDamageFactor = 1f;

    /// <summary>A head hit does this many times a shot's damage; 0 (every ordinary zombie) means a head hit kills at once.</summary>
    public float headHitFactor;

    /// <summary>After every hit on a living zombie (and the death it may bring): the damage counted, and whether it struck the head.</summary>
    public event Action<float, bool>? Hurt;

    /// <summary>Where the last blow landed, in the world, and which way it travelled (zero when none said so): the body flinches there.</summary>
    public Vector3 LastHitPoint { get; private set; }

    public Vector3 LastHitDirection { get; private set; }

    /// <summary>Tells where the next blow lands (a bullet's point of impact, a bat's swing) before its damage is taken.</summary>
    public void NoteHit(Vector3 point, Vector3 direction)
    {
        LastHitPoint = point;
        LastHitDirection = direction;
    }

    /// <summary>At the death, whatever brought it.</summary>
    public event Action? Died;

    public bool HeadHitKills => headHitFactor <= 0f;

    /// <summary>What killing this zombie scores, before the difficulty and the bonuses (its kind's points).</summary>
    public int killPoints = 100;

    /// <summary>Coins its death pays (its kind's), and what a killing shot to its head pays on top.</summary>
    public int pay = 10;
    public int headshotPay = 10;

    // The blow that brought the death, for the score: a shot to the head or anything else.
    private bool lastHitHead;

    // Within a quarter of a degree (the dot of two rotations is the cosine of half the angle between them).
    private const float FacingDot = 0.9999976f;
    private float screamVolume = float.NaN;
    private bool facing;
    private Transform? body;
    private Vector3 lastPosition, lastPlayerPosition;
    private const int AskAgainFrames = 8;
    private Vector3 askedFor = new(float.NaN);
    private int askedSame;

    // Found once (the head trigger Start adds is among them), so that a death allocates nothing.
    private readonly List<Collider> ownColliders = new(8);

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        AddHeadCollider();
        GameObject.GetComponentsInChildren(ownColliders, includeInactive: true);
        // A bat's blow tells whatever it struck upwards: the receivers are found now, not at the first blow.
        foreach (var c in ownColliders) c.GameObject.PrepareMessageUpwards<float>("TakeDamage");
        // So is the line of its blow, at the difficulty's scale too.
        LogLines.Attacked(attackDamage);
        LogLines.Attacked(Difficulty.ScaledDamage(attackDamage, Difficulty.Scale));
        if (sharedPlayer == null)
        {
            var p = GameObject.FindWithTag("Player");
            sharedPlayer = p != null ? p.Transform : null;
        }
        player = sharedPlayer;
        if (anim != null)
        {
            // A zombie nobody sees keeps its clock, so it still strikes on time, but leaves its bones alone.
            anim.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
            anim.BoundsCenter = new Vector3(0f, 0.9f, 0f);
            anim.BoundsRadius = 1.6f;
        }
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Speed = zombieSpeed;
        }
        if (screamSource != null && !screamSource.IsPlaying)
        {
            screamSource.Loop = true;
            screamSource.Play();
        }
    }

    public void AddHeadCollider()
    {
        var head = new GameObject("HeadCollider", Transform) { Layer = headTriggerLayer };
        head.Transform.LocalPosition = headTriggerPosition;
        head.Transform.LocalRotation = Quaternion.Identity;
        var sphere = head.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = headTriggerRadius;
        var body = head.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        head.AddComponent<HeadHit>().owner = this;
    }

    protected override void Update()
    {
        if (player == null || isDead) return;
        // Kept from the first frame: one object less to read for each zombie of a crowd.
        var self = body ??= Transform;
        var position = self.Position;
        var playerPosition = player.Position;
        float d = Vector3.Distance(position, playerPosition);

        if (screamSource != null)
        {
            float t = Mathx.Clamp01(1f - d / detectionRadius);
            float volume = minScreamVolume + (maxScreamVolume - minScreamVolume) * t;
            if (volume != screamVolume)
            {
                screamVolume = volume;
                screamSource.Volume = volume;
            }
        }

        // Facing the player already, and neither has moved since: nothing to turn.
        bool still = facing && position == lastPosition && playerPosition == lastPlayerPosition;
        lastPosition = position;
        lastPlayerPosition = playerPosition;
        var look = playerPosition - position;
        look.Y = 0f;
        if (!still && look.LengthSquared() > 1e-12f)
        {
            var target = Mathx.LookRotation(look, Vector3.UnitY);
            var rotation = self.Rotation;
            // Facing the player already: the turn would never quite end, and every write moves the whole body's world values.
            facing = MathF.Abs(Quaternion.Dot(rotation, target)) >= FacingDot;
            if (!facing) self.Rotation = Quaternion.Slerp(rotation, target, Mathx.Clamp01(5f * Time.DeltaTime));
        }

        float now = Time.GameTime;
        switch (currentState)
        {
            case ZombieState.Attack:
                askedFor = new Vector3(float.NaN);
                if (now - lastAttackTime > attackCooldown)
                {
                    AttackPlayer();
                    lastAttackTime = now;
                }
                if (d > attackRange)
                {
                    currentState = ZombieState.Walk;
                    if (agent != null) agent.IsStopped = false;
                    if (anim != null) anim.SetBool("isWalking", true);
                }
                break;
            case ZombieState.Walk:
                // The same point again is asked for now and then only (the agent keeps its path meanwhile): a goal
                // out of reach is searched again after the obstacles change, a few frames late at most.
                if (agent != null && (playerPosition != askedFor || ++askedSame >= AskAgainFrames))
                {
                    askedFor = playerPosition;
                    askedSame = 0;
                    agent.SetDestination(playerPosition);
                }
                if (d <= attackRange)
                {
                    currentState = ZombieState.Attack;
                    if (agent != null) agent.IsStopped = true;
                    if (anim != null) anim.SetBool("isWalking", false);
                }
                break;
            default:
                if (d <= detectionRadius)
                {
                    currentState = ZombieState.Walk;
                    askedFor = new Vector3(float.NaN);
                    if (agent != null) agent.IsStopped = false;
                    if (anim != null) anim.SetBool("isWalking", true);
                }
                break;
        }
    }

    public void AttackPlayer()
    {
        if (player == null) return;
        var v = player.Position - Transform.Position;
        float len = v.Length();
        v = len > 0.00001f ? v / len : Vector3.Zero;
        v.Y = 0f;
        float angle = Mathx.Angle(v, Transform.Forward);
        if (angle < 60f && Vector3.Distance(player.Position, Transform.Position) <= attackRange)
        {
            if (anim != null) anim.SetTrigger("Attack");
        }
        else
        {
            Log.Message("Zombie tried to attack but wasn't properly facing the player.");
        }
    }

    public void playerDamage()
    {
        if (player == null) return;
        var health = player.GameObject.GetComponent<PlayerHealth>();
        // The fallen player is left alone: the world goes on round the body, blows no longer land.
        if (health == null || health.IsDead) return;
        health.TakeBlow(attackDamage, Transform.Position);
        Log.Message(LogLines.Attacked(attackDamage));
    }

    public void TakeDamage(float damage)
    {
        Log.Message(LogLines.TookDamage(damage));
        if (isDead) return;
        Suffer(damage * bodyDamageFactor, head: false);
    }

    /// <summary>A shot to the head: <paramref name="damage"/> is what it does (the whole health for an instant kill), armour aside.</summary>
    public void TakeHeadDamage(float damage)
    {
        Log.Message(LogLines.TookDamage(damage));
        if (isDead) return;
        Suffer(damage, head: true);
    }

    private void Suffer(float damage, bool head)
    {
        lastHitHead = head;
        if (zombieHealth > 0f) zombieHealth -= damage;
        if (zombieHealth <= 0f)
        {
            zombieHealth = 0f;
            Die();
            Log.Message("Zombie Died");
        }
        Hurt?.Invoke(damage, head);
    }

    public void TakeHeadshot()
    {
        if (isDead) return;
        Log.Message(" Headshot! Instant kill.");
        // The kill and its head bonus at once (20 for an ordinary kind), then the death pays as every death does.
        if (CurrencyManager.Instance != null) CurrencyManager.Instance.AddCoins(pay + headshotPay, Transform.Position);
        lastHitHead = true;
        zombieHealth = 0f;
        Die();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDead || other == null || !other.CompareTag("Head")) return;
        Log.Message("Headshot! Instant Kill!");
        lastHitHead = true;
        zombieHealth = 0f;
        Die();
    }

    public void Die()
    {
        if (!isDead)
        {
            FightStats.CountKill();
            FightScore.Kill(killPoints, lastHitHead);
        }
        isDead = true;
        if (ownColliders.Count == 0) GameObject.GetComponentsInChildren(ownColliders, includeInactive: true);
        foreach (var c in ownColliders) c.Enabled = false;
        if (anim != null)
        {
            anim.SetTrigger("Die");
            anim.SetBool("isWalking", false);
        }
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        LevelManager.activeZombies.Remove(this);
        if (LevelManager.activeZombies.Count == 0 && UIManager.Instance != null) UIManager.Instance.OnAllZombiesKilled();
        if (CurrencyManager.Instance != null && pay > 0) CurrencyManager.Instance.AddCoins(pay, Transform.Position);
        Died?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (LevelManager.activeZombies.Remove(this))
            Log.Message("Zombie removed. Remaining: " + LevelManager.activeZombies.Count.ToString(CultureInfo.InvariantCulture));
    }
}
