using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The player's own body, heard close and flat: footsteps on the place's ground while the rail carries the
/// player, a grunt when struck, and below a third of health a heartbeat that quickens as health falls,
/// with heavy breath between. Allocates nothing.
/// </summary>
public sealed class PlayerBody : Component
{
    public PlayerHealth? health;
    public PlayerSounds? sounds;
    public AudioSource? source;
    public float stride = 0.8f;
    /// <summary>Health fraction under which the heart is heard.</summary>
    public float lowHealth = 0.34f;

    private Vector3 lastPosition;
    private bool placed;
    private float nextStep, nextBeat, nextBreath;
    private bool subscribed;

    protected override void Start()
    {
        if (health != null)
        {
            health.Struck += OnStruck;
            subscribed = true;
        }
    }

    protected override void Update()
    {
        if (sounds == null || source == null) return;
        float now = Time.GameTime;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        if (!placed)
        {
            placed = true;
            lastPosition = position;
        }
        var moved = position - lastPosition;
        lastPosition = position;
        float speed = dt > 0f ? new Vector2(moved.X, moved.Z).Length() / dt : 0f;
        // A jump of more than a few metres is a teleport (the next level's start), not a walk.
        if (speed > 0.4f && speed < 12f)
        {
            if (now >= nextStep)
            {
                sounds.Steps[(int)GroundSurfaces.Current].PlayOn(source, 0.55f);
                nextStep = now + stride / speed;
            }
        }
        else nextStep = MathF.Max(nextStep, now + 0.15f);

        if (health == null || health.maxHealth <= 0) return;
        float fraction = health.currentHealth / (float)health.maxHealth;
        if (fraction <= 0f || fraction > lowHealth) return;
        // From about 70 beats a minute at the threshold to 130 near death.
        float danger = 1f - fraction / lowHealth;
        if (now >= nextBeat && sounds.Heartbeat != null)
        {
            source.PlayOneShot(sounds.Heartbeat, 0.6f + 0.4f * danger);
            nextBeat = now + 60f / (70f + 60f * danger);
        }
        if (now >= nextBreath)
        {
            sounds.Breath.PlayOn(source, 0.35f + 0.35f * danger);
            nextBreath = now + 2.6f - 0.9f * danger;
        }
    }

    private void OnStruck(Vector3 from)
    {
        if (sounds != null) sounds.Hurt.PlayOn(source, 0.8f);
    }

    protected override void OnDestroy()
    {
        if (subscribed && health != null) health.Struck -= OnStruck;
    }
}
