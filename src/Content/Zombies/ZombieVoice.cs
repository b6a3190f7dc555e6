using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// A zombie's voice and feet, placed where it stands: a moan now and then while it lives, a snarl when it
/// first comes for the player, a roar as it strikes, a cry when hit, its death; steps on the place's ground
/// as fast as it walks. Takes come from its kind's <see cref="CreatureVoice"/>, never the same twice running.
/// A head shot is confirmed on the interface.
/// </summary>
public sealed class ZombieVoice : Component
{
    public Enemy? enemy;
    public CreatureVoice? voice;
    public AudioSource? throat;
    public AudioSource? feet;
    public NavMeshAgent? agent;
    /// <summary>Metres per step: longer legs, slower steps.</summary>
    public float stride = 0.75f;
    public float moanMin = 3f, moanMax = 8f;

    private bool alerted;
    private Enemy.ZombieState lastState;
    private float nextMoan, nextStep, lastHurt = -10f;
    private bool subscribed;

    protected override void Awake()
    {
        if (enemy == null) return;
        enemy.Hurt += OnHurt;
        enemy.Died += OnDied;
        subscribed = true;
    }

    protected override void OnEnable()
    {
        alerted = false;
        lastState = Enemy.ZombieState.Idle;
        nextMoan = Time.GameTime + 0.5f + (voice != null ? voice.Idle.NextUnit() * moanMax : 1f);
        nextStep = 0f;
    }

    protected override void Update()
    {
        if (enemy == null || voice == null || enemy.isDead) return;
        float now = Time.GameTime;
        var state = enemy.currentState;
        if (!alerted && state != Enemy.ZombieState.Idle)
        {
            alerted = true;
            voice.Alert.PlayOn(throat, 0.9f);
            nextMoan = now + moanMin + voice.Idle.NextUnit() * (moanMax - moanMin);
        }
        if (state == Enemy.ZombieState.Attack && lastState != Enemy.ZombieState.Attack)
        {
            voice.Attack.PlayOn(throat);
            nextMoan = now + moanMin;
        }
        lastState = state;
        if (now >= nextMoan)
        {
            voice.Idle.PlayOn(throat, 0.75f);
            nextMoan = now + moanMin + voice.Idle.NextUnit() * (moanMax - moanMin);
        }

        if (agent != null && feet != null)
        {
            float speed = new Vector2(agent.Velocity.X, agent.Velocity.Z).Length();
            if (speed > 0.25f)
            {
                if (now >= nextStep)
                {
                    voice.Steps[(int)GroundSurfaces.Current].PlayOn(feet);
                    nextStep = now + stride / speed;
                }
            }
            else nextStep = MathF.Max(nextStep, now + 0.1f);
        }
    }

    private void OnHurt(float damage, bool head)
    {
        if (voice == null || enemy == null) return;
        if (head) InterfaceSounds.Play(InterfaceSounds.Headshot);
        if (enemy.isDead) return;
        float now = Time.GameTime;
        // Automatic fire hits many times a second: one cry covers a burst.
        if (now - lastHurt < 0.35f) return;
        lastHurt = now;
        voice.Hurt.PlayOn(throat);
        nextMoan = MathF.Max(nextMoan, now + 1.5f);
    }

    private void OnDied()
    {
        if (voice == null || throat == null) return;
        throat.Stop();
        voice.Death.PlayOn(throat);
    }

    protected override void OnDestroy()
    {
        if (!subscribed || enemy == null) return;
        enemy.Hurt -= OnHurt;
        enemy.Died -= OnDied;
    }
}
