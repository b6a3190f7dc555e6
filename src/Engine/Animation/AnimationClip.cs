/*
 * Holds keyframe curves and timed events for playback on a hierarchy. The setters pass their keys
 * through Split, which checks and sorts them and packs each value into a Vector4, so one curve
 * type serves all properties. Add then stores the result, one curve for each path and property.
 * Building calls return the clip, so they can be chained. They must come before a controller using
 * the clip is compiled, because that freezes it and Add and AddEvent then throw.
 */
using System.Numerics;

namespace LastWaypoint.Engine;

public enum AnimationWrapMode
{
    /// <summary>Plays to the end and holds the last pose; a named-clip player then stops.</summary>
    Once,
    /// <summary>
    /// An animator state plays the fractional part of its normalized time, so 2.25 passes shows the
    /// pose a quarter of the way in.
    /// </summary>
    Loop,
    /// <summary>Holds the last pose and keeps counting as playing.</summary>
    ClampForever,
}

/// <summary>
/// Keyframe curves over a transform hierarchy and colour targets, plus events, authored in code.
/// A clip is an asset shared by every object that plays it: it may be built on any thread, and it is
/// frozen the first time a player binds it (adding curves afterwards throws).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> curves = new();
    /// <summary>
    /// Kept in ascending time by the insertion in AddEvent.
    /// </summary>
    private readonly List<AnimationEvent> events = new();
    private readonly float explicitLength;
    private float lastKey;
    /// <summary>
    /// Volatile because the clip may be built on one thread and frozen on another. It publishes the
    /// flag but does not lock the lists.
    /// </summary>
    private volatile bool frozen;

    /// <param name="length">Seconds; 0 takes the time of the last key.</param>
    public AnimationClip(string name, float length = 0f, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Written as a negated test so that NaN, for which every comparison is false, is rejected
        // too.
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length is a finite number of seconds");
        Name = name;
        explicitLength = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>
    /// A given length wins even over later keys: 2 with a last key at 3 gives 2. Events never
    /// extend it.
    /// </summary>
    public float Length => explicitLength > 0f ? explicitLength : lastKey;

    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>
    /// A controller state added without its own loop argument copies this at that moment, so
    /// changing WrapMode later does not reach that state.
    /// </summary>
    public bool IsLooping => WrapMode == AnimationWrapMode.Loop;

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip SetPosition(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
        => SetPosition(path, CurveInterpolation.Linear, keys);

    public AnimationClip SetPosition(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var (t, v) = Split(keys, static x => new Vector4(x, 0f));
        return Add(path, AnimatedProperty.Position, interpolation, t, v);
    }

    public AnimationClip SetScale(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
        => SetScale(path, CurveInterpolation.Linear, keys);

    public AnimationClip SetScale(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var (t, v) = Split(keys, static x => new Vector4(x, 0f));
        return Add(path, AnimatedProperty.Scale, interpolation, t, v);
    }

    public AnimationClip SetRotation(string path, params ReadOnlySpan<(float Time, Quaternion Value)> keys)
        => SetRotation(path, CurveInterpolation.Linear, keys);

    public AnimationClip SetRotation(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float Time, Quaternion Value)> keys)
    {
        var (t, v) = Split(keys, static q =>
        {
            q = Quaternion.Normalize(q);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        });
        // Has to follow Split, since the sign of each key depends on its neighbour in time order.
        KeepHemisphere(v);
        return Add(path, AnimatedProperty.Rotation, interpolation, t, v);
    }

    /// <summary>Rotation keys as Euler angles in degrees (roll, then pitch, then yaw); consecutive keys go the short way round.</summary>
    public AnimationClip SetEuler(string path, params ReadOnlySpan<(float Time, Vector3 Degrees)> keys)
        => SetEuler(path, CurveInterpolation.Linear, keys);

    public AnimationClip SetEuler(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Degrees)> keys)
    {
        var (t, v) = Split(keys, static e =>
        {
            var q = Mathx.FromEuler(e);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        });
        // Keys at 0 and 360 degrees are the same rotation, so nothing turns between them. A full
        // turn needs steps below 180 degrees, such as 0, 120, 240, 360.
        KeepHemisphere(v);
        return Add(path, AnimatedProperty.Rotation, interpolation, t, v);
    }

    public AnimationClip SetColor(string path, params ReadOnlySpan<(float Time, Color Value)> keys)
        => SetColor(path, CurveInterpolation.Linear, keys);

    public AnimationClip SetColor(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float Time, Color Value)> keys)
    {
        var (t, v) = Split(keys, static c => c.ToVector4());
        return Add(path, AnimatedProperty.Color, interpolation, t, v);
    }

    public AnimationClip SetAlpha(string path, params ReadOnlySpan<(float Time, float Value)> keys)
        => SetAlpha(path, CurveInterpolation.Linear, keys);

    public AnimationClip SetAlpha(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float Time, float Value)> keys)
    {
        // Only X carries the alpha. It is a property of its own, so it does not replace a colour
        // curve on the same path.
        var (t, v) = Split(keys, static a => new Vector4(a, 0f, 0f, 0f));
        return Add(path, AnimatedProperty.Alpha, interpolation, t, v);
    }

    /// <summary>Calls <paramref name="functionName"/> (no parameters) on the animated object's components when playback passes <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), "an event's time is a finite number of seconds from the start");
        // Searches back from the end past strictly later events, so equal times keep the order
        // they were added. With events at 0.2 and 0.5, a new 0.5 goes to index 2 and a 0.3 to
        // index 1.
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new AnimationEvent(time, functionName));
        return this;
    }

    public override string ToString() => Name;

    internal void Freeze() => frozen = true;

    private AnimationClip Add(string path, AnimatedProperty property, CurveInterpolation interpolation, float[] times, Vector4[] values)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(path);
        var curve = new ClipCurve(path, property, interpolation, times, values);
        // Setting the same path and property again replaces the whole curve in its place; keys are
        // not merged.
        int existing = curves.FindIndex(c => c.Path == path && c.Property == property);
        if (existing >= 0) curves[existing] = curve;
        else curves.Add(curve);
        // Recomputed from zero because the replaced curve may have been the longest: swapping one
        // ending at 3 for one ending at 1 must shorten the clip.
        lastKey = 0f;
        foreach (var c in curves) lastKey = MathF.Max(lastKey, c.LastKeyTime);
        return this;
    }

    private (float[] Times, Vector4[] Values) Split<T>(ReadOnlySpan<(float Time, T Value)> keys, Func<T, Vector4> convert)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        // Indices are sorted instead of keys, because Array.Sort is not stable and the original
        // index breaks ties. Times 1, 0, 1 give the order 1, 0, 2.
        var order = new int[keys.Length];
        for (int i = 0; i < order.Length; i++)
        {
            if (!(keys[i].Time >= 0f) || float.IsInfinity(keys[i].Time)) throw new ArgumentOutOfRangeException(nameof(keys), "key times are finite seconds from the start");
            order[i] = i;
        }
        // A lambda cannot capture a span, so the comparison reads an array copy.
        var source = keys.ToArray();
        // Stable by time, so two keys at one time make a jump in the order they were given.
        Array.Sort(order, (a, b) => source[a].Time != source[b].Time ? source[a].Time.CompareTo(source[b].Time) : a.CompareTo(b));
        var times = new float[keys.Length];
        var values = new Vector4[keys.Length];
        for (int i = 0; i < order.Length; i++)
        {
            times[i] = source[order[i]].Time;
            values[i] = convert(source[order[i]].Value);
        }
        return (times, values);
    }

    /// <summary>
    /// q and -q are the same rotation, but blending between opposite signs takes the long way
    /// round. Negating a key whose dot product with the previous one is negative avoids that. The
    /// loop runs forward so each key is compared with its already corrected predecessor.
    /// </summary>
    private static void KeepHemisphere(Vector4[] quaternions)
    {
        for (int i = 1; i < quaternions.Length; i++)
            if (Vector4.Dot(quaternions[i - 1], quaternions[i]) < 0f) quaternions[i] = -quaternions[i];
    }

    private void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"clip '{Name}' is already in use; build a clip completely before playing it");
    }
}
