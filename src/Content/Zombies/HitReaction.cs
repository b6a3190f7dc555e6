using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>Where a blow landed on a body: what flinches.</summary>
public enum HitPart
{
    Head,
    Torso,
    ArmL,
    ArmR,
    LegL,
    LegR,
}

/// <summary>
/// How a zombie's body answers a hit, on the animated model, over whatever clip plays: the part struck
/// flinches the way the blow travelled and springs back (a head snaps back on its neck, a torso doubles and
/// twists, an arm is knocked back at the shoulder, a leg buckles at the knee and the body dips to that side)
/// while the whole body rocks a little about the hips. On a killing headshot the head bursts: it is hidden and
/// a pooled burst of blood and bone takes its place; a head hit that does not kill (the boss's) throws a
/// splash instead. The blow also chooses how the body falls if it kills: forwards when struck from behind
/// or, now and then, crumpling where it stands; else backwards. Asleep (no per-frame hook) except while it
/// flinches or its zombie lies dead, so a crowd that is not being shot costs nothing here.
/// </summary>
public sealed class HitReaction : Component
{
    public Enemy? enemy;
    public MeshRenderer? headRenderer;
    public Transform? head;
    public Animator? animator;

    /// <summary>Height of the hips above the zombie's feet: the body's rock turns about it.</summary>
    public float pivotHeight = 0.95f;

    /// <summary>Degrees of the flinch at its strongest; big bodies barely move.</summary>
    public float strength = 12f;

    /// <summary>The rig's proportions (unscaled) that tell a limb from the torso, and the model's scale.</summary>
    public float hipsHeight = 0.95f, shoulderWidth = 0.24f, scale = 1f;

    /// <summary>A body lying on its belly (the crawler): only its head, its trunk and its trailing legs are told apart.</summary>
    public bool crawls;

    public const float FlinchLength = 0.38f;
    private const float Rise = 0.06f;

    /// <summary>The animator's switch between the falls ("fallForward").</summary>
    public const string FallForward = "fallForward";

    private float flinchAt = -1f;
    private HitPart part;
    private Vector3 push;
    private float side;
    private int hits;

    // The joints a flinch bends, what the pose had them at before it (kept while the animator leaves them be)
    // and what the flinch wrote, so an offset is laid over this frame's pose and never over its own last one.
    private readonly Transform?[] joints = new Transform?[Joints.Length];
    private readonly Quaternion[] before = new Quaternion[Joints.Length];
    private readonly Quaternion[] written = new Quaternion[Joints.Length];
    private readonly bool[] bent = new bool[Joints.Length];

    private static readonly string[] Joints = ["Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmR",
        "Hips/ThighL", "Hips/ThighR", "Hips/ThighL/ShinL", "Hips/ThighR/ShinR"];
    private const int Spine = 0, Chest = 1, Neck = 2, ArmL = 3, ArmR = 4, ThighL = 5, ThighR = 6, ShinL = 7, ShinR = 8;

    public bool Flinching => flinchAt >= 0f;

    /// <summary>What the last flinch was for (for the sandbox's captions and tests).</summary>
    public HitPart LastPart => part;

    protected override void Awake()
    {
        if (enemy != null) enemy.Hurt += OnHurt;
        for (int i = 0; i < Joints.Length; i++) joints[i] = Transform.Find(Joints[i]);
    }

    protected override void OnDestroy()
    {
        if (enemy != null) enemy.Hurt -= OnHurt;
    }

    // A copy shown again (the horde's revived dead) stands whole and straight.
    protected override void OnEnable()
    {
        if (headRenderer != null) headRenderer.Enabled = true;
        if (animator != null) animator.SetBool(FallForward, false);
        Settle();
    }

    // Awake while dead too: the copy's next showing (a revival) must find it enabled, to stand it up whole again.
    private void Wake()
    {
        if (!Enabled) Enabled = true;
    }

    /// <summary>The part of the body a blow at <paramref name="local"/> (the zombie's own space, unscaled) strikes.</summary>
    public static HitPart PartAt(Vector3 local, bool toHead, float hipsHeight, float shoulderWidth, bool crawls)
    {
        if (toHead) return HitPart.Head;
        if (crawls) return local.Z < -0.55f ? (local.X < 0f ? HitPart.LegL : HitPart.LegR) : HitPart.Torso;
        if (local.Y < hipsHeight - 0.05f) return local.X < 0f ? HitPart.LegL : HitPart.LegR;
        if (MathF.Abs(local.X) > shoulderWidth * 0.8f && local.Y > hipsHeight + 0.2f) return local.X < 0f ? HitPart.ArmL : HitPart.ArmR;
        return HitPart.Torso;
    }

