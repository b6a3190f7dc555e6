using System.Formats.Tar;
using System.IO.Compression;

namespace LastWaypoint.Package;

/// <summary>A package's files in order, each with its Unix mode; written as .tar.gz or .zip with one fixed time.</summary>
public sealed class Archive
{
    private readonly SortedDictionary<string, (string Source, int Mode)> files = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Paths => files.Keys;

    /// <summary>Adds a file at <paramref name="path"/> (forward slashes, relative to the archive's root).</summary>
    public void Add(string path, string source, bool executable = false) => files[path] = (source, executable ? 0b111_101_101 : 0b110_100_100);

    /// <summary>Adds every file under <paramref name="folder"/> below <paramref name="prefix"/>; executables keep their bit.</summary>
    public void AddFolder(string prefix, string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            bool exec = !OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0;
            Add(prefix + rel, file, exec);
        }
    }

    public void WriteTarGz(string path, DateTimeOffset time)
    {
        using var output = File.Create(path);
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in files.Keys)
            for (int i = p.IndexOf('/'); i >= 0; i = p.IndexOf('/', i + 1)) folders.Add(p[..(i + 1)]);
        foreach (var folder in folders)
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder) { Mode = (UnixFileMode)0b111_101_101, ModificationTime = time, Uid = 0, Gid = 0 });
        foreach (var (p, (source, mode)) in files)
        {
            using var data = File.OpenRead(source);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, p) { Mode = (UnixFileMode)mode, ModificationTime = time, DataStream = data });
        }
    }

    public void WriteZip(string path, DateTimeOffset time)
    {
        using var output = File.Create(path);
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var (p, (source, mode)) in files)
        {
            var entry = zip.CreateEntry(p, CompressionLevel.SmallestSize);
            entry.LastWriteTime = time;
            // Unix permissions in the high half (regular file), read by macOS's and Linux's unzip.
            entry.ExternalAttributes = (0b1000 << 28) | (mode << 16);
            using var to = entry.Open();
            using var from = File.OpenRead(source);
            from.CopyTo(to);
        }
    }
}
