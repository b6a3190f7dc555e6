using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// How a zombie's body answers a hit, on the animated model: a flinch away from the shooter (the model
/// rocks back about the hips and springs back, whatever clip plays), and on a killing headshot the
/// head bursts: it is hidden and a pooled burst of blood and bone takes its place. A head hit that does
/// not kill (the boss's) throws a splash instead. Asleep (no per-frame hook) except while it flinches or its
/// zombie lies dead, so a crowd that is not being shot costs nothing here.
/// </summary>
public sealed class HitReaction : Component
{
    public Enemy? enemy;
    public MeshRenderer? headRenderer;
    public Transform? head;

    /// <summary>Height of the hips above the zombie's feet: the flinch turns about it.</summary>
    public float pivotHeight = 0.95f;

    /// <summary>Degrees of the flinch's backward rock; big bodies barely move.</summary>
    public float strength = 12f;

    public const float FlinchLength = 0.38f;
    private const float Rise = 0.06f;

    private float flinchAt = -1f;
    private float twist;
    private int hits;

    public bool Flinching => flinchAt >= 0f;

    protected override void Awake()
    {
        if (enemy != null) enemy.Hurt += OnHurt;
    }

    protected override void OnDestroy()
    {
        if (enemy != null) enemy.Hurt -= OnHurt;
    }

    // A copy shown again (the horde's revived dead) stands whole and straight.
    protected override void OnEnable()
    {
        if (headRenderer != null) headRenderer.Enabled = true;
        Settle();
    }

    // Awake while dead too: the copy's next showing (a revival) must find it enabled, to stand it up whole again.
    private void Wake()
    {
        if (!Enabled) Enabled = true;
    }

    private void OnHurt(float damage, bool toHead)
    {
        if (enemy == null) return;
        var effects = WeaponEffects.Current;
        if (enemy.isDead)
        {
            Wake();
            Settle();
            if (toHead && enemy.HeadHitKills)
            {
                if (headRenderer != null) headRenderer.Enabled = false;
                if (effects != null && effects.HeadBurst != null && head != null) Spawner.Spawn(effects.HeadBurst, HeadCentre(), Quaternion.Identity);
            }
            return;
        }
        if (toHead && effects != null && effects.HeadSplash != null && head != null)
            Spawner.Spawn(effects.HeadSplash, HeadCentre(), Quaternion.Identity);
        Wake();
        flinchAt = Time.GameTime;
        // Alternate the twist, so a burst of hits shakes the body from side to side.
        twist = (hits++ & 1) == 0 ? 1f : -1f;
    }

    private Vector3 HeadCentre() => head!.TransformPoint(new Vector3(0f, 0.13f, 0.02f));

    protected override void LateUpdate()
    {
        if (flinchAt < 0f)
        {
            // Asleep after its first frame (its Start has run, so waking it up lists it at once).
            if (enemy == null || !enemy.isDead) Enabled = false;
            return;
        }
        float t = Time.GameTime - flinchAt;
        if (t >= FlinchLength)
        {
            Settle();
            if (enemy == null || !enemy.isDead) Enabled = false;
            return;
        }
        float u = (t - Rise) / (FlinchLength - Rise);
        float k = t < Rise ? t / Rise : 1f - u * u * (3f - 2f * u);
        float a = strength * k;
        var rotation = Mathx.FromEuler(new Vector3(-a, twist * a * 0.6f, twist * a * 0.35f));
        var pivot = new Vector3(0f, pivotHeight, 0f);
        Transform.LocalRotation = rotation;
        Transform.LocalPosition = pivot - Vector3.Transform(pivot, rotation);
    }

    private void Settle()
    {
        flinchAt = -1f;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
    }
}
