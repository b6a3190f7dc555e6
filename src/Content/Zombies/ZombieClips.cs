using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Idle, walk, attack and death clips for the zombie rig, and the controller behind "isWalking",
/// "Attack" and "Die". Keys are offsets from the rig's rest pose, so every kind keeps its own hunch.
/// The attack winds up visibly and raises its hit event at the blow.
/// </summary>
public static class ZombieClips
{
    public const float AttackHitTime = 0.55f;
    public const float AttackLength = 1.05f;

    public static AnimatorController BuildController(ZombieKind kind)
    {
        var rest = new Rest(kind);
        var c = new AnimatorController(kind.Name + "-zombie")
            .AddBool("isWalking")
            .AddTrigger("Attack")
            .AddTrigger("Die");
        var idle = c.AddState("Idle", Idle(rest), loop: true);
        var walk = c.AddState("Walk", Walk(rest, kind), loop: true);
        var attack = c.AddState("Attack", Attack(rest), loop: false);
        var death = c.AddState("Death", Death(rest), loop: false);

        idle.AddTransition(walk, 0.2f).When("isWalking", true);
        walk.AddTransition(idle, 0.25f).When("isWalking", false);
        idle.AddTransition(attack, 0.1f).When("Attack");
        walk.AddTransition(attack, 0.1f).When("Attack");
        attack.AddTransition(walk, 0.2f).AtExitTime(1f).When("isWalking", true);
        attack.AddTransition(idle, 0.2f).AtExitTime(1f);
        c.AddAnyStateTransition(death, 0.1f).When("Die");
        return c;
    }

    private readonly struct Rest(ZombieKind kind)
    {
        public readonly float Hunch = kind.Hunch;
        public Vector3 Spine(float dx = 0, float dy = 0, float dz = 0) => new(Hunch * 0.5f + dx, dy, dz);
        public Vector3 Chest(float dx = 0, float dy = 0, float dz = 0) => new(Hunch * 0.5f + dx, dy, dz);
        public Vector3 Neck(float dx = 0, float dy = 0, float dz = 0) => new(-Hunch * 0.6f + dx, dy, dz);
        public static Vector3 ArmL(float dx = 0, float dy = 0, float dz = 0) => new(-35f + dx, dy, -8f + dz);
        public static Vector3 ArmR(float dx = 0, float dy = 0, float dz = 0) => new(-35f + dx, dy, 8f + dz);
        public static Vector3 Fore(float dx = 0) => new(-30f + dx, 0, 0);
    }

