namespace LastWaypoint.Platform.Settings;

/// <summary>
/// The sizes the Video tab offers: those of the monitor the window is on, its own among them. The window
/// library lists no video modes, so these are the sizes in common use that have the monitor's shape and fit
/// on it, with the monitor's own size and the size in use; without a monitor (headless) the usual 16:9 ones.
/// </summary>
public static class DisplaySizes
{
    private static readonly (int W, int H)[] Common =
    [
        // 16:9
        (640, 360), (854, 480), (960, 540), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080),
        (2560, 1440), (3200, 1800), (3840, 2160), (5120, 2880), (7680, 4320),
        // 16:10
        (1280, 800), (1440, 900), (1680, 1050), (1920, 1200), (2560, 1600), (2880, 1800), (3840, 2400),
        // 3:2, 4:3, 5:4
        (1920, 1280), (2160, 1440), (2736, 1824), (3000, 2000),
        (800, 600), (1024, 768), (1280, 960), (1400, 1050), (1600, 1200), (2048, 1536), (1280, 1024),
        // 21:9 and wider
        (2560, 1080), (3440, 1440), (3840, 1600), (5120, 2160), (3840, 1080), (5120, 1440),
    ];

    private static readonly (int W, int H)[] Headless = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>Smallest size offered.</summary>
    public const int MinWidth = 640;

    public static (int W, int H)[] For(int monitorWidth, int monitorHeight, (int W, int H) current)
    {
        var sizes = new List<(int W, int H)>();
        if (monitorWidth <= 0 || monitorHeight <= 0) sizes.AddRange(Headless);
        else
        {
            double shape = monitorWidth / (double)monitorHeight;
            foreach (var s in Common)
                if (Fits(s, monitorWidth, monitorHeight) && Math.Abs(s.W / (double)s.H - shape) < 0.02 * shape) sizes.Add(s);
            // A monitor of an unusual shape: the common sizes that fit it, whatever their shape.
            if (sizes.Count < 3)
                foreach (var s in Common)
                    if (Fits(s, monitorWidth, monitorHeight)) sizes.Add(s);
            sizes.Add((monitorWidth, monitorHeight));
        }
        sizes.Add(current);
        var distinct = sizes.Distinct().ToList();
        distinct.Sort((a, b) => a.W * a.H != b.W * b.H ? (a.W * a.H).CompareTo(b.W * b.H) : a.W.CompareTo(b.W));
        return distinct.ToArray();
    }

    private static bool Fits((int W, int H) s, int mw, int mh) => s.W >= MinWidth && s.W <= mw && s.H <= mh;
}
