namespace LastWaypoint.Engine;

/// <summary>
/// The union of what a set of clips animates, computed once: every (path, property) target and, per
/// clip, which of its curves drives each target. Players then sample by index, never by name.
/// </summary>
internal sealed class BindingLayout
{
    private BindingLayout(string[] paths, AnimatedProperty[] properties, int[][] curveMap, ClipCurve?[][] curves)
    {
        Paths = paths;
        Properties = properties;
        CurveMap = curveMap;
        Curves = curves;
        MissingReported = new bool[paths.Length];
    }

    public string[] Paths { get; }

    public AnimatedProperty[] Properties { get; }

    /// <summary>[clip slot][target] → index into that clip's curves, or −1 when the clip leaves the target at rest.</summary>
    public int[][] CurveMap { get; }

    /// <summary>[clip slot][target] → the curve itself, or null.</summary>
    public ClipCurve?[][] Curves { get; }

    public int TargetCount => Paths.Length;

    internal bool[] MissingReported { get; }

    public static BindingLayout Build(IReadOnlyList<AnimationClip?> clips)
    {
        var index = new Dictionary<(string, AnimatedProperty), int>();
        var paths = new List<string>();
        var props = new List<AnimatedProperty>();
        foreach (var clip in clips)
        {
            if (clip is null) continue;
            foreach (var c in clip.Curves)
            {
                if (index.ContainsKey((c.Path, c.Property))) continue;
                index[(c.Path, c.Property)] = paths.Count;
                paths.Add(c.Path);
                props.Add(c.Property);
            }
        }
        var map = new int[clips.Count][];
        var curves = new ClipCurve?[clips.Count][];
        for (int s = 0; s < clips.Count; s++)
        {
            var row = new int[paths.Count];
            Array.Fill(row, -1);
            var clip = clips[s];
            if (clip is not null)
                for (int k = 0; k < clip.Curves.Count; k++)
                    row[index[(clip.Curves[k].Path, clip.Curves[k].Property)]] = k;
            map[s] = row;
            curves[s] = new ClipCurve?[paths.Count];
            for (int t = 0; t < paths.Count; t++) curves[s][t] = row[t] >= 0 ? clip!.Curves[row[t]] : null;
        }
        return new BindingLayout(paths.ToArray(), props.ToArray(), map, curves);
    }
}
