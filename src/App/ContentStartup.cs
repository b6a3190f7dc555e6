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
        ContentFiles.Current = files;
        return true;
    }

    /// <summary>Reads every data file and checks every asset's format; problems go to standard error, errors refuse the content.</summary>
    public static bool TryLoad(ContentFiles files, out IReadOnlyList<string> warnings)
    {
        var problems = new ContentProblems();
        var content = GameContent.Load(files, problems);
        ContentCheck.CheckAssets(files, problems);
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
        GameContent.Current = content;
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
