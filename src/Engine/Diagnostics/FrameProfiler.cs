using System.Diagnostics;
using System.Text;

namespace LastWaypoint.Engine;

/// <summary>
/// Where a frame's time goes. Two parts: the hosts' frame record (always on: each frame's time split into
/// simulation, 3D drawing, interface and present, its draw calls and triangles, allocations and
/// collections, kept as histograms for the run and as the last <see cref="RecentCapacity"/> frames for the
/// live readout), and the phase and system breakdown of the engine frame (off by default; when on, a
/// few timestamps per frame are added up). Neither allocates per frame.
/// </summary>
public sealed partial class FrameProfiler
{
    public const int FixedHooks = 0, Starts = 1, UpdateHooks = 2, Routines = 3, LateHooks = 4, Destruction = 5;
    private static readonly string[] PhaseNames = ["FixedUpdate hooks", "Start", "Update hooks", "routines and delayed calls", "LateUpdate hooks", "destruction and scene switch"];

    private readonly long[] phases = new long[PhaseNames.Length];
    private long[] systemFixed = new long[8], systemUpdate = new long[8], systemLate = new long[8];

    public bool Enabled { get; set; }

    public int Frames { get; private set; }

    internal void EnsureSystems(int count)
    {
        if (systemFixed.Length >= count) return;
        Array.Resize(ref systemFixed, count * 2);
        Array.Resize(ref systemUpdate, count * 2);
        Array.Resize(ref systemLate, count * 2);
    }

    internal void AddPhase(int phase, long since) => phases[phase] += Stopwatch.GetTimestamp() - since;

    internal void AddSystemFixed(int i, long since) => systemFixed[i] += Stopwatch.GetTimestamp() - since;

    internal void AddSystemUpdate(int i, long since) => systemUpdate[i] += Stopwatch.GetTimestamp() - since;

    internal void AddSystemLate(int i, long since) => systemLate[i] += Stopwatch.GetTimestamp() - since;

    internal void EndFrame() => Frames++;

    public void Reset()
    {
        Array.Clear(phases);
        Array.Clear(systemFixed);
        Array.Clear(systemUpdate);
        Array.Clear(systemLate);
        Frames = 0;
    }

    /// <summary>Microseconds per frame of each phase and system, largest first.</summary>
    public string Report(IReadOnlyList<EngineSystem> systems)
    {
        var rows = new List<(string Name, double Micros)>();
        double per = Frames == 0 ? 0 : 1e6 / Stopwatch.Frequency / Frames;
        for (int i = 0; i < phases.Length; i++) rows.Add((PhaseNames[i], phases[i] * per));
        for (int i = 0; i < systems.Count && i < systemFixed.Length; i++)
        {
            string n = systems[i].GetType().Name;
            rows.Add((n + ".FixedStep", systemFixed[i] * per));
            rows.Add((n + ".Update", systemUpdate[i] * per));
            rows.Add((n + ".LateUpdate", systemLate[i] * per));
        }
        rows.Sort((a, b) => b.Micros.CompareTo(a.Micros));
        var sb = new StringBuilder();
        foreach (var (name, micros) in rows)
            if (micros >= 0.5) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{micros,10:F1} us  {name}\n");
        return sb.ToString();
    }
}
