using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>What a curve of a clip writes on the object at its path.</summary>
public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
    /// <summary>The whole colour of the first <see cref="IColorTarget"/> at the path.</summary>
    Color,
    /// <summary>Only the alpha of the first <see cref="IColorTarget"/> at the path; red, green and blue stay.</summary>
    Alpha,
}

public enum CurveInterpolation
{
    Linear,
    /// <summary>Eases in and out of every key (smoothstep per segment): poses that settle.</summary>
    Smooth,
    /// <summary>Holds each key until the next one.</summary>
    Step,
}

/// <summary>
/// Keys of one property over time. Values are kept as Vector4 whatever the property (xyz for vectors,
/// xyzw for a rotation, rgba for a colour, x for alpha) so that evaluation is one code path.
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] times;
    private readonly Vector4[] values;

    internal ClipCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, float[] times, Vector4[] values)
    {
        Path = path;
        Property = property;
        Interpolation = interpolation;
        this.times = times;
        this.values = values;
    }

    /// <summary>Child path from the animated object ("" for the object itself, "Hips/Spine/Head" below it).</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    public float LastKeyTime => times[^1];

    public float KeyTime(int index) => times[index];

    public Vector4 KeyValue(int index) => values[index];

    public Vector4 Evaluate(float time)
    {
        int n = times.Length;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];

        // Largest i with times[i] <= time; i < n - 1 here.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        if (span <= 0f) return values[lo + 1];
        if (Interpolation == CurveInterpolation.Step) return values[lo];
        float u = (time - times[lo]) / span;
        if (Interpolation == CurveInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Blend(Property, values[lo], values[lo + 1], u);
    }

    internal static Vector4 Blend(AnimatedProperty property, Vector4 a, Vector4 b, float u)
    {
        if (property != AnimatedProperty.Rotation) return Vector4.Lerp(a, b, u);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
