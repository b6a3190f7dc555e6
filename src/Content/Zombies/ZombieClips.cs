using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Idle, walk (or crawl), attack and death clips for the zombie rig, and the controller behind
/// "isWalking", "Attack" and "Die". Keys are offsets from the kind's rest pose, so every kind keeps its
/// own stance. The walk limps and sways; the attack winds up visibly and raises its hit event at the
/// blow; the death is a fall that stays down, backwards or, with "fallForward" (the blow's side, see
/// <see cref="HitReaction"/>), forwards onto the knees and the face.
/// </summary>
public static class ZombieClips
{
    /// <summary>
    /// Seconds into either attack clip at which damage is sent. It must stay above the 0.4 wind-up
    /// and below AttackLength, or the keys built from it fall out of time order.
    /// </summary>
    public const float AttackHitTime = 0.55f;
    /// <summary>
    /// Shorter than the smallest AttackCooldown among the kinds, the Runner's 1.2 seconds, so the
    /// swing can finish within one cooldown.
    /// </summary>
    public const float AttackLength = 1.05f;

    /// <summary>
    /// ZombieKind is a record, so keys compare by value: two equal kinds share one controller, and
    /// a kind changed in one field gets its own.
    /// </summary>
    private static readonly Dictionary<ZombieKind, AnimatorController> cache = new();
    private static readonly object gate = new();

    /// <summary>The kind's controller, built once and shared by every zombie of that kind.</summary>
    public static AnimatorController ControllerOf(ZombieKind kind)
    {
        // The lock is held through the build as well, so two threads asking for the same kind
        // cannot both build it; the second waits and finds the entry.
        lock (gate)
        {
            if (!cache.TryGetValue(kind, out var c))
            {
                c = BuildController(kind);
                // Stored only after the build has succeeded. If it throws, nothing is cached and
                // the next call tries again.
                cache[kind] = c;
            }
            return c;
        }
    }

    public static AnimatorController BuildController(ZombieKind kind)
    {
        var r = new Rest(ZombiePose.Of(kind));
        var c = new AnimatorController(kind.Name + "-zombie")
            .AddBool("isWalking")
            .AddTrigger("Attack")
            .AddTrigger("Die")
            .AddBool(HitReaction.FallForward);
        bool crawl = kind.Crawls;
        var idle = c.AddState("Idle", crawl ? CrawlIdle(r) : Idle(r), loop: true);
        var walk = c.AddState("Walk", crawl ? Crawl(r, kind) : Walk(r, kind), loop: true);
        var attack = c.AddState("Attack", crawl ? Lunge(r) : Attack(r), loop: false);
        var death = c.AddState("Death", crawl ? CrawlDeath(r) : Death(r), loop: false);
        var deathForward = crawl ? death : c.AddState("DeathForward", DeathForward(r), loop: false);

        idle.AddTransition(walk, 0.2f).When("isWalking", true);
        walk.AddTransition(idle, 0.25f).When("isWalking", false);
        idle.AddTransition(attack, 0.1f).When("Attack");
        walk.AddTransition(attack, 0.1f).When("Attack");
        attack.AddTransition(walk, 0.2f).AtExitTime(1f).When("isWalking", true);
        attack.AddTransition(idle, 0.2f).AtExitTime(1f);
        c.AddAnyStateTransition(death, 0.1f).When("Die").When(HitReaction.FallForward, false);
        c.AddAnyStateTransition(deathForward, 0.1f).When("Die").When(HitReaction.FallForward, true);
        return c;
    }

