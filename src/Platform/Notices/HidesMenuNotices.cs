using LastWaypoint.Engine;

namespace LastWaypoint.Platform;

/// <summary>Marks a scene as play (a fight, a cutscene): while it is enabled, menu-only notices are hidden.</summary>
public sealed class HidesMenuNotices : Component
{
    private static readonly List<HidesMenuNotices> live = new();

    /// <summary>True while an enabled marker exists in the current runtime.</summary>
    public static bool InPlay
    {
        get
        {
            for (int i = live.Count - 1; i >= 0; i--)
            {
                var m = live[i];
                if (m != null && m.IsActiveAndEnabled && m.runtime == Runtime.Current) return true;
                if (m == null || m.runtime != Runtime.Current) live.RemoveAt(i);
            }
            return false;
        }
    }

    private Runtime? runtime;

    protected override void OnEnable()
    {
        runtime = Runtime.Current;
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => live.Remove(this);
}
