using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen;

/// <summary>
/// Runs generators against a content folder: writes their files (leaving alone those listed in
/// <c>hand-made.txt</c>), or checks that the files on disk are exactly what the generators make now.
/// </summary>
public sealed class AssetRun
{
    public const string HandMadeList = "hand-made.txt";

    private readonly string contentFolder;
    private readonly HashSet<string> handMade;

    public AssetRun(string contentFolder)
    {
        this.contentFolder = Path.GetFullPath(contentFolder);
        handMade = ReadHandMade(Path.Combine(this.contentFolder, HandMadeList));
    }

    public IReadOnlySet<string> HandMade => handMade;

    /// <summary>Writes every generated file whose bytes differ from the file on disk; returns the names written.</summary>
    public IReadOnlyList<string> Write(IEnumerable<IAssetGenerator> generators, TextWriter log)
    {
        var written = new List<string>();
        foreach (var asset in Collect(generators))
        {
            if (handMade.Contains(asset.Name)) continue;
            string path = PathOf(asset.Name);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(asset.Bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, asset.Bytes);
            written.Add(asset.Name);
            log.WriteLine($"wrote {asset.Name} ({asset.Bytes.Length:N0} bytes)");
        }
        return written;
    }

    /// <summary>The generated files that are missing on disk or differ from what the generators make; empty when up to date.</summary>
    public IReadOnlyList<string> Verify(IEnumerable<IAssetGenerator> generators)
    {
        var stale = new List<string>();
        foreach (var asset in Collect(generators))
        {
            if (handMade.Contains(asset.Name)) continue;
            string path = PathOf(asset.Name);
            if (!File.Exists(path)) stale.Add($"{asset.Name}: missing (run the asset generator)");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(asset.Bytes)) stale.Add($"{asset.Name}: differs from what the generator makes (run it, or list the file in {HandMadeList})");
        }
        return stale;
    }

    /// <summary>Every generator's files; two generators writing one name, or a name content may not use, is a fault of the tool.</summary>
    public static IReadOnlyList<GeneratedAsset> Collect(IEnumerable<IAssetGenerator> generators)
    {
        var all = new List<GeneratedAsset>();
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var generator in generators)
        {
            foreach (var asset in generator.Generate())
            {
                if (!ContentFiles.IsValidName(asset.Name, out string reason)) throw new InvalidOperationException($"generator '{generator.Name}': {reason}");
                if (!owner.TryAdd(asset.Name, generator.Name)) throw new InvalidOperationException($"'{asset.Name}' is made by both '{owner[asset.Name]}' and '{generator.Name}'");
                all.Add(asset);
            }
        }
        return all;
    }

    private string PathOf(string name) => Path.Combine(contentFolder, name.Replace('/', Path.DirectorySeparatorChar));

    private static HashSet<string> ReadHandMade(string listPath)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(listPath)) return set;
        foreach (var raw in File.ReadAllLines(listPath))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            set.Add(line);
        }
        return set;
    }
}