    // Rest values of the joints the clips move, with offsets in degrees (or metres for the hips).
    private readonly struct Rest(ZombiePose p)
    {
        public readonly ZombiePose Pose = p;
        public Vector3 Hips(float dx = 0, float dy = 0, float dz = 0) => Pose.HipsAt + new Vector3(dx, dy, dz);
        /// <summary>
        /// A rotation in degrees, from Pose.Hips, whereas Hips above is a position in metres, from
        /// Pose.HipsAt. Mixing them up compiles, since both are Vector3.
        /// </summary>
        public Vector3 HipsTurn(float dx = 0, float dy = 0, float dz = 0) => Pose.Hips + new Vector3(dx, dy, dz);
        public Vector3 Spine(float dx = 0, float dy = 0, float dz = 0) => Pose.Spine + new Vector3(dx, dy, dz);
        public Vector3 Chest(float dx = 0, float dy = 0, float dz = 0) => Pose.Chest + new Vector3(dx, dy, dz);
        public Vector3 Neck(float dx = 0, float dy = 0, float dz = 0) => Pose.Neck + new Vector3(dx, dy, dz);
        public Vector3 ArmL(float dx = 0, float dy = 0, float dz = 0) => Pose.ArmL + new Vector3(dx, dy, dz);
        public Vector3 ArmR(float dx = 0, float dy = 0, float dz = 0) => Pose.ArmR + new Vector3(dx, dy, dz);
        public Vector3 ForeL(float dx = 0) => Pose.ForeArmL + new Vector3(dx, 0, 0);
        public Vector3 ForeR(float dx = 0) => Pose.ForeArmR + new Vector3(dx, 0, 0);
        /// <summary>
        /// The second argument is the z offset here, not y as in ArmL or Spine: ThighL(0, -3f)
        /// tilts the thigh sideways.
        /// </summary>
        public Vector3 ThighL(float dx = 0, float dz = 0) => Pose.ThighL + new Vector3(dx, 0, dz);
        public Vector3 ThighR(float dx = 0, float dz = 0) => Pose.ThighR + new Vector3(dx, 0, dz);
        public Vector3 ShinL(float dx = 0) => Pose.ShinL + new Vector3(dx, 0, 0);
        public Vector3 ShinR(float dx = 0) => Pose.ShinR + new Vector3(dx, 0, 0);
    }

