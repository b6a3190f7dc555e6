using LastWaypoint.AssetGen;
using LastWaypoint.Engine;

// dotnet run --project tools/AssetGen -- [--content DIR] [--verify] [--only NAME[,NAME…]]
// --card SHOT CARD cuts a level card's picture from a 1280x720 shot of the place (tools/cards/take.sh).
// --sheet FILE writes one picture of every generated texture (nothing else) to look at.
// Writes the generated content files into the repository's content/ folder (or DIR); --verify writes
// nothing and exits 1 when a generated file is missing or differs from what the generators make now.
string? folder = null;
bool verify = false;
HashSet<string>? only = null;
string? sheet = null;
(string In, string Out)? card = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: folder = args[++i]; break;
        case "--verify": verify = true; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--card" when i + 2 < args.Length: card = (args[++i], args[++i]); break;
        case "--only" when i + 1 < args.Length: only = new HashSet<string>(args[++i].Split(','), StringComparer.OrdinalIgnoreCase); break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: AssetGen [--content DIR] [--verify] [--only NAME,…] [--sheet FILE.png] [--card SHOT.png CARD.png]");
            return 2;
    }
}

if (card is { } c)
{
    File.WriteAllBytes(c.Out, CardPicture.FromShot(File.ReadAllBytes(c.In), c.In));
    Console.WriteLine($"wrote {c.Out}");
    return 0;
}

folder ??= RepositoryContentFolder();
if (folder is null || !Directory.Exists(folder))
{
    Console.Error.WriteLine("no content folder found: run from the repository or pass --content DIR");
    return 2;
}

// Generators that build on the game's data (kinds, weapons) read it from the folder they write to.
using var world = new World { ContentFiles = new ContentFiles([folder]) };
var generators = Generators.All.Where(g => only is null || only.Contains(g.Name)).ToArray();
if (sheet is not null)
{
    File.WriteAllBytes(sheet, ContactSheet.Make(AssetRun.Collect(generators)));
    Console.WriteLine($"wrote {sheet}");
    return 0;
}
var run = new AssetRun(folder);
if (verify)
{
    var stale = run.Verify(generators);
    foreach (var line in stale) Console.Error.WriteLine(line);
    Console.WriteLine(stale.Count == 0 ? "generated content is up to date" : $"{stale.Count} generated file(s) out of date");
    return stale.Count == 0 ? 0 : 1;
}
var written = run.Write(generators, Console.Out);
Console.WriteLine($"{written.Count} file(s) written");
return 0;

// The source tree's content/ folder: the one above the tool's build output, not the copy beside a game build.
static string? RepositoryContentFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "LastWaypoint.sln"))) return Path.Combine(dir.FullName, ContentFiles.FolderName);
    }
    return null;
}
