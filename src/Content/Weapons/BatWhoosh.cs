using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>Plays the bat's whoosh as a swing begins (the bat itself has no sound of its own).</summary>
public sealed class BatWhoosh : Component
{
    public AudioSource? source;
    private bool wasReady = true;

    protected override void Update()
    {
        var bat = GetComponent<BatWeapon>();
        if (bat == null) return;
        if (wasReady && !bat.canSwing && source != null) source.PlayOneShot(source.Clip);
        wasReady = bat.canSwing;
    }
}
