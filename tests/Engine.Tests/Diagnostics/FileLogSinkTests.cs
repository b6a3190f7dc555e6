/*
 * Checks where log lines end up when the file works, when it fails and when the disk runs low.
 * FileLogSink writes to log.txt, keeps the file before it as log.prev.txt, and falls back to
 * standard error if it can't go on. Each test has its own temporary directory and swaps
 * Console.Error for a string writer, so both places can be read back.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-log-").FullName;
    private readonly StringWriter stderr = new();
    /// <summary>
    /// Taken before the constructor swaps the writer, since field initializers run first.
    /// Console.Error belongs to the whole process, so Dispose has to put it back.
    /// </summary>
    private readonly TextWriter realStderr = Console.Error;

    public FileLogSinkTests() => Console.SetError(stderr);

    public void Dispose()
    {
        Console.SetError(realStderr);
        Directory.Delete(dir, recursive: true);
    }

    private string LogPath => Path.Combine(dir, "log.txt");

    private string PrevPath => Path.Combine(dir, "log.prev.txt");

    private static void Write(FileLogSink sink, string text) => sink.Write(new LogEntry(LogLevel.Message, text, null, 0));

    [Fact]
    public void The_last_session_is_kept_as_log_prev_and_a_full_log_rotates_there()
    {
        File.WriteAllText(LogPath, "[Message] last session\n");
        using (var sink = new FileLogSink(LogPath, rotateBytes: 1000))
        {
            Assert.Equal("[Message] last session\n", File.ReadAllText(PrevPath));
            // Each line takes 35 bytes in the file, so 100 of them make 3500 and the log rotates
            // more than once. The last session's text, which was in PrevPath at first, is replaced
            // on the way.
            for (int i = 0; i < 100; i++) Write(sink, $"line {i:D3} of this session");
            Assert.False(sink.WritesToStandardError);
        }
        Assert.InRange(new FileInfo(LogPath).Length, 1, 1000);
        // The limit is passed by a whole line, not cut at the byte: 28 lines are 980 bytes and 29
        // are 1015, which lies in this range.
        Assert.InRange(new FileInfo(PrevPath).Length, 1000, 1100);
        Assert.EndsWith("line 099 of this session\n", File.ReadAllText(LogPath));
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_log_that_cannot_be_opened_goes_to_standard_error_after_one_warning()
    {
        // A directory in the log's place makes opening it as a file fail.
        Directory.CreateDirectory(LogPath);
        using var sink = new FileLogSink(LogPath);
        Write(sink, "first");
        Write(sink, "second");
        Assert.True(sink.WritesToStandardError);
        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One warning and two messages: the line that meets the failure isn't lost, and the second
        // does not warn again.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("[Warning] The log file", lines[0]);
        Assert.Equal(["[Message] first", "[Message] second"], lines[1..]);
    }

    [Fact]
    public void A_log_that_fails_while_the_game_runs_carries_on_on_standard_error()
    {
        using var sink = new FileLogSink(LogPath, rotateBytes: 100);
        File.Delete(LogPath);
        Directory.CreateDirectory(LogPath); // the rotation cannot start a new file
        // At 40 bytes a line the limit of 100 is passed by the third, so the failed rotation falls
        // in the middle of the run and later lines have to find their way to standard error.
        for (int i = 0; i < 10; i++) Write(sink, $"line {i} with some length to it");
        Assert.True(sink.WritesToStandardError);
        Assert.Single(stderr.ToString().Split('\n'), l => l.StartsWith("[Warning]"));
        Assert.Contains("[Message] line 9 with some length to it", stderr.ToString());
    }

    [Fact]
    public void A_previous_log_that_cannot_be_kept_is_written_over_and_the_log_goes_on_in_its_file()
    {
        File.WriteAllText(LogPath, "[Message] last session\n");
        Directory.CreateDirectory(PrevPath);
        // With a file inside, the directory can't be removed as an empty one could, so the old log
        // has nowhere to go.
        File.WriteAllText(Path.Combine(PrevPath, "x"), "");
        using (var sink = new FileLogSink(LogPath))
        {
            Write(sink, "this session");
            Assert.False(sink.WritesToStandardError);
        }
        string[] lines = File.ReadAllLines(LogPath);
        // The warning is the first line of the log itself: last session's text is gone, and
        // standard error stays empty because the file still works.
        Assert.StartsWith($"[Warning] The previous log could not be kept as '{PrevPath}'", lines[0]);
        Assert.Equal("[Message] this session", lines[1]);
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void On_a_disk_nearly_full_the_log_stops_before_the_reserve_kept_for_saving_progress()
    {
        long free = FileLogSink.ReserveBytes + 300_000;
        using var sink = new FileLogSink(LogPath, freeBytes: () => free);
        // The lambda reads the variable anew, so the sink sees the space shrink. At 52 a line the
        // spare 300,000 are used up after about 5,770 lines; the bound of 20,000 only ends the
        // loop if the sink never stops.
        for (int i = 0; i < 20_000 && !sink.WritesToStandardError; i++)
        {
            Write(sink, $"line {i:D5} of a long fight, about fifty characters");
            free -= 52; // what this line took
        }
        Assert.True(sink.WritesToStandardError);
        // The stop may come late by up to SpaceCheckBytes, so that much below the reserve is
        // allowed.
        Assert.True(free >= FileLogSink.ReserveBytes - FileLogSink.SpaceCheckBytes, $"{free} bytes left");
        string last = File.ReadAllLines(LogPath)[^1];
        // Here the file can still be written, so it ends with the reason it stops.
        Assert.StartsWith("[Warning] The disk is nearly full", last);
        Write(sink, "after the stop");
        Assert.Contains("[Message] after the stop", stderr.ToString());
        Assert.DoesNotContain("after the stop", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_log_started_on_a_full_disk_writes_nothing_there()
    {
        using var sink = new FileLogSink(LogPath, freeBytes: () => FileLogSink.ReserveBytes / 2);
        Write(sink, "first");
        Assert.True(sink.WritesToStandardError);
        Assert.StartsWith("[Warning] The log file", stderr.ToString());
        Assert.Contains("nearly full", stderr.ToString());
        // Both outcomes pass, no file or an empty one; what counts is that no byte was written.
        Assert.Equal(0, File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0);
    }
}
