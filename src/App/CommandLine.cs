using System.Globalization;
using LastWaypoint.Platform;

namespace LastWaypoint.App;

public enum QuitOn
{
    None,
    LevelComplete,
    PlayerDied,
}

/// <summary>The App's flags. Parsing never throws: a bad flag yields an error text and exit code 2.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Scene { get; private set; }
    public bool Autoplay { get; private set; }
    public float? QuitAfter { get; private set; }
    public QuitOn QuitOn { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public float ScreenshotAt { get; private set; } = 1f;
    public bool Touch { get; private set; }
    public string? PerfReportPath { get; private set; }
    public bool Help { get; private set; }
    public PlatformCommandLine Platform { get; } = new();

    public const string Usage = """
        Usage: LastWaypoint [flags]
          --headless                 no window and no audio device; fixed frame time, as fast as possible
          --data-dir DIR             folder for prefs.json and log.txt (default: $XDG_DATA_HOME/LastWaypoint)
          --seed N                   seed of the random generator (default 1)
          --scene NAME               start in this scene instead of the loading scene
          --autoplay                 a built-in player plays
          --quit-after SECONDS       quit after this much real time
          --quit-on EVENT            quit on level-complete or player-died
          --screenshot FILE          write a PNG of the window ...
          --screenshot-at SECONDS    ... at this real time (default 1)
          --touch                    touch control scheme: the mouse is a finger, on-screen buttons only
          --perf-report FILE         write the run's frame report (JSON) to FILE at exit
          --help                     this text
        """ + "\n" + PlatformCommandLine.Usage;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--autoplay": cl.Autoplay = true; break;
                case "--touch": cl.Touch = true; break;
                case "--help" or "-h": cl.Help = true; break;
                case "--data-dir":
                    cl.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--scene":
                    cl.Scene = Value();
                    if (string.IsNullOrWhiteSpace(cl.Scene)) return Fail(out error, "--scene needs a scene name");
                    break;
                case "--perf-report":
                    cl.PerfReportPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.PerfReportPath)) return Fail(out error, "--perf-report needs a file name");
                    break;
                case "--screenshot":
                    cl.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.ScreenshotPath)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs an integer");
                    cl.Seed = seed;
                    break;
                }
                case "--quit-after":
                {
                    if (!TryPositive(Value(), out var s)) return Fail(out error, "--quit-after needs a number of seconds >= 0");
                    cl.QuitAfter = s;
                    break;
                }
                case "--screenshot-at":
                {
                    if (!TryPositive(Value(), out var s)) return Fail(out error, "--screenshot-at needs a number of seconds >= 0");
                    cl.ScreenshotAt = s;
                    break;
                }
                case "--quit-on":
                    switch (Value())
                    {
                        case "level-complete": cl.QuitOn = QuitOn.LevelComplete; break;
                        case "player-died": cl.QuitOn = QuitOn.PlayerDied; break;
                        default: return Fail(out error, "--quit-on needs level-complete or player-died");
                    }
                    break;
                default:
                    if (!ExtraFlags.TryTake(cl, args, ref i, out var extraError))
                        return Fail(out error, extraError ?? $"unknown flag '{a}'");
                    break;
            }
        }
        return cl;
    }

    private static bool TryPositive(string? v, out float seconds)
    {
        seconds = 0;
        return v is not null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && float.IsFinite(seconds);
    }

    private static CommandLine? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>The default data folder: $XDG_DATA_HOME/LastWaypoint, else ~/.local/share/LastWaypoint.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "LastWaypoint");
    }
}
