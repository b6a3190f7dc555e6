/*
 * Sends a fixed damage to the owning zombie and shows a short-lived effect at a given point. The
 * damage goes through Enemy.TakeDamage, so bodyDamageFactor scales it: at 0.5 it takes 50 health.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The generated head trigger of a zombie.</summary>
public sealed class HeadHit : Component
{
    public const float Damage = 100f;

    public Enemy? owner;
    public GameObject? headshotEffectPrefab;

    public void HeadshotDamage()
    {
        if (owner != null) owner.TakeDamage(Damage);
        var sphere = GetComponent<SphereCollider>();
        // Switches this head's collider off after the first call.
        if (sphere != null) sphere.Enabled = false;
        Log.Message("Headshot done");
    }

    public void PlayHeadshotEffect(Vector3 worldPosition)
    {
        if (headshotEffectPrefab == null) return;
        var copy = Instantiate(headshotEffectPrefab, worldPosition, Quaternion.Identity);
        Destroy(copy, 2f);
        Log.Message("Headshot Effect");
    }
}
