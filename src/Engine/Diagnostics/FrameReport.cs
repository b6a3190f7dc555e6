using System.Text.Json;

namespace LastWaypoint.Engine;

/// <summary>
/// The frame record of a run as JSON (times in milliseconds, each as median, p95, p99 and max):
/// frames, frameMs, simMs, drawMs, uiMs, presentMs, drawCalls and triangles (median and max),
/// the largest value of what the game counts (its <see cref="FrameCounter"/>), the fight frames' totals (with the sound mix's time, mixMs), the run's collections and the
/// start-up times (startupMs).
/// </summary>
public static class FrameReport
{
    public static void Write(Utf8JsonWriter w, FrameProfiler p)
    {
        w.WriteStartObject();
        w.WriteNumber("frames", p.RecordedFrames);
        Times(w, "frameMs", p.FrameTimes);
        Times(w, "simMs", p.SimulationTimes);
        Times(w, "drawMs", p.DrawTimes);
        Times(w, "uiMs", p.InterfaceTimes);
        Times(w, "presentMs", p.PresentTimes);
        Counts(w, "drawCalls", p.DrawCallCounts);
        Counts(w, "triangles", p.TriangleCounts);
        if (p.Counter is { } counter) w.WriteNumber(counter.ReportKey, p.CounterMax);

        var f = p.Fight;
        w.WriteStartObject("fight");
        w.WriteNumber("frames", f.Frames);
        w.WriteNumber("allocatedBytes", f.AllocatedBytes);
        w.WriteNumber("allocatingFrames", f.AllocatingFrames);
        w.WriteNumber("gcGen0", f.Gen0);
        w.WriteNumber("gcGen1", f.Gen1);
        w.WriteNumber("gcGen2", f.Gen2);
        // The sound mix on the main thread, when a mixer ran (a device or --audio-out).
        if (p.FightMixTimes.Count > 0) Times(w, "mixMs", p.FightMixTimes);
        w.WriteEndObject();

        w.WriteStartObject("gc");
        w.WriteNumber("gen0", p.CollectionsGen0);
        w.WriteNumber("gen1", p.CollectionsGen1);
        w.WriteNumber("gen2", p.CollectionsGen2);
        w.WriteNumber("maxPauseMs", Math.Round(p.MaxPauseMs, 3));
        w.WriteEndObject();

        // From the process's start: its first frame shown, and each scene's.
        w.WriteStartObject("startupMs");
        w.WriteNumber("firstFrame", Math.Round(StartupTimes.FirstFrameMs, 1));
        foreach (var (scene, ms) in StartupTimes.Scenes) w.WriteNumber(scene, Math.Round(ms, 1));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static string ToJson(FrameProfiler p)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) Write(w, p);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the report to <paramref name="path"/> through a temporary file, so a reader never sees half of it.</summary>
    public static void WriteFile(string path, FrameProfiler p)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        File.WriteAllText(temp, ToJson(p) + "\n");
        File.Move(temp, full, overwrite: true);
    }

    private static void Times(Utf8JsonWriter w, string name, ValueHistogram h)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", Ms(h.Percentile(0.5)));
        w.WriteNumber("p95", Ms(h.Percentile(0.95)));
        w.WriteNumber("p99", Ms(h.Percentile(0.99)));
        w.WriteNumber("max", Ms(h.Max));
        w.WriteEndObject();
    }

    private static void Counts(Utf8JsonWriter w, string name, ValueHistogram h)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", h.Percentile(0.5));
        w.WriteNumber("max", h.Max);
        w.WriteEndObject();
    }

    private static double Ms(long micros) => micros / 1000.0;
}