    private void OnHurt(float damage, bool toHead)
    {
        if (enemy == null) return;
        var effects = WeaponEffects.Current;
        var root = enemy.Transform;
        // Where and which way: what the blow told, else straight back from whoever stands in front.
        var direction = enemy.LastHitDirection;
        var local = direction.LengthSquared() > 1e-8f ? root.InverseTransformPoint(enemy.LastHitPoint) / MathF.Max(scale, 0.01f) : new Vector3(0f, hipsHeight + 0.3f, 0f);
        var d = direction.LengthSquared() > 1e-8f ? root.InverseTransformDirection(direction) : -Vector3.UnitZ;
        d.Y = 0f;
        push = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : -Vector3.UnitZ;
        enemy.NoteHit(Vector3.Zero, Vector3.Zero);
        part = PartAt(local, toHead, hipsHeight, shoulderWidth, crawls);
        side = local.X < 0f ? -1f : 1f;
        if (enemy.isDead)
        {
            // Woken first: waking clears the fall of the body's last life.
            Wake();
            // Struck from behind it pitches forward; now and then (by where the blow landed, so the fight's
            // own random draws stay as they were) it crumples forward where it stands.
            bool crumples = MathF.Abs(local.Y * 37f + local.X * 53f) % 1f < 0.3f;
            if (animator != null) animator.SetBool(FallForward, push.Z > 0.3f || crumples);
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
        // A body hit straight on from the front still twists, alternately, so a burst shakes it from side to side.
        if (part == HitPart.Torso && MathF.Abs(local.X) < 0.04f) side = (hits & 1) == 0 ? 1f : -1f;
        hits++;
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
        // Bending back is a negative pitch (the rig leans forward for positive), towards +X a negative roll.
        float back = push.Z, across = push.X;
        float rock = part switch { HitPart.Torso => 1f, HitPart.Head => 0.5f, HitPart.ArmL or HitPart.ArmR => 0.35f, _ => 0.45f };
        switch (part)
        {
            case HitPart.Head:
                Bend(Neck, new Vector3(3.2f * a * back, 1.4f * a * side, -1.2f * a * across));
                Bend(Chest, new Vector3(0.8f * a * back, 0f, 0f));
                break;
            case HitPart.Torso:
                Bend(Spine, new Vector3(1.4f * a * back, 0f, -0.6f * a * across));
                Bend(Chest, new Vector3(0.9f * a * back, 1.3f * a * side, 0f));
                Bend(Neck, new Vector3(-0.8f * a * back, 0f, 0f));
                Bend(ArmL, new Vector3(-1.2f * a * back, 0f, -0.8f * a));
                Bend(ArmR, new Vector3(-1.2f * a * back, 0f, 0.8f * a));
                break;
            case HitPart.ArmL:
            case HitPart.ArmR:
                Bend(part == HitPart.ArmL ? ArmL : ArmR, new Vector3(-4.5f * a * back, 0f, 2f * a * side));
                Bend(Chest, new Vector3(0.3f * a * back, 1.8f * a * side, 0f));
                break;
            default:
                int thigh = part == HitPart.LegL ? ThighL : ThighR, shin = part == HitPart.LegL ? ShinL : ShinR;
                Bend(thigh, new Vector3(-1.8f * a * back, 0f, 0f));
                Bend(shin, new Vector3(3.5f * a, 0f, 0f));
                Bend(Spine, new Vector3(-0.8f * a, 0f, 1.2f * a * side));
                break;
        }
        float r = a * rock;
        var rotation = Mathx.FromEuler(new Vector3(r * back, side * r * 0.5f, -r * 0.4f * across));
        var pivot = new Vector3(0f, pivotHeight, 0f);
        Transform.LocalRotation = rotation;
        // A struck leg gives: the body sinks on it.
        float dip = part is HitPart.LegL or HitPart.LegR ? 0.006f * a * scale : 0f;
        Transform.LocalPosition = pivot - Vector3.Transform(pivot, rotation) - new Vector3(0f, dip, 0f);
    }

    private void Bend(int i, Vector3 degrees)
    {
        var j = joints[i];
        if (j == null) return;
        var now = j.LocalRotation;
        // The pose this frame: the animator's if it wrote the joint since, else the one the flinch found.
        if (!bent[i] || now != written[i]) before[i] = now;
        written[i] = before[i] * Mathx.FromEuler(degrees);
        bent[i] = true;
        j.LocalRotation = written[i];
    }

    private void Settle()
    {
        flinchAt = -1f;
        for (int i = 0; i < joints.Length; i++)
        {
            if (!bent[i]) continue;
            bent[i] = false;
            var j = joints[i];
            if (j != null && j.LocalRotation == written[i]) j.LocalRotation = before[i];
        }
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
    }
}
