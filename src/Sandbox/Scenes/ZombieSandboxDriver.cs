using System.Numerics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Sandbox;

/// <summary>
/// The zombie sandbox's timetable, in real seconds: each kind framed close up for
/// <see cref="CloseUpSeconds"/> in the lineup's order; then the whole row walks (from
/// <see cref="WalkAt"/>), strikes (<see cref="AttackAt"/>), the first is hit again and again, on its body,
/// its arms and its legs in turn (<see cref="FlinchAt"/>) and loses its head (<see cref="HeadshotAt"/>), the
/// boss's weak point is hit (<see cref="BossHitAt"/>), the second falls shot from the front and the third shot
/// from behind (<see cref="DeathAt"/>).
/// </summary>
public sealed class ZombieSandboxDriver : Component
{
    public Transform? view;
    public Enemy[] zombies = [];
    public ZombieKind[] kinds = [];

    public float CloseUpSeconds = 3f;
    public float WalkAt => CloseUpSeconds * kinds.Length;
    public float AttackAt => WalkAt + 4f;
    public float FlinchAt => AttackAt + 2.5f;
    public float HeadshotAt => FlinchAt + FlinchSpots.Length * FlinchEvery + 0.3f;

    /// <summary>Where the first zombie is hit in turn (its own space, unscaled): the body, each arm, each leg.</summary>
    private static readonly Vector3[] FlinchSpots = [new(0.04f, 1.25f, 0.15f), new(-0.32f, 1.3f, 0.1f), new(0.32f, 1.3f, 0.1f), new(-0.1f, 0.55f, 0.1f), new(0.1f, 0.55f, 0.1f)];
    private const float FlinchEvery = 0.5f;
    private int flinches;
    public float BossHitAt => HeadshotAt + 1f;
    public float DeathAt => BossHitAt + 1.5f;

    private int step;
    private float nextFlinch;

    protected override void Update()
    {
        if (view == null || zombies.Length == 0) return;
        float t = Time.UnscaledTime;
        if (t < WalkAt)
        {
            int i = Math.Min(zombies.Length - 1, (int)(t / CloseUpSeconds));
            float k = (t - i * CloseUpSeconds) / CloseUpSeconds;
            Frame(i, k);
            return;
        }

        // A wide view of the row from the player's height; close again on the first for its hits and
        // its headshot, and on the boss for the hit on its head.
        if (t >= FlinchAt && t < BossHitAt) Frame(0, 0.6f);
        else if (t >= BossHitAt && t < DeathAt) Frame(zombies.Length - 1, 0.6f);
        else
        {
            view.Position = new Vector3(0f, 1.8f, -7f);
            view.Rotation = Mathx.LookRotation(new Vector3(0f, 1.3f, 6f) - view.Position, Vector3.UnitY);
        }
        if (step == 0)
        {
            step = 1;
            foreach (var z in zombies) Animator(z)?.SetBool("isWalking", true);
        }
        if (step == 1 && t >= AttackAt)
        {
            step = 2;
            foreach (var z in zombies) Animator(z)?.SetTrigger("Attack");
        }
        if (step == 2 && t >= FlinchAt)
        {
            if (t >= nextFlinch && flinches < FlinchSpots.Length)
            {
                nextFlinch = t + FlinchEvery;
                var z = zombies[0];
                // Shot from where the player stands: along the zombie's facing, towards it.
                z.NoteHit(z.Transform.TransformPoint(FlinchSpots[flinches++] * kinds[0].Scale), -z.Transform.Forward);
                z.TakeDamage(5f);
            }
            if (t >= HeadshotAt)
            {
                step = 3;
                zombies[0].TakeHeadDamage(zombies[0].zombieHealth);
            }
        }
        if (step == 3 && t >= BossHitAt)
        {
            step = 4;
            var boss = zombies[^1];
            boss.TakeHeadDamage(40f);
        }
        if (step == 4 && t >= DeathAt)
        {
            step = 5;
            zombies[1].NoteHit(zombies[1].Transform.TransformPoint(new Vector3(0f, 1.2f, 0.1f)), -zombies[1].Transform.Forward);
            zombies[1].TakeDamage(zombies[1].zombieHealth);
            if (zombies.Length > 3)
            {
                var z = zombies[2];
                z.NoteHit(z.Transform.TransformPoint(new Vector3(0f, 1.2f, -0.1f)), z.Transform.Forward);
                z.TakeDamage(z.zombieHealth);
            }
        }
    }

    // A three-quarter view of one zombie, turning slowly round it.
    private void Frame(int i, float k)
    {
        var z = zombies[i].Transform;
        var kind = kinds[i];
        var head = z.TransformPoint(ZombieRig.HeadCentre(kind));
        var target = Vector3.Lerp(z.Position, head, kind.Crawls ? 0.8f : 0.72f);
        float distance = (kind.Crawls ? 2f : 2.6f) * kind.Scale;
        float angle = (-75f + 45f * k) * Mathx.Deg2Rad;
        var away = Vector3.Transform(new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)), z.Rotation);
        view!.Position = target + away * distance + new Vector3(0f, kind.Crawls ? 0.7f : 0.15f * kind.Scale, 0f);
        view.Rotation = Mathx.LookRotation(target - view.Position, Vector3.UnitY);
    }

    private static Animator? Animator(Enemy e) => e.anim;
}
