namespace LastWaypoint.Engine;

/// <summary>
/// A look-ahead peak limiter on the stereo master. The signal is delayed by <see cref="LookAheadFrames"/>;
/// the gain each frame needs (ceiling ÷ peak) is held as a minimum over the look-ahead window, then
/// averaged over the same length, so the gain is already down when a peak arrives and never moves in a
/// step; it recovers over <see cref="ReleaseSeconds"/>. Every value averaged at a peak is at most the
/// gain that peak needs, so the output never passes the ceiling (a last clamp guards the rounding).
/// Allocates only when made.
/// </summary>
public sealed class MasterLimiter
{
    public const int LookAheadFrames = 96;
    public const float ReleaseSeconds = 0.25f;

    private readonly float[] delay = new float[LookAheadFrames * 2];
    private int delayAt;
    // The sliding minimum of the needed gain over the window, as a monotonic queue in a ring.
    private readonly float[] queueValue = new float[LookAheadFrames + 2];
    private readonly long[] queueIndex = new long[LookAheadFrames + 2];
    private int queueHead, queueCount;
    private readonly float[] box = new float[LookAheadFrames];
    private int boxAt;
    private float boxSum = LookAheadFrames;
    private float held = 1f;
    private long frame;
    private readonly float releaseStep;

    public MasterLimiter(int sampleRate, float ceiling)
    {
        Ceiling = ceiling;
        releaseStep = 1f / (ReleaseSeconds * sampleRate);
        Array.Fill(box, 1f);
    }

    /// <summary>Largest magnitude the output reaches (linear).</summary>
    public float Ceiling { get; }

    /// <summary>The gain applied to the last frame (1 when nothing is limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo in place (the output lags the input by the look-ahead).</summary>
    public void Process(Span<float> stereo, int frames)
    {
        float ceiling = Ceiling;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i], r = stereo[2 * i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > ceiling ? ceiling / peak : 1f;

            // Push the new need; values behind it that are not smaller can never be the minimum again.
            while (queueCount > 0 && queueValue[(queueHead + queueCount - 1) % queueValue.Length] >= need) queueCount--;
            int tail = (queueHead + queueCount) % queueValue.Length;
            queueValue[tail] = need;
            queueIndex[tail] = frame;
            queueCount++;
            // The window spans the look-ahead and one frame more, so the average that reaches a peak covers it.
            while (queueIndex[queueHead] < frame - LookAheadFrames)
            {
                queueHead = (queueHead + 1) % queueValue.Length;
                queueCount--;
            }
            float windowMin = queueValue[queueHead];

            // Recover slowly, fall at once to what the window needs.
            held = MathF.Min(windowMin, held + releaseStep);
            boxSum += held - box[boxAt];
            box[boxAt] = held;
            if (++boxAt == box.Length) boxAt = 0;
            float gain = MathF.Min(1f, boxSum / LookAheadFrames);

            // The frame that entered the delay line a window ago leaves it now.
            float dl = delay[2 * delayAt], dr = delay[2 * delayAt + 1];
            delay[2 * delayAt] = l;
            delay[2 * delayAt + 1] = r;
            if (++delayAt == LookAheadFrames) delayAt = 0;
            stereo[2 * i] = Math.Clamp(dl * gain, -ceiling, ceiling);
            stereo[2 * i + 1] = Math.Clamp(dr * gain, -ceiling, ceiling);
            Gain = gain;
            frame++;
        }
        // Keep the running sum from drifting with rounding over a long run.
        if ((frame & 0xFFFF) < frames)
        {
            float s = 0f;
            foreach (float v in box) s += v;
            boxSum = s;
        }
    }
}
