/*
 * Stress-tests PrefsStore by killing a process in mid-save and by damaging saved files, then
 * checks what a fresh store reads back. The kill loop runs this same program as a child with only
 * a directory, waits for its "ready" line, kills it and inspects the files left behind. Its checks
 * therefore depend on the exact values the save loop writes. The corrupt loop stays in one process
 * and gives each round its own directory. Both return 0 when no failure was counted and 1
 * otherwise; bad usage returns 2.
 */
using System.Diagnostics;
using LastWaypoint.Engine;

// Crash-safety loops on the preference store.
//   PrefsSaveLoop DIR                 saves in a tight loop until killed (the kill test's child)
//   PrefsSaveLoop --kill DIR N        N rounds: start a save loop, kill -9 it at a random moment, check both files
//   PrefsSaveLoop --corrupt DIR N     N rounds: damage a saved file at random, load it, check what survived
if (args.Length == 1) return SaveLoop(args[0]);
if (args.Length == 3 && args[0] == "--kill") return KillLoop(args[1], int.Parse(args[2]));
if (args.Length == 3 && args[0] == "--corrupt") return CorruptLoop(args[1], int.Parse(args[2]));
Console.Error.WriteLine("usage: PrefsSaveLoop DIR | --kill DIR N | --corrupt DIR N");
return 2;

static int SaveLoop(string dir)
{
    var store = new PrefsStore(dir);
    store.SetInt("counter", 0);
    store.SetString("payload", new string('x', 2000));
    store.Save();
    // Ready once one save is on disk, so a kill however early always has a file to read back.
    Console.WriteLine("ready");
    Console.Out.Flush();
    // No end condition: only killing the process stops the saves.
    for (int i = 1; ; i++)
    {
        store.SetInt("counter", i);
        // The length follows from the counter, so values mixed from two saves show up: counter
        // 3500 goes with 2500 characters. KillLoop repeats this formula, so change both together;
        // counter 0 gives the 2000 of the first save.
        store.SetString("payload", new string('x', 2000 + i % 3000));
        store.SetFloat("ratio", i * 0.5f);
        store.Save();
    }
}

static int KillLoop(string dir, int rounds)
{
    Directory.CreateDirectory(dir);
    var log = new CaptureLogSink();
    Log.AddSink(log);
    var rng = new Random(1);
    int bad = 0, emptyBackup = 0, badBackup = 0;
    // Relies on the engine and this program being built into the same directory.
    string self = typeof(PrefsStore).Assembly.Location.Replace("LastWaypoint.Engine.dll", "LastWaypoint.PrefsSaveLoop.dll");
    for (int round = 0; round < rounds; round++)
    {
        using (var p = Process.Start(new ProcessStartInfo("dotnet", [self, dir]) { RedirectStandardOutput = true, UseShellExecute = false })!)
        {
            p.StandardOutput.ReadLine();
            Thread.Sleep(rng.Next(0, 300));
            p.Kill();
            // Kill does not wait for the process to end, so wait here before reading its files.
            p.WaitForExit();
        }
        // Drops earlier rounds' messages, so an error below belongs to this load.
        log.Clear();
        var store = new PrefsStore(dir);
        int counter = store.GetInt("counter", -1);
        // A missing counter reads as -1 and counts as bad.
        if (log.Errors.Any() || counter < 0 || store.GetString("payload").Length != 2000 + counter % 3000) bad++;
        string bak = Path.Combine(dir, PrefsStore.FileName + ".bak");
        if (File.Exists(bak))
        {
            if (new FileInfo(bak).Length == 0) emptyBackup++;
            else if (!ParsesWhole(bak)) badBackup++;
        }
    }
    Console.WriteLine($"kill rounds {rounds}: unreadable or inconsistent prefs.json {bad}, empty .bak {emptyBackup}, unreadable .bak {badBackup}");
    return bad + emptyBackup + badBackup == 0 ? 0 : 1;
}

// True only if the file is complete JSON holding a non-negative int.counter. I/O errors pass
// through and end the run.
static bool ParsesWhole(string file)
{
    try
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("int").GetProperty("counter").GetInt32() >= 0;
    }
    catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
    {
        return false;
    }
}

static int CorruptLoop(string root, int rounds)
{
    var rng = new Random(7);
    string[] modes = ["truncate", "flip", "garbage", "bom", "wrong-kind", "delete"];
    var tally = modes.ToDictionary(m => m, _ => new int[4]); // kept 5555, backup 5000, other, crash
    var log = new CaptureLogSink();
    Log.AddSink(log);
    for (int round = 0; round < rounds; round++)
    {
        string dir = Path.Combine(root, $"r{round}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var first = new PrefsStore(dir);
        first.SetInt("PlayerCoins", 5000);
        first.SetInt("totalWeapons1", 1);
        first.SetFloat("Volume", 0.5f);
        first.SetString("Name", "player");
        first.Save();
        first.SetInt("PlayerCoins", 5555);
        first.Save(); // the backup holds 5000, the file 5555
        string file = first.FilePath!;
        // Modes take turns, so fewer than six rounds leave some untried.
        string mode = modes[round % modes.Length];
        Damage(file, mode, rng);

        int outcome;
        try
        {
            var store = new PrefsStore(dir);
            int coins = store.GetInt("PlayerCoins");
            outcome = coins == 5555 ? 0 : coins == 5000 ? 1 : 2;
            store.SetInt("After", round);
            // Loading is not enough: the store must also save again, and a second store must read
            // the value from disk. Failure here replaces the coin outcome.
            if (!store.Save() || new PrefsStore(dir).GetInt("After", -1) != round) outcome = 3;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"round {round} ({mode}): {e}");
            outcome = 3;
        }
        tally[mode][outcome]++;
        Directory.Delete(dir, true);
    }
    Console.WriteLine($"corrupt rounds {rounds} (coins kept 5555 / from backup 5000 / other / crash or save failed):");
    foreach (var (mode, t) in tally) Console.WriteLine($"  {mode,-10} {t[0],4} {t[1],4} {t[2],4} {t[3],4}");
    // Lost or older coins are only reported; slot 3 alone decides the exit code.
    return tally.Values.Sum(t => t[3]) == 0 ? 0 : 1;
}

// Alters only the main file, leaving the backup for the store to fall back on.
static void Damage(string file, string mode, Random rng)
{
    byte[] bytes = File.ReadAllBytes(file);
    switch (mode)
    {
        case "truncate":
            // The upper bound is exclusive, so at least one byte goes; 0 leaves an empty file.
            File.WriteAllBytes(file, bytes[..rng.Next(0, bytes.Length)]);
            break;
        case "flip":
            // Flips one to five bits; two hits on the same bit cancel out.
            for (int i = rng.Next(1, 6); i > 0; i--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
            File.WriteAllBytes(file, bytes);
            break;
        case "garbage":
            rng.NextBytes(bytes);
            File.WriteAllBytes(file, bytes);
            break;
        case "bom":
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. bytes]);
            break;
        case "wrong-kind":
            // one value of the wrong kind: a fraction, a string, or out of range
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            string[] swaps = ["\"totalWeapons1\": 1.5", "\"totalWeapons1\": \"1\"", "\"totalWeapons1\": 99999999999"];
            // Matches the exact spacing of the saved text. Coins stay untouched, so the tally
            // shows whether one bad value costs the others.
            File.WriteAllText(file, text.Replace("\"totalWeapons1\": 1", swaps[rng.Next(swaps.Length)]));
            break;
        case "delete":
            File.Delete(file);
            break;
    }
}
