using System.Text.RegularExpressions;

namespace LastWaypoint.Package;

/// <summary>
/// Every package the published App carries must have its notice in THIRD-PARTY-NOTICES.txt (a heading
/// "Name version"): a new dependency without one stops the package.
/// </summary>
public static partial class Notices
{
    public static void Check(string root, string publish)
    {
        string notices = File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt"));
        var named = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (Match m in Heading().Matches(notices)) named.Add(m.Groups[1].Value + " " + m.Groups[2].Value);
        var missing = new List<string>();
        foreach (var (package, version) in Packages(publish))
            if (!named.Contains(package + " " + version)) missing.Add($"{package} {version}");
        if (missing.Count > 0)
            throw new PackageException($"THIRD-PARTY-NOTICES.txt has no notice for {string.Join(", ", missing)} (a heading \"== Name version ==\")");
    }

    /// <summary>
    /// The notices file a package carries: ours, then the third-party notices each package ships for the code
    /// it took from others (the .NET runtime's, Jitter's), as found in the NuGet folder.
    /// </summary>
    public static string Compose(string root, string publish, string staging)
    {
        string nuget = Program.Msbuild(root, "NuGetPackageRoot");
        var text = new System.Text.StringBuilder(File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt")));
        foreach (var (name, version, id) in PackagesWithIds(publish))
        {
            string folder = Path.Combine(nuget, id.ToLowerInvariant(), version);
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
            {
                text.Append("\n\n== ").Append(name).Append(' ').Append(version).Append(": the notices it ships ==\n\n");
                text.Append(File.ReadAllText(file).Replace("\r\n", "\n"));
            }
        }
        string path = Path.Combine(staging, "files", "THIRD-PARTY-NOTICES.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.ToString());
        return path;
    }

    /// <summary>The NuGet packages in the App's dependency file (the runtime itself has its own heading).</summary>
    public static IEnumerable<(string Name, string Version)> Packages(string publish)
        => PackagesWithIds(publish).Select(p => (p.Name, p.Version));

    private static IEnumerable<(string Name, string Version, string Id)> PackagesWithIds(string publish)
    {
        string deps = Directory.GetFiles(publish, "*.deps.json").Single();
        using var doc = Program.ReadJson(deps);
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            if (lib.Value.GetProperty("type").GetString() is not ("package" or "runtimepack")) continue;
            int slash = lib.Name.IndexOf('/');
            string name = lib.Name[..slash], version = lib.Name[(slash + 1)..];
            // The runtime pack of a self-contained build: .NET itself, noticed under its own heading.
            string id = name;
            if (name.StartsWith("runtimepack.", StringComparison.Ordinal))
            {
                id = name["runtimepack.".Length..];
                name = "Microsoft.NETCore.App";
            }
            yield return (name, version, id);
        }
    }

    [GeneratedRegex(@"^== (\S+) (\S+) ==$", RegexOptions.Multiline)]
    private static partial Regex Heading();
}
