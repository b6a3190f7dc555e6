namespace LastWaypoint.Engine;

/// <summary>How a 3D source's loudness falls with its distance to the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full inside the minimum distance, then minimum ÷ distance (inverse distance), held beyond the maximum.</summary>
    Logarithmic,
    /// <summary>Full inside the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

public static class AudioFalloff
{
    public static float Gain(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        float min = MathF.Max(minDistance, 1e-4f);
        float max = MathF.Max(maxDistance, min);
        if (!(distance > min)) return 1f;
        float d = MathF.Min(distance, max);
        if (rolloff == AudioRolloff.Linear) return max > min ? 1f - (d - min) / (max - min) : 1f;
        return min / d;
    }
}
