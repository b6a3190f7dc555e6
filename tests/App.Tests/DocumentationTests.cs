using System.Text.RegularExpressions;

namespace LastWaypoint.App.Tests;

/// <summary>
/// The README and docs/ are how a newcomer finds the code: a link to a moved page or a path to a file
/// that is gone sends them nowhere, and nothing else notices. Each problem is listed with its page.
/// </summary>
public sealed partial class DocumentationTests
{
    private static readonly string Root = FindRoot();

    private static IEnumerable<string> Pages() =>
        Directory.EnumerateFiles(Path.Combine(Root, "docs"), "*.md", SearchOption.AllDirectories)
            .Append(Path.Combine(Root, "README.md"))
            .Order(StringComparer.Ordinal);

    [Fact]
    public void Every_link_between_the_pages_leads_to_a_page_and_heading_that_exist()
    {
        var broken = new List<string>();
        foreach (var page in Pages())
        {
            foreach (Match m in LinkPattern().Matches(File.ReadAllText(page)))
            {
                string target = m.Groups["target"].Value, anchor = m.Groups["anchor"].Value;
                if (target.Contains("://", StringComparison.Ordinal) || target.StartsWith("mailto:", StringComparison.Ordinal)) continue;
                string file = target.Length == 0 ? page : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(page)!, target));
                if (!File.Exists(file) && !Directory.Exists(file)) broken.Add($"{Relative(page)}: ({target}) leads nowhere");
                else if (anchor.Length > 0 && file.EndsWith(".md", StringComparison.Ordinal) && !Anchors(file).Contains(anchor))
                    broken.Add($"{Relative(page)}: ({target}#{anchor}) names no heading of {Relative(file)}");
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void Every_repository_path_the_pages_name_exists()
    {
        var gone = new List<string>();
        foreach (var page in Pages())
        {
            foreach (Match m in PathPattern().Matches(File.ReadAllText(page)))
            {
                string path = m.Groups["path"].Value;
                // A pattern or a placeholder (levels/NN-name.json, tests/*, strings/<code>.json) stands for many files.
                if (PlaceholderPattern().IsMatch(path)) continue;
                path = path.Split('(', ':')[0].TrimEnd('/', '.', ',');
                string full = Path.Combine(Root, path);
                // A class may be named by its path without the extension (bench/Bench/Audio/MixerBench).
                if (!File.Exists(full) && !Directory.Exists(full) && !File.Exists(full + ".cs"))
                    gone.Add($"{Relative(page)}: `{m.Groups["path"].Value}` is not in the repository");
            }
        }
        Assert.True(gone.Count == 0, string.Join("\n", gone));
    }

    /// <summary>The anchors a renderer makes of a page's headings: lower case, punctuation dropped, spaces as hyphens.</summary>
    private static HashSet<string> Anchors(string page)
    {
        var anchors = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in File.ReadLines(page))
        {
            if (!line.StartsWith('#')) continue;
            string heading = line.TrimStart('#').Trim().ToLowerInvariant();
            anchors.Add(AnchorDropPattern().Replace(heading, "").Replace(' ', '-'));
        }
        return anchors;
    }

    private static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "LastWaypoint.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (LastWaypoint.sln) was not found above the test's folder");
    }

    [GeneratedRegex(@"\]\((?<target>[^)#\s]*)(?:#(?<anchor>[^)\s]*))?\)")]
    private static partial Regex LinkPattern();

    [GeneratedRegex(@"`(?<path>(?:src|tests|bench|tools|content|assets|docs)/[^`\s]*)`")]
    private static partial Regex PathPattern();

    [GeneratedRegex(@"[*<>…]|NN|CODE|NAME|FOLDER|VOICE|SURFACE")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex(@"[^\w\- ]")]
    private static partial Regex AnchorDropPattern();
}
