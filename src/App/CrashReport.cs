using System.Globalization;
using LastWaypoint.Engine;

namespace LastWaypoint.App;

/// <summary>
/// An exception nobody caught leaves <c>crash-&lt;time&gt;.txt</c> beside the log: the version and the
/// header's facts, the exception with its stack, and the last 200 lines of the log. The next start says
/// where it is (one warning), once.
/// </summary>
internal sealed class CrashReport
{
    /// <summary>Names the report the next start has to tell of.</summary>
    public const string PendingName = "crash.pending";

    private readonly string dataDir;
    private readonly LogHeader header;
    private readonly RecentLogSink recent = new();
    private int written;

    private CrashReport(string dataDir, LogHeader header)
    {
        this.dataDir = dataDir;
        this.header = header;
    }

    /// <summary>Starts watching for an exception nobody catches.</summary>
    public static CrashReport Install(string dataDir, LogHeader header)
    {
        var report = new CrashReport(dataDir, header);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => report.Write(e.ExceptionObject);
        return report;
    }

    /// <summary>Keeps the log's last lines for a report: a sink for the host's world, from its first line.</summary>
    public ILogSink RecentLines => recent;

    /// <summary>Once the log is open: the warning about the last run's crash, if it left a report.</summary>
    public void TellOfLastCrash()
    {
        string pending = Path.Combine(dataDir, PendingName);
        if (!Path.Exists(pending)) return;
        try
        {
            string report = System.Text.Encoding.UTF8.GetString(DataFile.ReadAll(pending, 4096)).Trim();
            Log.Warning($"The last run crashed; its report is '{report}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The last run crashed, and where its report is cannot be read ({ErrorText.Of(e)}); look for crash-*.txt in '{dataDir}'.");
        }
        try
        {
            if (Directory.Exists(pending)) AtomicFile.SetAside(pending);
            else File.Delete(pending);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Told again next time: better than never.
        }
    }

    private void Write(object exception)
    {
        if (Interlocked.Exchange(ref written, 1) != 0) return;
        var now = DateTimeOffset.Now;
        string path = Path.Combine(dataDir, $"crash-{now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.txt");
        try
        {
            using (var w = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" })
            {
                foreach (string line in header.All) w.WriteLine(LogHeader.Prefix + line);
                w.WriteLine($"Crashed at {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}:");
                w.WriteLine(exception.ToString());
                w.WriteLine();
                string[] lines = recent.Lines();
                w.WriteLine($"The last {lines.Length} lines of the log:");
                foreach (string line in lines) w.WriteLine(line);
            }
            File.WriteAllText(Path.Combine(dataDir, PendingName), path);
            Log.Error($"The game crashed; the report is '{path}'.");
            Console.Error.WriteLine($"error: the game crashed; the report is '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the game crashed, and its report could not be written to '{path}' ({ErrorText.Of(e)})");
        }
    }
}
