using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A set piece that blows up: a fuel tank or a car that goes when shot enough, or a scripted blast that
/// goes at its moment of a wave (the boss breaking through). The blast hurts every zombie within
/// <see cref="radius"/>, fully at the middle and half at the edge (the player is spared), shows its flash
/// and fire, leaves its wreck, and counts as a beat of the fight. Shots reach it through colliders tagged
/// "Explosive" (<see cref="ShotTag"/>, <see cref="TakeDamage"/>).
/// </summary>
public sealed class Explosive : Component
{
    public const string ShotTag = "Explosive";

    public float health = 40f;
    public float radius = 7f;
    public float damage = 400f;

    /// <summary>What stands there until the blast (hidden by it), and what is left after (shown by it).</summary>
    public GameObject? intact;
    public GameObject? wreck;
    /// <summary>The blast's own effect, shown at the moment (its particles play on activation).</summary>
    public GameObject? blast;
    public Light? flash;
    public float flashIntensity = 9f;
    public float flashSeconds = 0.8f;
    public AudioSource? sound;

    /// <summary>A timed blast: it goes <see cref="after"/> seconds into wave <see cref="wave"/> (1 for the first; 0: only when shot).</summary>
    public int wave;
    public float after;
    public LevelManager? director;

    public bool exploded;
    public int caught;

    /// <summary>The explosives of the scene that are switched on (the built-in player looks for one to shoot).</summary>
    public static readonly List<Explosive> Live = new();

    /// <summary>Where a shot at it aims: the middle of what stands there.</summary>
    public Vector3 AimPoint => Transform.Position + new Vector3(0f, 0.95f, 0f);

    /// <summary>Goes when shot (a timed blast does not).</summary>
    public bool Shootable => !exploded && wave == 0;

    /// <summary>The living zombies within the share <paramref name="of"/> of its radius.</summary>
    public int ZombiesNear(float of = 1f)
    {
        int n = 0;
        float r2 = radius * of * radius * of;
        var at = Transform.Position;
        var zombies = LevelManager.activeZombies;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            if (z != null && !z.isDead && Vector3.DistanceSquared(z.Transform.Position, at) <= r2) n++;
        }
        return n;
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    private float explodedAt;
    private int seenWave = -1;
    private float waveStartedAt;

    // No blast catches more than a crowd this size; a larger one makes its line when it comes.
    private const int MostCaught = 64;

    protected override void Start()
    {
        LogLines.PrepareExplosions(MostCaught);
        // The wreck and the blast wake now, with the level, not when it goes up in the fight.
        if (wreck != null && blast != null) Prepare(wreck, blast);
        else if (wreck != null) Prepare(wreck);
        else if (blast != null) Prepare(blast);
        if (wreck != null) wreck.SetActive(false);
        if (blast != null) blast.SetActive(false);
        if (flash != null) flash.Enabled = false;
    }

    public void TakeDamage(float amount)
    {
        if (exploded || wave > 0) return; // a scripted blast goes at its moment, not when shot
        health -= amount;
        if (health <= 0f) Explode();
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        explodedAt = Time.GameTime;
        if (intact != null) intact.SetActive(false);
        if (wreck != null) wreck.SetActive(true);
        if (blast != null) blast.SetActive(true);
        if (flash != null)
        {
            flash.Enabled = true;
            flash.Intensity = flashIntensity;
        }
        if (sound != null) sound.Play();
        var at = Transform.Position;
        caught = 0;
        var zombies = LevelManager.activeZombies;
        // Backwards: a zombie the blast kills leaves the list.
        for (int i = zombies.Count - 1; i >= 0; i--)
        {
            if (i >= zombies.Count) continue;
            var z = zombies[i];
            if (z == null || z.isDead) continue;
            float d = Vector3.Distance(z.Transform.Position, at);
            if (d > radius || damage <= 0f) continue;
            caught++;
            z.TakeDamage(damage * (1f - 0.5f * d / MathF.Max(0.01f, radius)));
        }
        FightBeats.Mark();
        Log.Message(LogLines.Explosion(caught));
    }

    protected override void Update()
    {
        if (!exploded && wave > 0 && director != null)
        {
            int current = director.waitingForNextWave ? -1 : director.currentWave;
            if (current != seenWave)
            {
                seenWave = current;
                waveStartedAt = Time.GameTime;
            }
            if (current == wave - 1 && Time.GameTime - waveStartedAt >= after) Explode();
        }
        if (!exploded || flash == null || !flash.Enabled) return;
        float t = (Time.GameTime - explodedAt) / MathF.Max(0.01f, flashSeconds);
        if (t >= 1f)
        {
            flash.Enabled = false;
            return;
        }
        flash.Intensity = flashIntensity * (1f - t) * (1f - t);
    }
}
