using System.Globalization;
using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// The live frame figures in a corner of the window, the same ones the frame report writes: frame time
/// (median, p99, max) and frame rate over the last frames, the split into simulation, 3D, interface and
/// present, draw calls, triangles, what the game counts (<see cref="FrameCounter"/>), and the fight's allocations and collections so far. F3
/// toggles <see cref="Visible"/>. Refreshed a few times a second into fixed character buffers, so
/// showing it allocates nothing.
/// </summary>
public sealed class FrameReadout : EngineSystem, IScreenOverlay
{
    public const Key ToggleKey = Key.F3;
    public const int LineCount = 4;
    private const double RefreshSeconds = 0.25;

    private readonly Runtime runtime;
    private readonly char[][] lines = new char[LineCount][];
    private readonly int[] lengths = new int[LineCount];
    private readonly LineWriter writer = new();
    private readonly float[] scratch = new float[FrameProfiler.RecentCapacity];
    private double nextRefresh;

    private FrameReadout(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < LineCount; i++) lines[i] = new char[96];
    }

    /// <summary>Shown or not; F3 flips it, and the settings may set it at start.</summary>
    public static bool Visible { get; set; }

    /// <summary>F3 flipped <see cref="Visible"/> (the settings remember it).</summary>
    public static event Action<bool>? Toggled;

    public static FrameReadout Of(Runtime runtime) => runtime.GetSystem<FrameReadout>() ?? runtime.AddSystem(new FrameReadout(runtime));

    /// <summary>Above everything else on screen.</summary>
    public int OverlayOrder => 10_000;

    /// <summary>Line <paramref name="i"/> as last refreshed.</summary>
    public ReadOnlySpan<char> Line(int i) => lines[i].AsSpan(0, lengths[i]);

    public override void EarlyUpdate()
    {
        if (Input.State.GetKeyDown(ToggleKey)) // the raw state: the readout toggles over a pause or an ad too
        {
            Visible = !Visible;
            nextRefresh = 0;
            Toggled?.Invoke(Visible);
        }
    }

    public void DrawOverlay()
    {
        var painter = UiSystem.Painter;
        if (!Visible || painter is null) return;
        if (Time.UnscaledTimeExact >= nextRefresh) Refresh();

        float scale = MathF.Max(0.75f, Screen.Height / 720f);
        float size = 15f * scale, pad = 6f * scale, lineHeight = size * 1.25f;
        var topLeft = new Vector2(12f * scale, 64f * scale);
        var bottomRight = topLeft + new Vector2(size * 25f, lineHeight * LineCount + pad * 2f);
        painter.Begin(Screen.Width, Screen.Height);
        painter.FillQuad(new UiQuad(topLeft, new Vector2(bottomRight.X, topLeft.Y), bottomRight, new Vector2(topLeft.X, bottomRight.Y)), new Color(0f, 0f, 0f, 0.6f));
        for (int i = 0; i < LineCount; i++)
            painter.DrawText(Line(i), topLeft + new Vector2(pad, pad + i * lineHeight), size, Color.White);
        painter.End();
    }

    /// <summary>Formats the figures of the recent frames and the fight so far.</summary>
    public void Refresh()
    {
        nextRefresh = Time.UnscaledTimeExact + RefreshSeconds;
        var p = runtime.Profiler;
        int n = p.RecentCount;
        float frameMedian = Percentile(p, n, 0, 0.5f), framePct99 = Percentile(p, n, 0, 0.99f), frameMax = Percentile(p, n, 0, 1f);
        var last = n > 0 ? p.Recent(0) : default;
        var fight = p.Fight;

        var w = writer.Start(lines[0]);
        w.Text("FPS ").Number(frameMedian > 0 ? 1000f / frameMedian : 0f, "F0").Text("  frame ").Number(frameMedian, "F1")
            .Text(" ms  p99 ").Number(framePct99, "F1").Text("  max ").Number(frameMax, "F1");
        lengths[0] = w.Length;

        w.Start(lines[1]);
        w.Text("sim ").Number(Percentile(p, n, 1, 0.5f), "F2").Text("  3D ").Number(Percentile(p, n, 2, 0.5f), "F2")
            .Text("  ui ").Number(Percentile(p, n, 3, 0.5f), "F2").Text("  present ").Number(Percentile(p, n, 4, 0.5f), "F2").Text(" ms");
        lengths[1] = w.Length;

        w.Start(lines[2]);
        w.Text("draws ").Number(last.DrawCalls).Text("  triangles ").Number(last.Triangles);
        if (p.Counter is { } counter) w.Text("  ").Text(counter.Label).Text(" ").Number(last.Counted);
        lengths[2] = w.Length;

        w.Start(lines[3]);
        w.Text("fight ").Number(fight.Frames).Text(" frames  ").Number(fight.AllocatedBytes).Text(" B in ").Number(fight.AllocatingFrames)
            .Text("  GC ").Number(fight.Gen0).Text("/").Number(fight.Gen1).Text("/").Number(fight.Gen2);
        lengths[3] = w.Length;
    }

    /// <summary>A percentile of one time member of the recent frames (0 frame, 1 sim, 2 3D, 3 interface, 4 present).</summary>
    private float Percentile(FrameProfiler p, int n, int member, float fraction)
    {
        if (n == 0) return 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var s = ref p.Recent(i);
            scratch[i] = member switch { 0 => s.FrameMs, 1 => s.SimMs, 2 => s.DrawMs, 3 => s.UiMs, _ => s.PresentMs };
        }
        Array.Sort(scratch, 0, n);
        int rank = Math.Clamp((int)MathF.Ceiling(fraction * n) - 1, 0, n - 1);
        return scratch[rank];
    }

    /// <summary>Appends into one line's buffer; reused for every line.</summary>
    private sealed class LineWriter
    {
        private char[] span = [];

        public int Length { get; private set; }

        public LineWriter Start(char[] buffer)
        {
            span = buffer;
            Length = 0;
            return this;
        }

        public LineWriter Text(ReadOnlySpan<char> s)
        {
            int k = Math.Min(s.Length, span.Length - Length);
            s[..k].CopyTo(span.AsSpan(Length));
            Length += k;
            return this;
        }

        public LineWriter Number(float v, ReadOnlySpan<char> format)
        {
            if (v.TryFormat(span.AsSpan(Length), out int written, format, CultureInfo.InvariantCulture)) Length += written;
            return this;
        }

        public LineWriter Number(long v)
        {
            if (v.TryFormat(span.AsSpan(Length), out int written, default, CultureInfo.InvariantCulture)) Length += written;
            return this;
        }
    }
}
