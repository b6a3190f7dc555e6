/*
 * Checks a preferences store that keeps its values in one folder as a JSON file with a backup
 * beside it, and how it behaves when those entries are damaged, odd or not writable. Each test
 * gets its own temporary folder and judges a save by what a fresh store reads from disk, since the
 * store that wrote would answer from memory. Errors and warnings gathered by the test log are
 * counted as well, so a message given twice fails as surely as a missing one. Timed saves run on a
 * clock held in a local variable: SaveIfDue starts a write in the background, and WaitForWrite or
 * SaveIfDirty has to come before the file is compared.
 */
using System.Diagnostics;
using System.Text.Json;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Tests.Core;
using LastWaypoint.Testing;

namespace LastWaypoint.Engine.Tests.Prefs;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder and the log start empty in each row
/// of a theory too.
/// </summary>
public sealed class PrefsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-prefs-").FullName;
    private readonly TestLog log = new();

    public void Dispose()
    {
        log.Dispose();
        // Recursive, because tests leave backups, set-aside entries and whole folders behind.
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, PrefsStore.FileName);

    private string BackupPath => FilePath + ".bak";

    /// <summary>The values of one file alone, read as the store reads prefs.json.</summary>
    private static PrefsStore ReadBack(string file)
    {
        // The copy gets the main file's name in a folder of its own. No backup stands beside it,
        // so a damaged file cannot be hidden by a recovery, and whatever the store does on opening
        // happens to the copy and not to the folder under test.
        string copy = Directory.CreateTempSubdirectory("lw-prefs-read-").FullName;
        File.Copy(file, Path.Combine(copy, PrefsStore.FileName));
        var store = new PrefsStore(copy);
        // The folder is gone before the store is returned, so the result is good for reading
        // values only; a save on it would have nowhere to go.
        Directory.Delete(copy, recursive: true);
        return store;
    }

    [Fact]
    public void Values_round_trip_across_a_restart_only_after_save()
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 120);
        store.SetFloat("Volume", 0.35f);
        store.SetString("Name", "ünïcode \"quoted\"");
        // A second store on the same folder still gets the default 0, which shows that the setters
        // alone write nothing to disk.
        Assert.Equal(0, new PrefsStore(dir).GetInt("PlayerCoins"));
        store.Save();

        var again = new PrefsStore(dir);
        Assert.Equal(120, again.GetInt("PlayerCoins"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal("ünïcode \"quoted\"", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        // Neither the first start without a file nor the lookup of a missing key may log anything.
        Assert.Empty(log.Sink.Entries);
    }

    [Fact]
    public void File_holds_three_typed_members_and_a_key_lives_in_one_of_them()
    {
        var store = new PrefsStore(dir);
        store.SetInt("k", 1);
        // Setting a key with another type moves it: "k" has to leave the int member, or a later
        // load would find it twice.
        store.SetString("k", "now a string");
        store.SetFloat("f", 1.5f);
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = doc.RootElement;
        // The comparison covers the order of the members as well as their names.
        Assert.Equal(["int", "float", "string"], root.EnumerateObject().Select(p => p.Name));
        Assert.False(root.GetProperty("int").TryGetProperty("k", out _));
        Assert.Equal("now a string", root.GetProperty("string").GetProperty("k").GetString());
        Assert.Equal(1.5f, root.GetProperty("float").GetProperty("f").GetSingle());
        // Read with the other type: the default.
        Assert.Equal(-1, store.GetInt("k", -1));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001\u0002")]
    public void Corrupt_file_is_set_aside_and_the_backup_takes_over(string garbage)
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 50);
        store.Save();
        // Two saves are needed, because the first finds no earlier file to keep as a backup. The
        // second leaves 60 in the main file and 50 in the backup.
        store.SetInt("PlayerCoins", 60);
        store.Save(); // the .bak now holds 50
        File.WriteAllText(FilePath, garbage);

        var recovered = new PrefsStore(dir);
        // 50 and not 60: recovery goes back one save.
        Assert.Equal(50, recovered.GetInt("PlayerCoins"));
        Assert.Single(log.Sink.Errors);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        // The damaged content has to survive unchanged under its new name.
        Assert.Equal(garbage, File.ReadAllText(aside));

        // Written back at once: a start after a kill finds the restored file, and later saves never put less in the backup.
        Assert.False(recovered.IsDirty);
        Assert.Equal(50, new PrefsStore(dir).GetInt("PlayerCoins"));
        // Two saves push the restored file out of both places: after the first the backup is the
        // restored file, after the second it is the file with Other = 1. Had the restored value
        // not been carried along, 50 would be missing from the backup here.
        var next = new PrefsStore(dir);
        next.SetInt("Other", 1);
        next.Save();
        next.SetInt("Other", 2);
        next.Save();
        Assert.Equal(50, ReadBack(BackupPath).GetInt("PlayerCoins"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("endless")]
    [InlineData("huge")]
    [InlineData("loop")]
    [InlineData("wrong kinds")]
    public void Any_entry_that_is_no_readable_store_is_set_aside_with_one_error_and_the_backup_takes_over(string kind)
    {
        // On other systems the rows return at once and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 50);
        store.Save();
        store.SetInt("PlayerCoins", 60);
        store.Save(); // the .bak now holds 50
        // The name has to be free before something else can be made there; the backup with 50
        // stays.
        File.Delete(FilePath);
        OddEntries.Make(FilePath, kind);

        var recovered = OddEntries.Within(() => new PrefsStore(dir));
        Assert.Equal(50, recovered.GetInt("PlayerCoins"));
        var error = Assert.Single(log.Sink.Errors);
        Assert.Contains($"'{FilePath}' is unreadable", error.Text);
        // Looks for entries of any kind, since what was moved aside can be a folder, which
        // GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
        if (kind == "folder") Assert.Single(Directory.GetFiles(dir, "inside.txt", SearchOption.AllDirectories)); // moved, never deleted

        // After the recovery the main name must be usable again, so an ordinary save has to
        // succeed and add no second error.
        recovered.SetInt("PlayerCoins", 70);
        Assert.True(recovered.Save());
        Assert.Equal(70, ReadBack(FilePath).GetInt("PlayerCoins"));
        Assert.Single(log.Sink.Errors);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void An_unreadable_backup_is_said_and_set_aside_too(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both entries are bad here, so no value can be recovered. The main file accounts for the
        // one error and the backup for the one warning.
        File.WriteAllText(FilePath, "{ not json");
        OddEntries.Make(BackupPath, kind);

        var store = OddEntries.Within(() => new PrefsStore(dir));
        Assert.Equal(0, store.GetInt("PlayerCoins"));
        Assert.Single(log.Sink.Errors);
        var warning = Assert.Single(log.Sink.Warnings);
        Assert.Contains($"backup '{BackupPath}' is unreadable", warning.Text);
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.bak.corrupt-*"));
        // Path.Exists sees folders as well as files, so this proves that the name is free whatever
        // stood there.
        Assert.False(Path.Exists(BackupPath));
        store.SetInt("PlayerCoins", 1);
        Assert.True(store.Save());
    }

    [Theory]
    [InlineData("empty folder")]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void Whatever_stands_at_the_temporary_name_never_stops_a_save(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string tmp = FilePath + ".tmp";
        OddEntries.Make(tmp, kind);
        var store = new PrefsStore(dir);
        // The second round saves over a main file that already exists, so the temporary name has
        // to work again and not just once.
        for (int coins = 1; coins <= 2; coins++)
        {
            store.SetInt("PlayerCoins", coins);
            Assert.True(OddEntries.Within(store.Save));
            Assert.Equal(coins, ReadBack(FilePath).GetInt("PlayerCoins"));
        }
        Assert.Empty(log.Sink.Errors);
        if (kind == "folder") Assert.Single(Directory.GetFiles(dir, "inside.txt", SearchOption.AllDirectories)); // moved aside, never deleted
    }

    [Fact]
    public void A_failed_save_says_why_in_one_sentence()
    {
        // A folder apart from the shared one, because this test deletes it and Dispose still has
        // to find its own.
        string gone = Directory.CreateTempSubdirectory("lw-prefs-gone-").FullName;
        var store = new PrefsStore(gone);
        Directory.Delete(gone); // "Could not find a part of the path '…'." ends in a period of its own
        store.SetInt("PlayerCoins", 1);
        Assert.False(store.Save());
        var error = Assert.Single(log.Sink.Errors).Text;
        // Matches two periods followed by white space, as in "path '…'.. The progress", which is
        // what comes out when a system message with its own period is put in front of another
        // sentence.
        Assert.DoesNotMatch(@"\.\.\s", error);
        Assert.EndsWith("The progress is kept in memory and saved again on the next save.", error);
    }

    [Fact]
    public void A_missing_file_beside_a_backup_is_restored_from_it_and_written_back()
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 5555);
        store.Save();
        // Nothing has changed since the save before, yet this call has to write again: the first
        // save made no backup, and without one the deleted file below could not be restored.
        store.Save(); // the backup now holds 5555 too
        File.Delete(FilePath);

        Assert.Equal(5555, new PrefsStore(dir).GetInt("PlayerCoins"));
        Assert.Contains(log.Sink.Warnings, w => w.Text.Contains("restored from backup"));
        // Reads the main file alone, so the value must have been written back on opening and not
        // just taken into memory.
        Assert.Equal(5555, ReadBack(FilePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void Corrupt_file_without_a_backup_starts_from_defaults()
    {
        // JSON that breaks off in the middle, with nothing to fall back on: the caller's default
        // comes back, and the store still takes new values and saves them.
        File.WriteAllText(FilePath, "{\"int\": ");
        var store = new PrefsStore(dir);
        Assert.Equal(1, store.GetInt("UnlockedLevels", 1));
        Assert.Single(log.Sink.Errors);
        store.SetInt("x", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PrefsStore(dir).GetInt("x"));
    }

    [Fact]
    public void A_process_killed_while_saving_leaves_a_valid_file()
    {
        // The helper program has to stand in the test's output folder; the assert names the path
        // if it does not.
        string tool = Path.Combine(AppContext.BaseDirectory, "LastWaypoint.PrefsSaveLoop.dll");
        Assert.True(File.Exists(tool), tool);
        // The rounds share one folder, so from the second on the helper starts with whatever the
        // last kill left there.
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [tool, dir]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // Blocks until the helper has printed its line, so the pause below does not count the
            // start-up time of the process.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // Pauses of 150, 220 and 290 ms, so that the kills land at different moments of the
            // saving.
            Thread.Sleep(150 + round * 70);
            p.Kill();
            p.WaitForExit();

            // Drops the entries of earlier rounds, so the check below speaks for this opening
            // alone.
            log.Sink.Clear();
            var store = new PrefsStore(dir);
            Assert.Empty(log.Sink.Errors);
            int counter = store.GetInt("counter", -1);
            Assert.True(counter >= 0, "no save survived");
            // The length of the payload follows from the counter: counter 3001 asks for 2000 + 1 =
            // 2001 characters. A file with the counter of one save and the payload of another
            // would fail here.
            Assert.Equal(2000 + counter % 3000, store.GetString("payload").Length);
            // A backup may be missing at this point, but one that exists has to be complete.
            if (File.Exists(BackupPath)) Assert.True(ReadBack(BackupPath).GetInt("counter", -1) >= 0, "the backup is not a whole file");
        }
    }

    [Theory]
    [InlineData("\uFEFF{\"int\": {\"PlayerCoins\": 5555}}", new string[0])]
    [InlineData("{\"int\": {\"PlayerCoins\": 5555, \"big\": 3000000000}}", new[] { "big" })]
    [InlineData("{\"int\": {\"PlayerCoins\": 5555, \"half\": 1.5}}", new[] { "half" })]
    [InlineData("{\"int\": {\"PlayerCoins\": 5555, \"text\": \"7\"}}", new[] { "text" })]
    [InlineData("{\"version\": 2, \"int\": {\"PlayerCoins\": 5555}}", new[] { "version" })]
    [InlineData("{\"int\": {\"PlayerCoins\": 5555}, \"float\": {\"f\": \"fast\"}, \"string\": {\"s\": 3}}", new[] { "f", "s" })]
    public void One_bad_value_costs_that_value_alone(string file, string[] dropped)
    {
        // The encoding adds no byte order mark of its own, so the one in the first row comes from
        // the text itself.
        File.WriteAllText(FilePath, file, new System.Text.UTF8Encoding(false));
        var store = new PrefsStore(dir);
        Assert.Equal(5555, store.GetInt("PlayerCoins"));
        Assert.Empty(log.Sink.Errors);
        foreach (var key in dropped)
        {
            Assert.False(store.HasKey(key));
            // Exactly one warning for each dropped key.
            Assert.Single(log.Sink.Warnings, w => w.Text.Contains($"dropped '{key}'"));
        }
        // The original is set aside and the kept values are on disk at once.
        Assert.Equal(dropped.Length == 0 ? 0 : 1, Directory.GetFiles(dir, "prefs.json.corrupt-*").Length);
        Assert.Equal(5555, ReadBack(FilePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void Text_that_is_not_UTF8_costs_its_own_entry()
    {
        // In UTF-8 the byte 0xE9 opens a sequence of three bytes, so it is invalid before the "k"
        // or the quote that follows it here.
        byte[] bad = [0xE9];
        // Put together from bytes, because a string written as UTF-8 could not carry the bad one.
        // It stands once in a key and once in a value, hence the two warnings below.
        File.WriteAllBytes(FilePath, [.. "{\"int\": {\"PlayerCoins\": 5555, \""u8, .. bad, .. "k\": 1}, \"string\": {\"s\": \""u8, .. bad, .. "\"}}"u8]);
        var store = new PrefsStore(dir);
        Assert.Equal(5555, store.GetInt("PlayerCoins"));
        Assert.False(store.HasKey("s"));
        Assert.Equal(2, log.Sink.Warnings.Count(w => w.Text.Contains("dropped")));
        Assert.Empty(log.Sink.Errors);
    }

    [Fact]
    public void A_save_replaces_symlinks_at_the_temporary_and_backup_names_and_writes_through_neither()
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 1);
        // The main file has to exist first, or the save under test would have nothing to keep as a
        // backup.
        store.Save();
        File.CreateSymbolicLink(FilePath + ".tmp", victim);
        File.CreateSymbolicLink(BackupPath, victim);
        store.SetInt("PlayerCoins", 2);

        Assert.True(store.Save());
        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget means that the entry is no longer a link.
        Assert.Null(new FileInfo(BackupPath).LinkTarget);
        Assert.Equal(1, ReadBack(BackupPath).GetInt("PlayerCoins"));
        Assert.Equal(2, ReadBack(FilePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void A_backup_that_cannot_be_made_costs_the_backup_and_never_the_save()
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 1);
        store.Save();
        Directory.CreateDirectory(BackupPath); // neither removable as a file nor replaceable by a rename
        // The content makes the folder non-empty, so a plain delete of a directory would fail on
        // it too.
        File.WriteAllText(Path.Combine(BackupPath, "x"), "");
        for (int i = 2; i <= 3; i++)
        {
            store.SetInt("PlayerCoins", i);
            Assert.True(store.Save());
        }
        Assert.Equal(3, ReadBack(FilePath).GetInt("PlayerCoins"));
        // Two saves could not make their backup, yet the warning is given once.
        Assert.Single(log.Sink.Warnings);
        Assert.Empty(log.Sink.Errors);
    }

    [Fact]
    public void A_failed_save_is_said_once_keeps_the_progress_and_is_tried_again()
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 1);
        store.Save();
        File.Delete(FilePath);
        // The folder has to appear after the store was opened; one found on opening would be moved
        // aside and the save would succeed.
        Directory.CreateDirectory(FilePath); // the new file cannot be renamed over a folder
        File.WriteAllText(Path.Combine(FilePath, "x"), "");

        store.SetInt("PlayerCoins", 2);
        Assert.False(store.Save());
        // The second failure returns false like the first, but adds no error to the log.
        Assert.False(store.Save());
        var error = Assert.Single(log.Sink.Errors);
        Assert.Contains(FilePath, error.Text);
        // The value stays pending, which is what lets the save further down write 2 without a new
        // SetInt.
        Assert.True(store.SaveFailing && store.IsDirty);
        Assert.Equal(2, store.GetInt("PlayerCoins"));
        // A failed save has to clean up the file it wrote under the temporary name.
        Assert.False(File.Exists(FilePath + ".tmp"));

        Directory.Delete(FilePath, recursive: true);
        Assert.True(store.Save());
        Assert.False(store.SaveFailing);
        Assert.Equal(2, ReadBack(FilePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void The_host_saves_pending_writes_at_once_on_a_scene_switch_and_on_focus_loss()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = dir });
        host.Scenes.Register("Other", () => new GameObject("scenery"));
        // Written as Engine.Prefs because a bare Prefs would mean the namespace these tests live
        // in.
        Engine.Prefs.SetInt("PlayerCoins", 1);
        host.Scenes.LoadScene("Other");
        // No save is called: one step after the scene switch the value has to be on disk, and the
        // same holds for the loss of focus below.
        host.Step();
        Assert.Equal(1, ReadBack(FilePath).GetInt("PlayerCoins"));

        Engine.Prefs.SetInt("PlayerCoins", 2);
        host.Script.SetFocus(false);
        host.Step();
        Assert.Equal(2, ReadBack(FilePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void Writes_are_saved_once_they_have_waited_the_delay_of_real_time()
    {
        double now = 0;
        var store = new PrefsStore(dir, () => now);
        store.SetInt("PlayerCoins", 10);
        now = 0.4;
        store.SetInt("PlayerCoins", 20); // a later write does not push the save back
        // At 0.4 the first change has not waited long enough.
        Assert.False(store.SaveIfDue());
        // The delay counts from the first change at 0 and its end is included. Had the change at
        // 0.4 started it anew, the save would be due only at SaveDelay + 0.4.
        now = PrefsStore.SaveDelay;
        Assert.True(store.SaveIfDue()); // written in the background
        Assert.True(store.WaitForWrite());
        Assert.Equal(20, ReadBack(FilePath).GetInt("PlayerCoins"));
        now = 10;
        Assert.False(store.SaveIfDue()); // nothing pending
    }

    [Fact]
    public void Changes_racing_background_writes_are_never_lost_and_every_file_is_whole()
    {
        double now = 0;
        var store = new PrefsStore(dir, () => now);
        var seen = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            store.SetInt("PlayerCoins", i);
            store.SetString("Note" + (i % 7), "note " + i);
            // Deletions are mixed in, since a removed key that comes back would be a lost change
            // as well.
            if (i % 3 == 0) store.DeleteKey("Note" + ((i + 3) % 7));
            // The clock runs 90 seconds over the 300 rounds, so many saves fall due while values
            // keep changing, and none of them is waited for.
            now += 0.3;
            store.SaveIfDue();
            // Whatever stands on disk meanwhile is a whole file of values that were set together.
            if (i % 50 == 49 && File.Exists(FilePath)) seen.Add(ReadBack(FilePath).GetInt("PlayerCoins", -1));
        }
        Assert.True(store.SaveIfDirty()); // what a quit does: waits for the write that is out, then saves the rest
        var back = ReadBack(FilePath);
        Assert.Equal(299, back.GetInt("PlayerCoins"));
        // With "none" as the default, a key deleted in memory has to be missing from the file too.
        for (int k = 0; k < 7; k++) Assert.Equal(store.GetString("Note" + k, "none"), back.GetString("Note" + k, "none"));
        Assert.All(seen, n => Assert.InRange(n, 0, 299));
        Assert.Empty(log.Sink.Errors);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Waiting_for_a_background_write_allocates_nothing()
    {
        // Each store's first blocking wait: a fight's first timed save in a deterministic run waits like this.
        long allocated = 0;
        // Round 0 runs but is not counted, so costs that arise once per process stay out of the
        // sum.
        for (int round = 0; round < 6; round++)
        {
            double now = 0;
            var store = new PrefsStore(dir, () => now);
            store.SetInt("PlayerCoins", round);
            now = 1;
            Assert.True(store.SaveIfDue());
            // Counts this thread alone; what the background write allocates elsewhere does not
            // show up.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(store.WaitForWrite());
            if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(round, ReadBack(FilePath).GetInt("PlayerCoins"));
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_quit_during_a_background_write_waits_for_it_and_saves_what_came_after()
    {
        double now = 0;
        var store = new PrefsStore(dir, () => now);
        store.SetInt("PlayerCoins", 1);
        now = 1;
        Assert.True(store.SaveIfDue());
        store.SetInt("PlayerCoins", 2); // while the first write is out
        // Has to cover both writes: returning after the first would leave 1 in the main file.
        Assert.True(store.SaveIfDirty());
        Assert.Equal(2, ReadBack(FilePath).GetInt("PlayerCoins"));
        Assert.Equal(1, ReadBack(BackupPath).GetInt("PlayerCoins")); // the first write became the backup
    }

    [Fact]
    public void A_background_write_that_fails_is_said_once_on_the_main_thread_and_tried_again()
    {
        double now = 0;
        var store = new PrefsStore(dir, () => now);
        var threads = new List<int>();
        var recorder = new ThreadRecorder(threads);
        Log.AddSink(recorder);
        try
        {
            Directory.CreateDirectory(FilePath); // the new file cannot be renamed over a folder
            File.WriteAllText(Path.Combine(FilePath, "x"), "");
            store.SetInt("PlayerCoins", 5);
            now = 1;
            Assert.True(store.SaveIfDue());
            // The failure is reported to the caller and to the log while this thread waits.
            Assert.False(store.WaitForWrite());
            var error = Assert.Single(log.Sink.Errors);
            Assert.Contains(FilePath, error.Text);
            // Holds only if each recorded entry was written on the thread that runs the test.
            Assert.Equal([Environment.CurrentManagedThreadId], threads.Distinct());
            Assert.True(store.SaveFailing && store.IsDirty);

            // The failure was taken in at 1, so only 0.2 has passed here, while a full 1 has
            // passed at time 2.
            now = 1.2;
            Assert.False(store.SaveIfDue()); // a failed save waits the delay again
            now = 2;
            Assert.True(store.SaveIfDue());
            Assert.False(store.WaitForWrite());
            Assert.Single(log.Sink.Errors); // said once

            Directory.Delete(FilePath, recursive: true);
            now = 3;
            Assert.True(store.SaveIfDue());
            Assert.True(store.WaitForWrite());
            Assert.False(store.SaveFailing || store.IsDirty);
            Assert.Equal(5, ReadBack(FilePath).GetInt("PlayerCoins"));
        }
        finally
        {
            // Log is shared beyond this test, so the sink has to go even when an assert fails.
            Log.RemoveSink(recorder);
        }
    }

    /// <summary>
    /// Notes the thread of each log entry. The list belongs to the test, and the lock lets entries
    /// arrive from several threads at once.
    /// </summary>
    private sealed class ThreadRecorder(List<int> threads) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
        }
    }
}
