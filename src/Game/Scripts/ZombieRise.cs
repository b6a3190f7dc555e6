using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A zombie climbing out of the ground (a grave): its body rises from below over <see cref="seconds"/>
/// and only then does it turn on the player. It can be shot as it comes up.
/// </summary>
public sealed class ZombieRise : Component
{
    public Enemy? enemy;
    public Transform? body;
    public float depth = 1.7f;
    public float seconds = 1.6f;

    private float startedAt;
    private Vector3 rest;

    /// <summary>Starts the rise of a zombie just let out (its template carries the component, else it is added).</summary>
    public static void Begin(Enemy zombie)
    {
        if (zombie == null) return;
        var rise = zombie.GetComponent<ZombieRise>();
        if (rise == null) rise = zombie.GameObject.AddComponent<ZombieRise>();
        rise.enemy = zombie;
        rise.Rise();
    }

    public void Rise()
    {
        if (enemy == null) return;
        if (body == null) body = enemy.anim != null ? enemy.anim.Transform : null;
        startedAt = Time.GameTime;
        if (body != null)
        {
            rest = new Vector3(body.LocalPosition.X, 0f, body.LocalPosition.Z);
            body.LocalPosition = rest - new Vector3(0f, depth, 0f);
        }
        enemy.Enabled = false;
        Enabled = true;
    }

    protected override void Update()
    {
        float t = Mathx.Clamp01((Time.GameTime - startedAt) / MathF.Max(0.01f, seconds));
        // Fast out of the earth, slower as it stands up.
        float eased = 1f - (1f - t) * (1f - t);
        if (body != null) body.LocalPosition = rest - new Vector3(0f, depth * (1f - eased), 0f);
        if (t < 1f) return;
        Enabled = false;
        if (enemy != null && !enemy.isDead) enemy.Enabled = true;
    }
}
