using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Where endless mode is fought in a place: the stand of the rail with the most of the place's spawn
/// points around it (far enough not to appear beside the player, near enough to be noticed, in front
/// where the view can turn), and those spawn points.
/// </summary>
public static class EndlessLayout
{
    public const float MinDistance = 24f;
    public const float MaxDistance = 52f;
    public const float MaxAngle = 80f;

    public static (Vector3 Stand, Vector3[] Spawns) For(LevelPlan plan)
    {
        var best = (Stand: plan.PlayerStart, Spawns: Array.Empty<Vector3>());
        for (int w = 0; w < plan.Waves.Length; w++)
        {
            var stand = plan.StandPoint(w);
            var spawns = new List<Vector3>();
            foreach (var wave in plan.Waves)
                foreach (var s in wave.Spawns)
                    if (Fits(stand, s.Position)) spawns.Add(s.Position);
            if (spawns.Count > best.Spawns.Length) best = (stand, spawns.ToArray());
        }
        return best;
    }

    public static bool Fits(Vector3 stand, Vector3 spawn)
    {
        var d = spawn - stand;
        d.Y = 0f;
        float distance = d.Length();
        return distance >= MinDistance && distance <= MaxDistance && Mathx.Angle(d, Vector3.UnitZ) <= MaxAngle;
    }
}