    private static AnimationClip Idle(Rest r)
    {
        var clip = new AnimationClip("zombie-idle", 2.4f, AnimationWrapMode.Loop);
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (1.2f, r.Spine(3f, 0, 2f)), (2.4f, r.Spine()));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck(0, -8f, 6f)), (1.2f, r.Neck(4f, 8f, -4f)), (2.4f, r.Neck(0, -8f, 6f)));
        clip.SetEuler(ZombieRig.ArmL, (0f, Rest.ArmL()), (1.2f, Rest.ArmL(6f, 0, -3f)), (2.4f, Rest.ArmL()));
        clip.SetEuler(ZombieRig.ArmR, (0f, Rest.ArmR(4f)), (1.2f, Rest.ArmR(-3f, 0, 3f)), (2.4f, Rest.ArmR(4f)));
        clip.SetPosition(ZombieRig.Hips, (0f, new Vector3(0, 0.95f, 0)), (1.2f, new Vector3(0, 0.93f, 0)), (2.4f, new Vector3(0, 0.95f, 0)));
        return clip;
    }

    private static AnimationClip Walk(Rest r, ZombieKind kind)
    {
        // A limping gait: the left leg swings short and quick, the body sways towards it.
        float len = 1.3f / MathF.Max(0.6f, kind.Speed / 1.7f);
        float h = len / 2f, q = len / 4f;
        var clip = new AnimationClip("zombie-walk", len, AnimationWrapMode.Loop);
        clip.SetEuler(ZombieRig.ThighL, (0f, new Vector3(-22f, 0, 0)), (h, new Vector3(18f, 0, 0)), (len, new Vector3(-22f, 0, 0)));
        clip.SetEuler(ZombieRig.ThighR, (0f, new Vector3(28f, 0, 0)), (h, new Vector3(-30f, 0, 0)), (len, new Vector3(28f, 0, 0)));
        clip.SetEuler(ZombieRig.ShinL, (0f, new Vector3(10f, 0, 0)), (q, new Vector3(35f, 0, 0)), (h, new Vector3(5f, 0, 0)), (len, new Vector3(10f, 0, 0)));
        clip.SetEuler(ZombieRig.ShinR, (0f, new Vector3(5f, 0, 0)), (h, new Vector3(12f, 0, 0)), (h + q, new Vector3(45f, 0, 0)), (len, new Vector3(5f, 0, 0)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine(0, 6f, 5f)), (h, r.Spine(4f, -6f, -3f)), (len, r.Spine(0, 6f, 5f)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck(0, -10f, -6f)), (h, r.Neck(5f, 6f, 4f)), (len, r.Neck(0, -10f, -6f)));
        clip.SetEuler(ZombieRig.ArmL, (0f, Rest.ArmL(-45f, 0, -6f)), (h, Rest.ArmL(-30f, 0, -10f)), (len, Rest.ArmL(-45f, 0, -6f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, Rest.ArmR(-28f, 0, 10f)), (h, Rest.ArmR(-48f, 0, 6f)), (len, Rest.ArmR(-28f, 0, 10f)));
        clip.SetPosition(ZombieRig.Hips, (0f, new Vector3(0.02f, 0.95f, 0)), (q, new Vector3(0, 0.9f, 0)), (h, new Vector3(-0.02f, 0.96f, 0)), (h + q, new Vector3(0, 0.92f, 0)), (len, new Vector3(0.02f, 0.95f, 0)));
        return clip;
    }

    private static AnimationClip Attack(Rest r)
    {
        float windup = 0.4f, hit = AttackHitTime, end = AttackLength;
        var clip = new AnimationClip("zombie-attack", end, AnimationWrapMode.Once);
        clip.SetEuler(ZombieRig.ArmL, (0f, Rest.ArmL(-40f)), (windup, Rest.ArmL(-150f, 0, -15f)), (hit, Rest.ArmL(-45f, 0, 5f)), (end, Rest.ArmL(-40f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, Rest.ArmR(-40f)), (windup, Rest.ArmR(-155f, 0, 15f)), (hit, Rest.ArmR(-50f, 0, -5f)), (end, Rest.ArmR(-40f)));
        clip.SetEuler(ZombieRig.ForeArmL, (0f, Rest.Fore()), (windup, Rest.Fore(-40f)), (hit, Rest.Fore(10f)), (end, Rest.Fore()));
        clip.SetEuler(ZombieRig.ForeArmR, (0f, Rest.Fore()), (windup, Rest.Fore(-40f)), (hit, Rest.Fore(10f)), (end, Rest.Fore()));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest()), (windup, r.Chest(-20f)), (hit, r.Chest(25f)), (end, r.Chest()));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (windup, r.Neck(-10f)), (hit, r.Neck(15f)), (end, r.Neck()));
        clip.AddEvent(hit, "sendDamageToPlayer");
        return clip;
    }

    private static AnimationClip Death(Rest r)
    {
        float end = 1.2f;
        var clip = new AnimationClip("zombie-death", end, AnimationWrapMode.ClampForever);
        clip.SetPosition(ZombieRig.Hips, (0f, new Vector3(0, 0.95f, 0)), (0.35f, new Vector3(0, 0.8f, -0.1f)), (end, new Vector3(0, 0.18f, -0.5f)));
        clip.SetEuler(ZombieRig.Hips, (0f, Vector3.Zero), (0.35f, new Vector3(-15f, 10f, 0)), (end, new Vector3(-85f, 15f, 0)));
        clip.SetEuler(ZombieRig.ThighL, (0f, Vector3.Zero), (end, new Vector3(75f, 0, -8f)));
        clip.SetEuler(ZombieRig.ThighR, (0f, Vector3.Zero), (end, new Vector3(85f, 0, 10f)));
        clip.SetEuler(ZombieRig.Spine, (0f, r.Spine()), (end, new Vector3(-5f, 0, 0)));
        clip.SetEuler(ZombieRig.Chest, (0f, r.Chest()), (end, new Vector3(0f, 0, 0)));
        clip.SetEuler(ZombieRig.ArmL, (0f, Rest.ArmL()), (0.4f, Rest.ArmL(-60f, 0, -30f)), (end, new Vector3(-170f, 0, -60f)));
        clip.SetEuler(ZombieRig.ArmR, (0f, Rest.ArmR()), (0.4f, Rest.ArmR(-50f, 0, 30f)), (end, new Vector3(-160f, 0, 70f)));
        clip.SetEuler(ZombieRig.Neck, (0f, r.Neck()), (end, new Vector3(-20f, 25f, 0)));
        return clip;
    }
}
