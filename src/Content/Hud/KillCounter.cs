using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's kills beside a skull, under the coins: rewritten only when the count changes (texts made
/// once per number), with a short pulse of the box at every kill.
/// </summary>
public sealed class KillCounter : Component
{
    public Text? label;
    public float pulseSeconds = 0.18f;
    public float pulseScale = 1.25f;

    private int shown = -1;
    private float pulseAt = -10f;

    protected override void Update()
    {
        int kills = FightStats.Kills;
        if (kills != shown)
        {
            if (kills > shown && shown >= 0) pulseAt = Time.UnscaledTime;
            shown = kills;
            if (label != null) label.Value = LogLines.Count(kills);
        }
        float t = (Time.UnscaledTime - pulseAt) / pulseSeconds;
        float s = t >= 1f ? 1f : 1f + (pulseScale - 1f) * (1f - t);
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
