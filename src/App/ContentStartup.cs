using System.Diagnostics;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.App;

/// <summary>
/// The content folders a run reads (the built-in one, and <c>--content DIR</c> laid over it), loaded and
/// checked before the game opens anything; <c>--check-content</c> checks them and exits.
/// </summary>
public static class ContentStartup
{
    /// <summary>
    /// Starts reading the built-in content on a worker thread, so that it overlaps the command line's
    /// parsing: most starts use exactly that content, and <see cref="TryLoad"/> then only waits for it.
    /// </summary>
    public static Task<(GameContent? Content, ContentProblems Problems)> StartBuiltIn()
        => Task.Run(static () =>
        {
            StartupTrace.Mark("content read");
            var problems = new ContentProblems();
            var files = ContentFiles.BuiltIn();
            return files.Roots.Count == 0 ? (null, problems) : Read(files, problems);
        });

    private static (GameContent? Content, ContentProblems Problems) Read(ContentFiles files, ContentProblems problems)
    {
        var content = GameContent.Load(files, problems, readAssets: false);
        StartupTrace.Mark("data files read");
        ContentCheck.CheckAssets(files, problems, full: false);
        StartupTrace.Mark("content read and checked");
        return (content, problems);
    }

    public static bool TryOpen(string? overlay, out ContentFiles files)
    {
        files = ContentFiles.BuiltIn();
        if (files.Roots.Count == 0)
        {
            Console.Error.WriteLine($"error: the game's '{ContentFiles.FolderName}' folder is missing beside the program");
            return false;
        }
        if (overlay is not null)
        {
            if (!Directory.Exists(overlay))
            {
                Console.Error.WriteLine($"error: the content folder '{overlay}' does not exist");
                return false;
            }
            files = files.WithOverlay(overlay);
        }
        return true;
    }

    /// <summary>
    /// Reads every data file and checks every asset's format by its header; problems go to standard error,
    /// errors refuse the content. <paramref name="early"/> is the built-in content read ahead by
    /// <see cref="StartBuiltIn"/>, used when <paramref name="files"/> are the built-in folder alone.
    /// </summary>
    public static bool TryLoad(ContentFiles files, Task<(GameContent? Content, ContentProblems Problems)>? early, out GameContent? loaded, out IReadOnlyList<string> warnings)
    {
        loaded = null;
        bool builtInOnly = early is not null && files.Roots.SequenceEqual(ContentFiles.BuiltIn().Roots);
        var (content, problems) = builtInOnly ? early!.GetAwaiter().GetResult() : Read(files, new ContentProblems());
        var lines = new List<string>();
        foreach (var p in problems.All)
            if (!p.IsError) lines.Add(p.ToString());
        warnings = lines;
        if (content is null || problems.HasErrors)
        {
            foreach (var line in problems.Lines()) Console.Error.WriteLine(line);
            Console.Error.WriteLine($"error: the content has {problems.ErrorCount} problem(s); run with --check-content for the whole check");
            return false;
        }
        loaded = content;
        return true;
    }

    /// <summary><c>--check-content</c>: every check, every level's place baked; 0 when all is well, else 2.</summary>
    public static int Check(ContentFiles files)
    {
        var clock = Stopwatch.StartNew();
        var problems = new ContentProblems();
        var content = ContentCheck.Run(files, problems);
        foreach (var line in problems.Lines()) Console.Error.WriteLine(line);
        if (content is null || problems.HasErrors)
        {
            Console.Error.WriteLine($"content check: {problems.ErrorCount} error(s) in {string.Join(" + ", files.Roots)}");
            return 2;
        }
        Console.WriteLine($"content check: {content.Levels.Length} levels, {content.Kinds.Length} zombie kinds, {content.Weapons.Length} weapons, no errors ({clock.Elapsed.TotalSeconds:0.00} s)");
        return 0;
    }
}
