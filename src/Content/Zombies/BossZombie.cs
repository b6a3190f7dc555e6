using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The finale's giant, on its root beside <see cref="Enemy"/>: when it appears it roars and says so, the
/// health bar follows it (<see cref="Current"/>), and its death is announced. Its armour and its head
/// are the enemy's own (<see cref="Enemy.bodyDamageFactor"/>, <see cref="Enemy.headHitFactor"/>).
/// </summary>
public sealed class BossZombie : Component
{
    public Enemy? enemy;
    public AudioSource? voice;
    public AudioClipSet? roar;
    public AudioClipSet? groan;

    /// <summary>The boss on the field, if any (engine null once its scene is gone).</summary>
    public static BossZombie? Current { get; private set; }

    public float MaxHealth { get; private set; } = 1f;

    public bool Alive => enemy != null && !enemy.isDead;

    public float HealthFraction => enemy == null ? 0f : Mathx.Clamp01(enemy.zombieHealth / MaxHealth);

    protected override void Awake()
    {
        if (enemy != null) enemy.Died += OnDied;
    }

    // A copy prepared while the level loads is enabled once then; it appears at its first frame in play.
    private bool arriving;

    protected override void OnEnable()
    {
        if (enemy == null || enemy.isDead) return;
        MaxHealth = MathF.Max(1f, enemy.zombieHealth);
        arriving = true;
    }

    protected override void Update()
    {
        if (!arriving) return;
        arriving = false;
        Current = this;
        Log.Message("Boss appeared");
        roar?.PlayOn(voice);
    }

    private void OnDied()
    {
        Log.Message("Boss defeated");
        groan?.PlayOn(voice);
    }

    protected override void OnDestroy()
    {
        if (enemy != null) enemy.Died -= OnDied;
        if (Current == this) Current = null;
    }
}
