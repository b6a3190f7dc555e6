namespace LastWaypoint.Engine;

/// <summary>A player whose playback an event handler may change (a new state or clip bumps the version).</summary>
internal interface IAnimationEventOwner
{
    int PlaybackVersion { get; }

    GameObject GameObject { get; }
}

internal static class ClipEvents
{
    // A frame never spans more passes than this; a clip far shorter than a frame does not flood the log.
    private const int MaxPassesPerFrame = 16;

    /// <summary>
    /// Fires the events a playback sweep from normalised time <paramref name="from"/> (inclusive) to
    /// <paramref name="to"/> (exclusive) passes, in time order, once per pass of a looping clip. The end of
    /// a clip that does not loop counts as reached when the sweep gets to 1. Stops early when a handler
    /// changes the owner's playback.
    /// </summary>
    public static void Fire(AnimationClip clip, bool loop, double from, double to, IAnimationEventOwner owner)
    {
        var events = clip.Events;
        if (events.Count == 0 || !(to > from)) return;
        float length = clip.Length;
        int version = owner.PlaybackVersion;

        if (!loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = length > 0f ? Math.Min(1.0, events[i].Time / length) : 1.0;
                bool hit = at < 1.0 ? from <= at && at < to : from < 1.0 && to >= 1.0;
                if (!hit) continue;
                Call(clip, events[i], owner);
                if (owner.PlaybackVersion != version) return;
            }
            return;
        }

        long first = Math.Max(0L, (long)Math.Floor(from));
        long last = Math.Min((long)Math.Floor(to), first + MaxPassesPerFrame);
        for (long pass = first; pass <= last; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = (length > 0f ? Math.Min(1.0, events[i].Time / length) : 0.0) + pass;
                if (at < from || at >= to) continue;
                Call(clip, events[i], owner);
                if (owner.PlaybackVersion != version) return;
            }
        }
    }

    /// <summary>Looks up the receivers of the clip's events on <paramref name="target"/> now, so that the first event in play allocates nothing.</summary>
    public static void PrepareReceivers(AnimationClip? clip, GameObject target)
    {
        if (clip is null) return;
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++) target.PrepareMessage(events[i].FunctionName);
    }

    private static void Call(AnimationClip clip, AnimationEvent e, IAnimationEventOwner owner)
    {
        var go = owner.GameObject;
        if (go.IsDestroyed) return;
        if (Messaging.TrySend(go, e.FunctionName) || e.missingReported) return;
        e.missingReported = true;
        Log.Error($"Animation event '{e.FunctionName}' of clip '{clip.Name}' found no receiver on '{go.Name}'.", go);
    }
}
