using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// On a flesh impact (it faces along the shot): throws blood onward, leaving a splat on the wall or the
/// road behind the zombie where the spray would land: a short ray on through the body, else down to the
/// ground a step beyond. The splats are a fixed ring shared by every impact: when all are on show, the
/// oldest moves to the new place, so there are never more than the ring holds.
/// </summary>
public sealed class BloodSplatter : Component
{
    public SplatRing? ring;

    /// <summary>How far behind the hit blood still reaches a wall.</summary>
    public float reach = 3.5f;

    protected override void OnEnable()
    {
        if (ring == null) return;
        var at = Transform.Position;
        var along = Transform.Forward;
        int level = 1 << Layers.Level;
        // Onward and a little down, as thrown blood falls.
        var dir = Vector3.Normalize(along + new Vector3(0f, -0.25f, 0f));
        if (!Physics.Raycast(at + dir * 0.3f, dir, out var hit, reach, level)
            && !Physics.Raycast(at + along * 0.8f + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, out hit, 3f, level))
            return;
        var facing = Mathx.FromToRotation(Vector3.UnitY, hit.Normal);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Range(0f, MathF.Tau));
        ring.Place(hit.Point, facing * spin);
    }
}

/// <summary>Decals made once and moved where they are wanted next, oldest first: a cap on how many show.</summary>
public sealed class SplatRing(GameObject[] splats)
{
    private int next;

    public IReadOnlyList<GameObject> Splats => splats;

    public void Place(Vector3 position, Quaternion rotation)
    {
        var splat = splats[next];
        next = (next + 1) % splats.Length;
        // Off and on again: its timer starts over where it lands.
        splat.SetActive(false);
        splat.Transform.SetPositionAndRotation(position, rotation);
        splat.SetActive(true);
    }
}

/// <summary>Switches its object off a while after it was switched on (a splat that dries away).</summary>
public sealed class HideAfter : Component
{
    public float after = 10f;
    private float due;

    protected override void OnEnable() => due = Time.GameTime + after;

    protected override void Update()
    {
        if (Time.GameTime >= due) GameObject.SetActive(false);
    }
}
