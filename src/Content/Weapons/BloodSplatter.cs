using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// On a flesh impact (it faces along the shot): throws blood onward, leaving a splat on the wall or the
/// road behind the zombie where the spray would land: a short ray on through the body, else down to the
/// ground a step beyond. The splats come from a pool, so the most on show at once is the pool's size.
/// </summary>
public sealed class BloodSplatter : Component
{
    public GameObject[] splats = [];

    /// <summary>How far behind the hit blood still reaches a wall.</summary>
    public float reach = 3.5f;

    protected override void OnEnable()
    {
        if (splats.Length == 0) return;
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
        Spawner.Spawn(splats[Rng.Next(splats.Length)], hit.Point, facing * spin);
    }
}
