using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.App;

/// <summary>
/// The built-in player for tests and demos. In a fight it turns the view to the nearest living zombie,
/// aims at its head and deals damage while aimed.
/// </summary>
public sealed class AutoplayPlayer : Component
{
    public float turnDegreesPerSecond = 220f;
    public float range = 35f;
    public float damagePerHit = 34f;
    public float secondsBetweenHits = 0.35f;
    private float nextHit;
    private Transform? view;

    protected override void Update()
    {
        if (view == null)
        {
            var player = GameObject.FindWithTag("Player");
            var cam = player != null ? player.GetComponentInChildren<Camera>() : null;
            if (cam == null) return;
            view = cam.Transform;
        }
        var target = Nearest(view.Position);
        if (target == null) return;

        var aimPoint = target.Transform.Position + new Vector3(0, 1.6f, 0);
        var wanted = Mathx.LookRotation(aimPoint - view.Position, Vector3.UnitY);
        view.Rotation = Mathx.RotateTowards(view.Rotation, wanted, turnDegreesPerSecond * Time.DeltaTime);

        bool aimed = Mathx.Angle(view.Rotation, wanted) < 4f;
        bool near = Vector3.Distance(view.Position, aimPoint) < range;
        if (aimed && near && Time.GameTime >= nextHit)
        {
            nextHit = Time.GameTime + secondsBetweenHits;
            target.TakeDamage(damagePerHit);
        }
    }

    private static Enemy? Nearest(Vector3 from)
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        var list = LevelManager.activeZombies;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || e.isDead || !e.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(from, e.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }
}
