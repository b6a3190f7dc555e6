namespace LastWaypoint.AssetGen.Sound;

/// <summary>
/// How loud a sound is to the ear, so files can be matched: the signal is weighted as the ear weighs it
/// (a high shelf and a low cut, after the broadcast loudness measure), then the mean square is taken over
/// 400 ms windows. One-shots are measured by their loudest window; loops by their whole length.
/// Levels are in dB below full scale (LUFS-like).
/// </summary>
public static class Loudness
{
    public static float OfLoudestWindow(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        var weighted = Weighted(interleaved, sampleRate, channels);
        int window = Math.Max(1, (int)(0.4f * sampleRate));
        int frames = weighted.Length;
        if (frames <= window) return Db(Mean(weighted, 0, frames));
        // Sliding sum over the window, stepping 10 ms.
        double best = 0;
        int hop = Math.Max(1, sampleRate / 100);
        for (int start = 0; start + window <= frames; start += hop) best = Math.Max(best, Mean(weighted, start, window));
        return Db(best);
    }

    public static float OfWhole(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        var weighted = Weighted(interleaved, sampleRate, channels);
        return Db(Mean(weighted, 0, weighted.Length));
    }

    /// <summary>Scales <paramref name="data"/> so its loudness is <paramref name="targetDb"/>, never letting a peak pass <paramref name="peakCeiling"/>.</summary>
    public static void Match(float[] data, int sampleRate, int channels, float targetDb, bool loop, float peakCeiling = 0.97f)
    {
        float now = loop ? OfWhole(data, sampleRate, channels) : OfLoudestWindow(data, sampleRate, channels);
        if (now < -120f) return;
        float gain = MathF.Pow(10f, (targetDb - now) / 20f);
        float peak = 0f;
        foreach (float v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak * gain > peakCeiling) gain = peakCeiling / peak;
        for (int i = 0; i < data.Length; i++) data[i] *= gain;
    }

    private static double[] Weighted(ReadOnlySpan<float> s, int rate, int channels)
    {
        int frames = s.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var x = new float[frames];
            for (int i = 0; i < frames; i++) x[i] = s[i * channels + c];
            // The ear's weighting, near enough: +4 dB above ~1.7 kHz, less below ~60 Hz.
            var shelf = new float[frames];
            x.CopyTo(shelf, 0);
            new SynthBuffer.Biquad(FilterKind.HighPass, 1700f, 0.7f, rate).Run(shelf);
            new SynthBuffer.Biquad(FilterKind.HighPass, 60f, 0.5f, rate).Run(x);
            for (int i = 0; i < frames; i++)
            {
                double v = x[i] + 0.58 * shelf[i];
                power[i] += v * v;
            }
        }
        return power;
    }

    private static double Mean(double[] power, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += power[i];
        return sum / Math.Max(1, count);
    }

    private static float Db(double meanSquare) => meanSquare <= 1e-14 ? -140f : (float)(10 * Math.Log10(meanSquare) - 0.691);
}
