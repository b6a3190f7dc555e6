/*
 * Publishes the App for one runtime identifier and packs the result into a single archive whose
 * path goes back to Program.Main. Everything is built under a staging folder: the publish output,
 * the composed notices and the filled-in templates are files there first, and the archive then
 * maps each to its place in the package. The identifier picks the layout: a tar.gz for Linux, a
 * zip for Windows, and a zip holding an application bundle otherwise.
 */
namespace LastWaypoint.Package;

/// <summary>One system's package: the App published for it, laid out as that system expects, in its archive.</summary>
public static class Packager
{
    /// <summary>
    /// Expects the output folder to exist and rid to be one of Program.AllRids; Main sees to both
    /// before calling. A failed publish throws PackageException, which Main turns into exit code 1.
    /// </summary>
    public static string Make(string root, string rid, string version, DateTimeOffset when, string output)
    {
        string staging = Path.Combine(root, "artifacts", "staging", rid);
        // dotnet publish doesn't clear its target folder, so leftovers from an earlier run would
        // be packed by AddFolder.
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        string publish = Path.Combine(staging, "publish");
        // Self-contained (no .NET to install) and ReadyToRun (compiled ahead, so it starts without waiting for the JIT).
        var arguments = new List<string> { "publish", "src/App/App.csproj", "-c", "Release", "-r", rid, "--self-contained", "-p:PublishReadyToRun=true", "-o", publish, "-nologo" };
        // Without --version, Main has read this same property, so the two match and the project's
        // own version stands.
        if (version != Program.Msbuild(root, "Version")) arguments.Add($"-p:Version={version}");
        var (code, log) = Program.Run(root, "dotnet", arguments);
        if (code != 0) throw new PackageException($"dotnet publish for {rid} failed:\n{log}");
        Notices.Check(root, publish);
        string notices = Notices.Compose(root, publish, staging);

        string name = $"LastWaypoint-{version}-{rid}";
        // UTC and the invariant culture keep the date independent of the machine's time zone and
        // calendar.
        string date = when.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var archive = new Archive();
        // Returns the path of the filled-in copy, not its text.
        string Text(string template) => Fill(root, template, version, date, staging);
        switch (rid)
        {
            case "linux-x64":
            {
                string top = name + "/";
                archive.AddFolder(top, publish);
                AddLegal(archive, root, top, notices);
                archive.Add(top + "README.txt", Text("packaging/linux/README.txt"));
                archive.Add(top + "install.sh", Text("packaging/linux/install.sh"), executable: true);
                archive.Add(top + $"share/applications/{Program.AppId}.desktop", Text("packaging/linux/app.desktop"));
                archive.Add(top + $"share/metainfo/{Program.AppId}.metainfo.xml", Text("packaging/linux/app.metainfo.xml"));
                foreach (int s in IconFiles.PngSizes)
                    archive.Add(top + $"share/icons/hicolor/{s}x{s}/apps/{Program.AppId}.png", Path.Combine(root, "assets", "icon", $"icon-{s}.png"));
                string file = Path.Combine(output, name + ".tar.gz");
                archive.WriteTarGz(file, when);
                return file;
            }
            case "win-x64":
            {
                string top = name + "/";
                archive.AddFolder(top, publish);
                AddLegal(archive, root, top, notices);
                string file = Path.Combine(output, name + ".zip");
                archive.WriteZip(file, when);
                return file;
            }
            // Only osx-arm64 gets here today; an identifier added to AllRids without its own case
            // would be packed as a bundle too.
            default:
            {
                // An application bundle: the program and its files in Contents/MacOS, which is where it looks for them.
                const string app = "Last Waypoint.app/Contents/";
                archive.AddFolder(app + "MacOS/", publish);
                archive.Add(app + "Info.plist", Text("packaging/macos/Info.plist"));
                archive.Add(app + "Resources/LastWaypoint.icns", Path.Combine(root, "assets", "icon", "LastWaypoint.icns"));
                AddLegal(archive, root, app + "Resources/", notices);
                // The empty prefix puts a second copy at the archive's root, beside the bundle,
                // readable without opening it.
                AddLegal(archive, root, "", notices);
                string file = Path.Combine(output, name + ".zip");
                archive.WriteZip(file, when);
                return file;
            }
        }
    }

    private static void AddLegal(Archive archive, string root, string prefix, string notices)
    {
        archive.Add(prefix + "LICENSE.txt", Path.Combine(root, "LICENSE"));
        archive.Add(prefix + "THIRD-PARTY-NOTICES.txt", notices);
    }

    // A template with the version and the release date filled in, written beside the publish.
    private static string Fill(string root, string template, string version, string date, string staging)
    {
        string text = File.ReadAllText(Path.Combine(root, template)).Replace("@VERSION@", version).Replace("@DATE@", date);
        // Flattening the path keeps same-named templates apart: packaging/linux/README.txt becomes
        // packaging_linux_README.txt. The files folder lies outside publish, so AddFolder doesn't
        // pick these copies up.
        string path = Path.Combine(staging, "files", template.Replace('/', '_'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
