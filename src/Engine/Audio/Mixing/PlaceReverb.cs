namespace LastWaypoint.Engine;

/// <summary>
/// The place's reverb: a mono send in, a stereo return out. A pre-delay, eight damped feedback combs and
/// four all-passes per side (the classic parallel-comb design, the right side's lengths spread from the
/// left's for width), and a darkened feedback echo off far walls, its left and right a little apart.
/// A change of preset glides over about a tenth of a second, so moving between places does not click.
/// Allocates only when made.
/// </summary>
public sealed class PlaceReverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    private const int Spread = 23;

    private readonly int rate;
    private readonly Comb[] combsL, combsR;
    private readonly Allpass[] allL, allR;
    private readonly float[] pre;
    private int preAt;
    private readonly float[] echoL, echoR;
    private int echoAt;
    private float echoLpL, echoLpR;

    private float room, damp, wet, preDelay, echoDelay, echoFeedback, echoLevel, echoCoef;
    private ReverbPreset target = ReverbPreset.Dry;
    private bool first = true;

    public PlaceReverb(int sampleRate)
    {
        rate = sampleRate;
        float scale = sampleRate / 44100f;
        combsL = new Comb[CombTuning.Length];
        combsR = new Comb[CombTuning.Length];
        for (int i = 0; i < CombTuning.Length; i++)
        {
            combsL[i] = new Comb((int)(CombTuning[i] * scale));
            combsR[i] = new Comb((int)((CombTuning[i] + Spread) * scale));
        }
        allL = new Allpass[AllpassTuning.Length];
        allR = new Allpass[AllpassTuning.Length];
        for (int i = 0; i < AllpassTuning.Length; i++)
        {
            allL[i] = new Allpass((int)(AllpassTuning[i] * scale));
            allR[i] = new Allpass((int)((AllpassTuning[i] + Spread) * scale));
        }
        pre = new float[sampleRate / 10 + 1];
        echoL = new float[sampleRate + 1];
        echoR = new float[sampleRate + 1];
    }

    public ReverbPreset Preset => target;

    public void SetPreset(in ReverbPreset preset) => target = preset;

    /// <summary>Adds the return of <paramref name="send"/> (mono, <paramref name="frames"/> long) to the interleaved stereo <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> output, int frames)
    {
        Glide(frames);
        float feedback = room * 0.28f + 0.7f;
        float d1 = damp * 0.4f, d2 = 1f - d1;
        int preLen = Math.Clamp((int)(preDelay * 0.001f * rate), 1, pre.Length - 1);
        int echoLen = Math.Clamp((int)(echoDelay * 0.001f * rate), 1, echoL.Length - 1);
        int echoLenR = Math.Min(echoL.Length - 1, echoLen + rate / 90);
        float wetGain = wet * 3f;
        for (int i = 0; i < frames; i++)
        {
            float x = send[i];
            pre[preAt] = x;
            int readPre = preAt - preLen;
            if (readPre < 0) readPre += pre.Length;
            float delayed = pre[readPre];
            if (++preAt == pre.Length) preAt = 0;

            float input = delayed * 0.015f;
            float l = 0f, r = 0f;
            for (int c = 0; c < combsL.Length; c++)
            {
                l += combsL[c].Run(input, feedback, d1, d2);
                r += combsR[c].Run(input, feedback, d1, d2);
            }
            for (int a = 0; a < allL.Length; a++)
            {
                l = allL[a].Run(l);
                r = allR[a].Run(r);
            }

            // The echo: what came back from the far wall, fed back a little, darker each time.
            int readL = echoAt - echoLen;
            if (readL < 0) readL += echoL.Length;
            int readR = echoAt - echoLenR;
            if (readR < 0) readR += echoR.Length;
            float el = echoL[readL], er = echoR[readR];
            echoLpL += echoCoef * (delayed + el * echoFeedback - echoLpL);
            echoLpR += echoCoef * (delayed + er * echoFeedback - echoLpR);
            echoLpL = Flush(echoLpL);
            echoLpR = Flush(echoLpR);
            echoL[echoAt] = echoLpL;
            echoR[echoAt] = echoLpR;
            if (++echoAt == echoL.Length) echoAt = 0;

            output[2 * i] += l * wetGain + el * echoLevel;
            output[2 * i + 1] += r * wetGain + er * echoLevel;
        }
    }

    /// <summary>Silences the tail at once.</summary>
    public void Clear()
    {
        foreach (var c in combsL) c.Clear();
        foreach (var c in combsR) c.Clear();
        foreach (var a in allL) a.Clear();
        foreach (var a in allR) a.Clear();
        Array.Clear(pre);
        Array.Clear(echoL);
        Array.Clear(echoR);
        echoLpL = echoLpR = 0f;
    }

    private void Glide(int frames)
    {
        var t = target;
        float k = first ? 1f : 1f - MathF.Exp(-frames / (0.1f * rate));
        first = false;
        room += (Math.Clamp(t.Room, 0f, 1f) - room) * k;
        damp += (Math.Clamp(t.Damping, 0f, 1f) - damp) * k;
        wet += (Math.Clamp(t.Wet, 0f, 1f) - wet) * k;
        preDelay += (Math.Clamp(t.PreDelayMs, 0f, 99f) - preDelay) * k;
        // The echo's time steps rather than glides: a gliding delay line would bend the pitch of what is in it.
        echoDelay = Math.Clamp(t.EchoMs, 0f, 999f);
        echoFeedback += (Math.Clamp(t.EchoFeedback, 0f, 0.8f) - echoFeedback) * k;
        echoLevel += (Math.Clamp(t.EchoMs > 0f ? t.EchoLevel : 0f, 0f, 1f) - echoLevel) * k;
        echoCoef = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(t.EchoLowpassHz, 100f, rate * 0.45f) / rate);
    }

    // Denormal numbers in a decaying tail slow the arithmetic by orders of magnitude.
    private static float Flush(float v) => MathF.Abs(v) < 1e-15f ? 0f : v;

    private sealed class Comb(int length)
    {
        private readonly float[] buffer = new float[length];
        private int at;
        private float store;

        public float Run(float input, float feedback, float damp1, float damp2)
        {
            float output = buffer[at];
            store = Flush(output * damp2 + store * damp1);
            buffer[at] = input + store * feedback;
            if (++at == buffer.Length) at = 0;
            return output;
        }

        public void Clear()
        {
            Array.Clear(buffer);
            store = 0f;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] buffer = new float[length];
        private int at;

        public float Run(float input)
        {
            float delayed = buffer[at];
            buffer[at] = Flush(input + delayed * 0.5f);
            if (++at == buffer.Length) at = 0;
            return delayed - input;
        }

        public void Clear() => Array.Clear(buffer);
    }
}
