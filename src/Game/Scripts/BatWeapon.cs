using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The melee bat: a swing opens its trigger hit box for a short window, then it recovers.</summary>
public sealed class BatWeapon : Component
{
    public const float BlowDamage = 25f;

    public BoxCollider? hitBox;
    public float hitForce = 10f;
    public float swingDuration = 0.3f;
    public float swingCooldown = 0.6f;
    public LegacyAnimation? anim;
    public string? swingAnimName = "Fire";
    public float damage = 10f;
    public bool canSwing = true;

    private bool started;
    // A zombie is hit once per swing, however many of its colliders (body, head, head trigger) the box meets.
    // Room for a swing into a packed crowd, so a blow never grows it.
    private readonly HashSet<Enemy> struck = new(64);

    protected override void Start()
    {
        // Ready before the fight: the first swing allocates nothing.
        PrepareRoutine(swingBody ??= new SwingRoutine(this));
        if (hitBox == null) Log.Error("Assign hitBox (BoxCollider) in Inspector.");
        if (anim == null) Log.Error("Assign Animation component in Inspector.");
        if (hitBox != null) hitBox.Enabled = false;
        started = true;
    }

    // A swing cut off by deactivation would leave the bat unable to swing (and maybe its box open) for good.
    protected override void OnEnable()
    {
        if (!started) return;
        canSwing = true;
        if (hitBox != null) hitBox.Enabled = false;
    }

    public void OnSwingButtonClick()
    {
        if (canSwing) Swing();
    }

    private void Swing()
    {
        canSwing = false;
        if (!string.IsNullOrEmpty(swingAnimName) && anim != null) anim.Play(swingAnimName);
        StartRoutine(DoSwing());
    }

    // A small class rather than an iterator method, so that a swing allocates nothing; canSwing keeps
    // a second swing from starting while one runs, so one body serves.
    private SwingRoutine? swingBody;

    private IEnumerator DoSwing() => swingBody ??= new SwingRoutine(this);

    protected override void OnCopiedFromTemplate() => swingBody = null;

    private sealed class SwingRoutine(BatWeapon bat) : RoutineBody
    {
        private WaitForSeconds? open = new(bat.swingDuration), rest = new(MathF.Max(0f, bat.swingCooldown - bat.swingDuration));

        protected override object? Resume(ref int step)
        {
            switch (step++)
            {
                case 0:
                    bat.struck.Clear();
                    if (bat.hitBox != null) bat.hitBox.Enabled = true;
                    return Seconds(ref open, bat.swingDuration);
                case 1:
                    if (bat.hitBox != null) bat.hitBox.Enabled = false;
                    float left = bat.swingCooldown - bat.swingDuration;
                    return left > 0f ? Seconds(ref rest, left) : null;
                default:
                    bat.canSwing = true;
                    return Done;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hitBox == null || !hitBox.Enabled || other == null) return;
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy == null || enemy.EnemyNames != EnemyNames.Zombie || !struck.Add(enemy)) return;
        // A swing that connects keeps the combo going, as a shot that strikes does.
        if (!enemy.isDead) FightScore.Hit();
        // The swing lands on the side it comes from, at the chest.
        var struckAt = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        enemy.NoteHit(struckAt, struckAt - Transform.Position);
        enemy.TakeDamage(BlowDamage);
        var body = other.AttachedRigidbody;
        if (body != null)
        {
            other.GameObject.SendMessageUpwards("TakeDamage", damage, SendMessageOptions.DontRequireReceiver);
            var marker = HitmarkerManager.Instance;
            if (marker != null) marker.ShowHitmarker();
            var d = other.Transform.Position - Transform.Position;
            float len = d.Length();
            d = len > 1e-5f ? d / len : Vector3.Zero;
            body.AddForce(d * hitForce, ForceMode.Impulse);
        }
        Log.Message("Zombie hit with bat!");
    }
}
