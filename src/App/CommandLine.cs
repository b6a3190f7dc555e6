/*
 * Turns the program's arguments into typed settings. Static initialisers build the options, gather
 * them in one list and make a root command from that list plus the platform's options, so the
 * order of the static fields matters. Parse runs the arguments through that root and wraps the
 * result in an instance only when no error is found; the properties then read their values from
 * the stored result on demand. The last part works out the default data folder from the system
 * kind, the environment and the known folders, apart from any parsing.
 */
using System.CommandLine;
using LastWaypoint.Platform;

namespace LastWaypoint.App;

/// <summary>
/// None does two jobs: it is the value when --quit-on is absent, and the parser's mark for a word
/// it does not know.
/// </summary>
public enum QuitOn
{
    None,
    LevelComplete,
    PlayerDied,
}

/// <summary>
/// The App's flags on System.CommandLine. A flag is one option below (made with <see cref="Flags"/>, which keeps
/// every flag to the same rules) and one property that reads it. Parsing never throws: a bad flag yields an
/// error text, and the App exits with code 2.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Must stay above the flags: static fields initialise in textual order, and each flag's
    /// initialiser calls Add, which would find a null list here otherwise.
    /// </summary>
    private static readonly List<Option> Options = [];

    private static readonly Option<bool> HeadlessFlag = Add(Flags.Switch("--headless", "no window and no audio device; fixed frame time, as fast as possible"));
    private static readonly Option<string?> DataDirFlag = Add(Flags.Text("--data-dir", "DIR", "folder for prefs.json, settings.json and log.txt (default: the system's application data folder)", "a folder"));
    private static readonly Option<int> SeedFlag = Add(Flags.Integer("--seed", "N", "seed of the random generator", 1));
    private static readonly Option<string?> SceneFlag = Add(Flags.Text("--scene", "NAME", "start in this scene instead of the loading scene", "a scene name"));
    private static readonly Option<bool> AutoplayFlag = Add(Flags.Switch("--autoplay", "a built-in player plays"));
    private static readonly Option<float> QuitAfterFlag = Add(Flags.Seconds("--quit-after", "SECONDS", "quit after this much real time", 0f));
    private static readonly Option<QuitOn> QuitOnFlag = Add(Flags.Value("--quit-on", "EVENT", "quit on level-complete or player-died",
        "level-complete or player-died", (string text, out QuitOn value, out string? error) =>
        {
            // The match is exact and case-sensitive, so "player-died" gives PlayerDied, while
            // "Player-Died" and even "none" become None and are refused by the return below.
            value = text switch { "level-complete" => QuitOn.LevelComplete, "player-died" => QuitOn.PlayerDied, _ => QuitOn.None };
            error = null;
            return value != QuitOn.None;
        }, QuitOn.None));
    private static readonly Option<string?> ScreenshotFlag = Add(Flags.Text("--screenshot", "FILE", "write a PNG of the window ...", "a file name"));
    private static readonly Option<float> ScreenshotAtFlag = Add(Flags.Seconds("--screenshot-at", "SECONDS", "... at this real time", 1f));
    private static readonly Option<bool> TouchFlag = Add(Flags.Switch("--touch", "touch control scheme: the mouse is a finger, on-screen buttons only"));
    private static readonly Option<string?> InputFlag = Add(Flags.Text("--input", "FILE", "play this input script (JSON Lines of timed events)", "a script file"));
    private static readonly Option<string?> RecordFlag = Add(Flags.Text("--record", "FILE", "record the window's keyboard, mouse and gamepad to this script file", "a file name"));
    private static readonly Option<int> ZombiesFlag = Add(Flags.Value("--zombies", "N", "zombies in the Horde scene (default 40)",
        $"a whole number from 1 to {MaxZombies}", (string text, out int value, out string? error) =>
        {
            error = null;
            // The text must parse and lie in range: "1" and "5000" pass, "0" and "5001" fail, and
            // a number too big for an int fails in TryParse without throwing. The invariant
            // culture keeps the result the same on every system language.
            return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value)
                && value >= 1 && value <= MaxZombies;
        }, LastWaypoint.Sandbox.HordeScene.DefaultZombies));
    /// <summary>
    /// Nullable, so that a run without the flag reads as null and cannot be mistaken for one of the
    /// levels.
    /// </summary>
    private static readonly Option<int?> DifficultyFlag = Add(Flags.Value<int?>("--difficulty", "LEVEL", "easy, normal or hard for this run (the stored choice is kept)",
        "easy, normal or hard", (string text, out int? value, out string? error) =>
        {
            error = null;
            bool ok = LastWaypoint.Game.Difficulty.TryParse(text, out int level);
            value = ok ? level : null;
            return ok;
        }, null));
    private static readonly Option<bool> CheckContentFlag = Add(Flags.Switch("--check-content", "check every content file and reference, print problems as path:line: message, exit 0 or 2"));
    private static readonly Option<string?> ContentFlag = Add(Flags.Text("--content", "DIR", "lay this folder's content files over the game's own (a mod)", "a folder"));
    private static readonly Option<string?> AudioOutFlag = Add(Flags.Text("--audio-out", "FILE", "write the final sound mix as a 48 kHz 16-bit stereo WAV file", "a file name"));
    private static readonly Option<string?> PerfReportFlag = Add(Flags.Text("--perf-report", "FILE", "write the run's frame report (JSON) to FILE at exit", "a file name"));

    /// <summary>
    /// Must stay below every flag: BuildRoot copies the list as it stands at this moment, so a flag
    /// declared further down would be missing from the root and refused as unknown.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    private readonly ParseResult result;

    private CommandLine(ParseResult result) => this.result = result;

    public bool Headless => result.GetValue(HeadlessFlag);
    public string? DataDir => result.GetValue(DataDirFlag);
    public int Seed => result.GetValue(SeedFlag);
    public string? Scene => result.GetValue(SceneFlag);
    public bool Autoplay => result.GetValue(AutoplayFlag);
    /// <summary>
    /// A plain float cannot say that the flag was absent, so presence is asked first: "--quit-after
    /// 0" gives 0, no flag gives null.
    /// </summary>
    public float? QuitAfter => Given(QuitAfterFlag) ? result.GetValue(QuitAfterFlag) : null;
    public QuitOn QuitOn => result.GetValue(QuitOnFlag);
    public string? ScreenshotPath => result.GetValue(ScreenshotFlag);
    public float ScreenshotAt => result.GetValue(ScreenshotAtFlag);
    public bool Touch => result.GetValue(TouchFlag);
    public string? InputPath => result.GetValue(InputFlag);
    public string? RecordPath => result.GetValue(RecordFlag);
    public string? PerfReportPath => result.GetValue(PerfReportFlag);
    public string? AudioOutPath => result.GetValue(AudioOutFlag);
    public int Zombies => result.GetValue(ZombiesFlag);
    public int? Difficulty => result.GetValue(DifficultyFlag);
    public bool CheckContent => result.GetValue(CheckContentFlag);
    public string? ContentDir => result.GetValue(ContentFlag);

    /// <summary>
    /// A constant, so the --zombies initialiser above can use it in its text whatever the order of
    /// the fields.
    /// </summary>
    public const int MaxZombies = 5000;
    /// <summary>
    /// Reads the same parse result as the other properties, which works because BuildRoot adds the
    /// platform's options to the root too.
    /// </summary>
    public PlatformOptions Platform => PlatformCommandLine.ToOptions(result);

    /// <summary>True when the line asks for the help text or the version instead of a run: <see cref="WriteInfo"/> prints it.</summary>
    public bool WantsInfo => result.Action is not null;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The library collects errors in the result instead of throwing; the first one found
        // decides that no instance is made.
        var parsed = Root.Parse(args);
        error = Flags.FirstError(parsed);
        return error is null ? new CommandLine(parsed) : null;
    }

    public int WriteInfo(TextWriter output) => result.Invoke(new InvocationConfiguration { Output = output });

    /// <summary>
    /// Parses a made-up line, so the help can be printed without an instance, for example after
    /// Parse returned null.
    /// </summary>
    public static void WriteHelp(TextWriter output) => Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });

    /// <summary>
    /// An option left out has either no result or an implicit one made from its default; the
    /// pattern turns down both.
    /// </summary>
    private bool Given(Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Returns the option it registers, so one field initialiser both lists the flag and keeps the
    /// typed handle its property reads with.
    /// </summary>
    private static Option<T> Add<T>(Option<T> option)
    {
        Options.Add(option);
        return option;
    }

    private static RootCommand BuildRoot()
    {
        // The root gets no action of its own, which lets WantsInfo tell a help or version request
        // from a normal run.
        var root = new RootCommand("Last Waypoint: a first-person, on-rails zombie shooter.");
        foreach (var option in Options.Concat(PlatformCommandLine.All)) root.Options.Add(option);
        return root;
    }

    /// <summary>
    /// The default data folder, where each system keeps an application's own files: %APPDATA%\LastWaypoint on
    /// Windows, ~/Library/Application Support/LastWaypoint on macOS, and elsewhere $XDG_DATA_HOME/LastWaypoint,
    /// else $HOME/.local/share/LastWaypoint. Made when missing, even where HOME itself does not exist yet.
    /// </summary>
    public static string DefaultDataDir() => DefaultDataDir(
        OperatingSystem.IsWindows() ? DataFolderKind.Windows : OperatingSystem.IsMacOS() ? DataFolderKind.MacOS : DataFolderKind.Xdg,
        Environment.GetEnvironmentVariable,
        // Without DoNotVerify a folder that does not exist reads as "", which would put ours under the working directory.
        static f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    internal enum DataFolderKind { Xdg, Windows, MacOS }

    /// <summary>
    /// The system kind and both lookups are passed in, so the rule for any system can be worked out
    /// on any other. It only joins a path and creates nothing.
    /// </summary>
    internal static string DefaultDataDir(DataFolderKind kind, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        string home = folder(Environment.SpecialFolder.UserProfile);
        switch (kind)
        {
            case DataFolderKind.Windows:
            {
                string appData = folder(Environment.SpecialFolder.ApplicationData);
                // An empty or relative answer is not rooted and would depend on the working
                // directory, so the usual place under the home folder is used instead.
                if (!Path.IsPathRooted(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "LastWaypoint");
            }
            case DataFolderKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", "LastWaypoint");
            default:
            {
                var xdg = env("XDG_DATA_HOME");
                // Unset, blank and relative values are all passed over: "data" leads to
                // .local/share under home, while "/srv/data" is kept and gives
                // "/srv/data/LastWaypoint".
                if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
                return Path.Combine(xdg, "LastWaypoint");
            }
        }
    }
}