    /// <summary>
    /// First and last keys are equal in each track, which keeps the loop free of a jump. The length
    /// 2.4 is repeated in the keys, so change them together.
    /// </summary>
    private static AnimationClip Idle(Rest r)
    {
        var clip = new AnimationClip("zombie-idle", 2.4f, AnimationWrapMode.Loop);
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (1.2f, r.Spine(3f, 0, 2f)), (2.4f, r.Spine()));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck(0, -8f, 6f)), (1.2f, r.Neck(4f, 8f, -4f)), (2.4f, r.Neck(0, -8f, 6f)));
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL()), (1.2f, r.ArmL(6f, 0, -3f)), (2.4f, r.ArmL()));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(4f)), (1.2f, r.ArmR(-3f, 0, 3f)), (2.4f, r.ArmR(4f)));
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips()), (1.2f, r.Hips(0, -0.02f)), (2.4f, r.Hips()));
        return clip;
    }

    private static AnimationClip Walk(Rest r, ZombieKind kind)
    {
        // A limping gait: the left leg swings short and quick, the body sways towards it. A fast kind
        // leans into its run; a heavy one rolls more from side to side.
        float len = 1.3f / MathF.Max(0.6f, kind.Speed / 1.7f);
        if (kind.IsBoss) len = 1.6f;
        float h = len / 2f, q = len / 4f;
        bool sprints = kind.Speed > 2.5f;
        float lean = sprints ? 22f : 0f;
        float roll = kind.Bulk > 1.3f ? 1.8f : 1f;
        // The shambler drags one dead arm at its side: only the other reaches.
        bool limpArm = kind.Shape == ZombieShape.Shambler;
        var clip = new AnimationClip("zombie-walk", len, AnimationWrapMode.Loop);
        clip.SetEuler(ZombieRig.ThighL, (0f, r.ThighL(-22f)), (h, r.ThighL(18f)), (len, r.ThighL(-22f)));
        clip.SetEuler(ZombieRig.ThighR, (0f, r.ThighR(28f)), (h, r.ThighR(-30f)), (len, r.ThighR(28f)));
        clip.SetEuler(ZombieRig.ShinL, (0f, r.ShinL(10f)), (q, r.ShinL(35f)), (h, r.ShinL(5f)), (len, r.ShinL(10f)));
        clip.SetEuler(ZombieRig.ShinR, (0f, r.ShinR(5f)), (h, r.ShinR(12f)), (h + q, r.ShinR(45f)), (len, r.ShinR(5f)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine(lean, 6f * roll, 5f * roll)), (h, r.Spine(lean + 4f, -6f * roll, -3f * roll)), (len, r.Spine(lean, 6f * roll, 5f * roll)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck(-lean * 0.6f, -10f, -6f)), (h, r.Neck(5f - lean * 0.6f, 6f, 4f)), (len, r.Neck(-lean * 0.6f, -10f, -6f)));
        if (sprints)
        {
            // A runner's arms pump, swinging well behind it: a shape no shambler has.
            clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL(75f, 0, -14f)), (h, r.ArmL(-10f, 0, -6f)), (len, r.ArmL(75f, 0, -14f)));
            clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(-10f, 0, 6f)), (h, r.ArmR(75f, 0, 14f)), (len, r.ArmR(-10f, 0, 6f)));
        }
        else
        {
            clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL(-45f, 0, -6f)), (h, r.ArmL(-30f, 0, -10f)), (len, r.ArmL(-45f, 0, -6f)));
            if (limpArm) clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(8f, 0, 4f)), (h, r.ArmR(-10f, 0, 2f)), (len, r.ArmR(8f, 0, 4f)));
            else clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(-28f, 0, 10f)), (h, r.ArmR(-48f, 0, 6f)), (len, r.ArmR(-28f, 0, 10f)));
        }
        float drop = 0.05f * roll;
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips(0.02f * roll)), (q, r.Hips(0, -drop)), (h, r.Hips(-0.02f * roll, 0.01f)), (h + q, r.Hips(0, -drop * 0.6f)), (len, r.Hips(0.02f * roll)));
        return clip;
    }

    private static AnimationClip Attack(Rest r)
    {
        // The wind-up takes 0.4 s and the blow only 0.15 s, so the left arm whips through 105
        // degrees; the remaining 0.5 s is recovery.
        float windup = 0.4f, hit = AttackHitTime, end = AttackLength;
        var clip = new AnimationClip("zombie-attack", end, AnimationWrapMode.Once);
        // Both arms start and end 40 degrees off rest, near where Walk carries them, so blends to
        // and from walking move them little.
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL(-40f)), (windup, r.ArmL(-150f, 0, -15f)), (hit, r.ArmL(-45f, 0, 5f)), (end, r.ArmL(-40f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(-40f)), (windup, r.ArmR(-155f, 0, 15f)), (hit, r.ArmR(-50f, 0, -5f)), (end, r.ArmR(-40f)));
        clip.SetEuler(ZombieRig.ForeArmL, (0f, r.ForeL()), (windup, r.ForeL(-40f)), (hit, r.ForeL(10f)), (end, r.ForeL()));
        clip.SetEuler(ZombieRig.ForeArmR, (0f, r.ForeR()), (windup, r.ForeR(-40f)), (hit, r.ForeR(10f)), (end, r.ForeR()));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest()), (windup, r.Chest(-20f)), (hit, r.Chest(25f)), (end, r.Chest()));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (windup, r.Neck(-10f)), (hit, r.Neck(15f)), (end, r.Neck()));
        // The event is bound by its text, so the compiler will not notice if this name and its
        // receiver drift apart.
        clip.AddEvent(hit, "sendDamageToPlayer");
        return clip;
    }

    private static AnimationClip Death(Rest r)
    {
        float end = 1.2f;
        float y = r.Pose.HipsAt.Y;
        var clip = new AnimationClip("zombie-death", end, AnimationWrapMode.ClampForever);
        // The first sag scales with hip height: 0.15 at a height of 0.95, double at 1.9. The last
        // key is an absolute position near the ground, not an offset.
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips()), (0.35f, r.Hips(0, -0.15f * y / 0.95f, -0.1f)), (end, new Vector3(0, 0.18f, -0.5f)));
        clip.SetEuler(ZombieRig.Hips, (0f, Vector3.Zero), (0.35f, new Vector3(-15f, 10f, 0)), (end, new Vector3(-85f, 15f, 0)));
        // End keys from here on are plain angles without the rest pose, so upright kinds finish in
        // the same sprawl however hunched they stood.
        clip.SetEuler(ZombieRig.ThighL, (0f, r.ThighL()), (end, new Vector3(75f, 0, -8f)));
        clip.SetEuler(ZombieRig.ThighR, (0f, r.ThighR()), (end, new Vector3(85f, 0, 10f)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (end, new Vector3(-5f, 0, 0)));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest()), (end, new Vector3(0f, 0, 0)));
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL()), (0.4f, r.ArmL(-60f, 0, -30f)), (end, new Vector3(-170f, 0, -60f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR()), (0.4f, r.ArmR(-50f, 0, 30f)), (end, new Vector3(-160f, 0, 70f)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (end, new Vector3(-20f, 25f, 0)));
        return clip;
    }

    private static AnimationClip DeathForward(Rest r)
    {
        // The knees give first, the body folds over them and goes down on its face, head turned on one
        // cheek, one arm under it and one flung out.
        float knees = 0.45f, end = 1.3f;
        float y = r.Pose.HipsAt.Y;
        var clip = new AnimationClip("zombie-death-forward", end, AnimationWrapMode.ClampForever);
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips()), (knees, r.Hips(0, -0.42f * y / 0.95f, 0.08f)), (0.9f, new Vector3(0, 0.3f, 0.4f)), (end, new Vector3(0, 0.19f, 0.6f)));
        clip.SetEuler(ZombieRig.Hips, (0f, Vector3.Zero), (knees, new Vector3(12f, 0, 0)), (0.9f, new Vector3(60f, -6f, 2f)), (end, new Vector3(84f, -10f, 4f)));
        clip.SetEuler(ZombieRig.ThighL, (0f, r.ThighL()), (knees, new Vector3(-62f, 0, -6f)), (end, new Vector3(-10f, 0, -12f)));
        clip.SetEuler(ZombieRig.ThighR, (0f, r.ThighR()), (knees, new Vector3(-55f, 0, 8f)), (end, new Vector3(-4f, 0, 6f)));
        clip.SetEuler(ZombieRig.ShinL, (0f, r.ShinL()), (knees, r.ShinL(85f)), (end, new Vector3(24f, 0, 0)));
        clip.SetEuler(ZombieRig.ShinR, (0f, r.ShinR()), (knees, r.ShinR(80f)), (end, new Vector3(60f, 0, 0)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (knees, r.Spine(20f)), (end, new Vector3(4f, 0, 0)));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest()), (end, new Vector3(2f, 0, 0)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (knees, r.Neck(-10f)), (end, new Vector3(-35f, -40f, 0)));
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL()), (knees, r.ArmL(-30f, 0, -25f)), (end, new Vector3(-150f, 0, -55f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR()), (knees, r.ArmR(-20f, 0, 20f)), (end, new Vector3(-15f, 0, 20f)));
        clip.SetEuler(ZombieRig.ForeArmL, (0f, r.ForeL()), (end, new Vector3(-20f, 0, 0)));
        clip.SetEuler(ZombieRig.ForeArmR, (0f, r.ForeR()), (end, new Vector3(-70f, 0, 0)));
        return clip;
    }

    private static AnimationClip CrawlIdle(Rest r)
    {
        var clip = new AnimationClip("crawler-idle", 2.2f, AnimationWrapMode.Loop);
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (1.1f, r.Spine(-4f, 3f, 0)), (2.2f, r.Spine()));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck(0, -15f, 0)), (1.1f, r.Neck(-6f, 15f, 5f)), (2.2f, r.Neck(0, -15f, 0)));
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL()), (1.1f, r.ArmL(4f)), (2.2f, r.ArmL()));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(3f)), (1.1f, r.ArmR(-3f)), (2.2f, r.ArmR(3f)));
        return clip;
    }

    /// <summary>
    /// Same pacing rule as Walk, tuned to the Crawler: speed 1.45 gives a 1.25 s cycle.
    /// </summary>
    private static AnimationClip Crawl(Rest r, ZombieKind kind)
    {
        // Hand over hand: one arm reaches far ahead while the other pulls the body on; the body rolls
        // towards the pulling arm and the legs drag behind, the good one pushing now and then.
        float len = 1.25f / MathF.Max(0.6f, kind.Speed / 1.45f);
        float h = len / 2f, q = len / 4f;
        var clip = new AnimationClip("crawler-crawl", len, AnimationWrapMode.Loop);
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL(-38f, 0, 4f)), (q, r.ArmL(-20f, 0, -6f)), (h, r.ArmL(18f, 0, -4f)), (h + q, r.ArmL(-5f, 0, 8f)), (len, r.ArmL(-38f, 0, 4f)));
        // The left arm's keys moved by half a cycle, with the z offsets negated. Retune both arms
        // together to keep the strokes alternating; the forearms below follow the same shift.
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR(18f, 0, 4f)), (q, r.ArmR(-5f, 0, -8f)), (h, r.ArmR(-38f, 0, -4f)), (h + q, r.ArmR(-20f, 0, 6f)), (len, r.ArmR(18f, 0, 4f)));
        clip.SetEuler(ZombieRig.ForeArmL, (0f, r.ForeL(20f)), (q, r.ForeL(-10f)), (h, r.ForeL(-55f)), (h + q, r.ForeL(-30f)), (len, r.ForeL(20f)));
        clip.SetEuler(ZombieRig.ForeArmR, (0f, r.ForeR(-55f)), (q, r.ForeR(-30f)), (h, r.ForeR(20f)), (h + q, r.ForeR(-10f)), (len, r.ForeR(-55f)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine(0, -7f, 6f)), (h, r.Spine(-3f, 7f, -6f)), (len, r.Spine(0, -7f, 6f)));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest(0, -4f, 4f)), (h, r.Chest(0, 4f, -4f)), (len, r.Chest(0, -4f, 4f)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck(0, 9f, -6f)), (h, r.Neck(4f, -9f, 6f)), (len, r.Neck(0, 9f, -6f)));
        // Only the left leg kicks, at the first quarter with its shin; the right thigh just drifts
        // by 3 degrees.
        clip.SetEuler(ZombieRig.ThighL, (0f, r.ThighL(0, -3f)), (q, r.ThighL(-14f, 0)), (h, r.ThighL(4f, 3f)), (len, r.ThighL(0, -3f)));
        clip.SetEuler(ZombieRig.ShinL, (0f, r.ShinL()), (q, r.ShinL(30f)), (h, r.ShinL()), (len, r.ShinL()));
        clip.SetEuler(ZombieRig.ThighR, (0f, r.ThighR(3f, 2f)), (h, r.ThighR(-3f, -2f)), (len, r.ThighR(3f, 2f)));
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips(0.03f)), (q, r.Hips(0, 0.025f)), (h, r.Hips(-0.03f)), (h + q, r.Hips(0, 0.025f)), (len, r.Hips(0.03f)));
        return clip;
    }

    private static AnimationClip Lunge(Rest r)
    {
        // Rears up on one arm, then rakes with the other at the player's legs.
        float windup = 0.4f, hit = AttackHitTime, end = AttackLength;
        var clip = new AnimationClip("crawler-lunge", end, AnimationWrapMode.Once);
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (windup, r.Spine(-24f, 0, -6f)), (hit, r.Spine(8f, 0, 4f)), (end, r.Spine()));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (windup, r.Neck(12f)), (hit, r.Neck(-6f)), (end, r.Neck()));
        // The supporting arm has no key at the hit, so it eases back steadily while the right arm
        // strikes.
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL()), (windup, r.ArmL(10f)), (end, r.ArmL()));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR()), (windup, r.ArmR(-70f, 0, 30f)), (hit, r.ArmR(30f, 0, -10f)), (end, r.ArmR()));
        clip.SetEuler(ZombieRig.ForeArmR, (0f, r.ForeR()), (windup, r.ForeR(-50f)), (hit, r.ForeR(10f)), (end, r.ForeR()));
        // The body draws back 5 cm, then is thrown 15 cm forward between wind-up and hit.
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips()), (windup, r.Hips(0, 0.04f, -0.05f)), (hit, r.Hips(0, 0f, 0.1f)), (end, r.Hips()));
        clip.AddEvent(hit, "sendDamageToPlayer");
        return clip;
    }

    private static AnimationClip CrawlDeath(Rest r)
    {
        // Collapses flat on its face, rolls a little onto one side and lies still.
        float end = 1f;
        var clip = new AnimationClip("crawler-death", end, AnimationWrapMode.ClampForever);
        clip.SetPosition(ZombieRig.Hips, (0f, r.Hips()), (0.3f, r.Hips(0, 0.05f)), (end, r.Hips(0.05f, -0.1f)));
        // Starts from the pose's own hip turn, where Death starts from zero, so a body already
        // lying down does not snap upright as it dies.
        clip.SetEuler(ZombieRig.Hips, (0f, r.HipsTurn()), (0.3f, r.HipsTurn(-6f, 0, 0)), (end, r.HipsTurn(0, 8f, 24f)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (0.3f, r.Spine(-18f)), (end, r.Spine(20f)));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest()), (end, r.Chest(6f)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (0.3f, r.Neck(-20f)), (end, r.Neck(40f, 30f, 0)));
        clip.SetEuler(ZombieRig.ArmL, (0f, r.ArmL()), (0.3f, r.ArmL(-30f)), (end, r.ArmL(20f, 0, -40f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, r.ArmR()), (0.3f, r.ArmR(-20f)), (end, r.ArmR(40f, 0, 30f)));
        // Like the other tracks of this clip, it ends in an offset from rest, so a changed
        // crawling pose also changes how the corpse lies.
        clip.SetEuler(ZombieRig.ForeArmL, (0f, r.ForeL()), (end, r.ForeL(20f)));
        clip.SetEuler(ZombieRig.ForeArmR, (0f, r.ForeR()), (end, r.ForeR(25f)));
        return clip;
    }
}
