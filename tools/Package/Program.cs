using System.Diagnostics;
using System.Text.Json;

namespace LastWaypoint.Package;

/// <summary>
/// <c>dotnet run --project tools/Package -c Release -- [--rid RID]... [--out DIR] [--version V]</c> makes the
/// players' packages (linux-x64, win-x64 and osx-arm64 unless told otherwise): a self-contained, ReadyToRun
/// publish of the App laid out as each system expects, with the licence and third-party notices.
/// <c>-- icon</c> draws the icon files into <c>assets/icon</c>.
/// </summary>
public static class Program
{
    public const string AppId = "io.lastwaypoint.LastWaypoint";
    public static readonly string[] AllRids = ["linux-x64", "win-x64", "osx-arm64"];

    public static int Main(string[] args)
    {
        try
        {
            string root = RepoRoot();
            if (args.Length > 0 && args[0] == "icon") return WriteIcons(root);
            var rids = new List<string>();
            string output = Path.Combine(root, "artifacts", "packages");
            string? version = null;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value");
                switch (a)
                {
                    case "--rid": rids.Add(Next()); break;
                    case "--out": output = Path.GetFullPath(Next()); break;
                    case "--version": version = Next(); break;
                    default: throw new UsageException($"unknown argument '{a}'");
                }
            }
            if (rids.Count == 0) rids.AddRange(AllRids);
            foreach (var rid in rids)
                if (Array.IndexOf(AllRids, rid) < 0) throw new UsageException($"no package for '{rid}' (one of {string.Join(", ", AllRids)})");
            CheckIcons(root);
            version ??= Msbuild(root, "Version");
            var when = CommitTime(root);
            Directory.CreateDirectory(output);
            foreach (var rid in rids)
            {
                var watch = Stopwatch.StartNew();
                string file = Packager.Make(root, rid, version, when, output);
                Console.WriteLine($"{Path.GetFileName(file)}  {new FileInfo(file).Length / 1024.0 / 1024.0:0.0} MiB  ({watch.Elapsed.TotalSeconds:0} s)");
            }
            return 0;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        catch (PackageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static int WriteIcons(string root)
    {
        string folder = Path.Combine(root, "assets", "icon");
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in IconFiles.All()) File.WriteAllBytes(Path.Combine(folder, name), bytes);
        Console.WriteLine($"icon files written to {folder}");
        return 0;
    }

    // The committed icon files are what the game and the packages use: they must be what the art draws.
    private static void CheckIcons(string root)
    {
        foreach (var (name, bytes) in IconFiles.All())
        {
            string path = Path.Combine(root, "assets", "icon", name);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                throw new PackageException($"assets/icon/{name} is not what the icon art draws: run 'dotnet run --project tools/Package -c Release -- icon'");
        }
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LastWaypoint.sln"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LastWaypoint.sln"))) return dir.FullName;
        throw new UsageException("run it inside the repository (no LastWaypoint.sln above here)");
    }

    /// <summary>A property of the App as the build sees it (the version comes from the one place the build sets it).</summary>
    public static string Msbuild(string root, string property)
    {
        var (code, output) = Run(root, "dotnet", ["msbuild", "src/App/App.csproj", "-p:Configuration=Release", $"-getProperty:{property}", "-nologo"]);
        if (code != 0) throw new PackageException($"could not read {property} from the App's project:\n{output}");
        return output.Trim();
    }

    // The time of the commit packaged: the same tree gives the same archive times.
    private static DateTimeOffset CommitTime(string root)
    {
        try
        {
            var (code, output) = Run(root, "git", ["log", "-1", "--format=%ct"]);
            if (code == 0 && long.TryParse(output.Trim(), out long seconds)) return DateTimeOffset.FromUnixTimeSeconds(seconds);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // no git: the time now
        }
        return new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero);
    }

    public static (int Code, string Output) Run(string folder, string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }

    public static JsonDocument ReadJson(string path) => JsonDocument.Parse(File.ReadAllBytes(path));
}

public sealed class UsageException(string message) : Exception(message);

public sealed class PackageException(string message) : Exception(message);
