using System.Diagnostics;
using System.Text.Json;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Tests.Core;

namespace LastWaypoint.Engine.Tests.Prefs;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-prefs-").FullName;
    private readonly TestLog log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, PrefsStore.FileName);

    [Fact]
    public void Values_round_trip_across_a_restart_only_after_save()
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 120);
        store.SetFloat("Volume", 0.35f);
        store.SetString("Name", "ünïcode \"quoted\"");
        Assert.Equal(0, new PrefsStore(dir).GetInt("PlayerCoins"));
        store.Save();

        var again = new PrefsStore(dir);
        Assert.Equal(120, again.GetInt("PlayerCoins"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal("ünïcode \"quoted\"", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Empty(log.Sink.Entries);
    }

    [Fact]
    public void File_holds_three_typed_members_and_a_key_lives_in_one_of_them()
    {
        var store = new PrefsStore(dir);
        store.SetInt("k", 1);
        store.SetString("k", "now a string");
        store.SetFloat("f", 1.5f);
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = doc.RootElement;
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
    [InlineData("{\"int\": {\"a\": \"text\"}}")]
    [InlineData("\u0000\u0001\u0002")]
    public void Corrupt_file_is_set_aside_and_the_backup_takes_over(string garbage)
    {
        var store = new PrefsStore(dir);
        store.SetInt("PlayerCoins", 50);
        store.Save();
        store.SetInt("PlayerCoins", 60);
        store.Save(); // the .bak now holds 50
        File.WriteAllText(FilePath, garbage);

        var recovered = new PrefsStore(dir);
        Assert.Equal(50, recovered.GetInt("PlayerCoins"));
        Assert.Single(log.Sink.Errors);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));
    }

    [Fact]
    public void Corrupt_file_without_a_backup_starts_from_defaults()
    {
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
        string tool = Path.Combine(AppContext.BaseDirectory, "LastWaypoint.PrefsSaveLoop.dll");
        Assert.True(File.Exists(tool), tool);
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [tool, dir]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(150 + round * 70);
            p.Kill();
            p.WaitForExit();

            log.Sink.Clear();
            var store = new PrefsStore(dir);
            Assert.Empty(log.Sink.Errors);
            int counter = store.GetInt("counter", -1);
            Assert.True(counter >= 0, "no save survived");
            Assert.Equal(2000 + counter % 3000, store.GetString("payload").Length);
        }
    }
}
