using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>The bat's sounds (it has none of its own): the whoosh as a swing begins, and the blow by what it lands on.</summary>
public sealed class BatWhoosh : Component
{
    public AudioSource? source;
    public AudioClipSet? whoosh;
    public AudioClipSet? fleshHit;
    public AudioClipSet? hardHit;
    private bool wasReady = true;
    private bool landed;

    protected override void Update()
    {
        var bat = GetComponent<BatWeapon>();
        if (bat == null) return;
        if (wasReady && !bat.canSwing)
        {
            landed = false;
            whoosh?.PlayOn(source);
        }
        wasReady = bat.canSwing;
    }

    // One blow sound a swing: flesh when a zombie is in the way, a hard crack on anything else solid.
    protected override void OnTriggerEnter(Collider other)
    {
        var bat = GetComponent<BatWeapon>();
        if (landed || bat == null || bat.hitBox == null || !bat.hitBox.Enabled || other == null || other.IsTrigger) return;
        landed = true;
        var set = other.GetComponentInParent<Enemy>() != null ? fleshHit : hardHit;
        set?.PlayOn(source);
    }
}
