using System.Diagnostics;

namespace LastWaypoint.Testing;

/// <summary>
/// File-system entries that stand where the game expects one of its files and are no such file: a
/// folder with someone's file in it, a pipe nobody writes, endless or huge content, a link to itself, a
/// store whose sections are all of the wrong kind. Linux only (pipes and links).
/// </summary>
public static class OddEntries
{
    public static readonly string[] Kinds = ["folder", "fifo", "endless", "huge", "loop", "garbage"];

    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "someone's file");
                break;
            case "empty folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            case "endless":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge":
                using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(1L << 32); // sparse: 4 GB of zeros
                break;
            case "loop":
                File.CreateSymbolicLink(path, path);
                break;
            case "garbage":
                File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x0A]);
                break;
            case "wrong kinds":
                File.WriteAllText(path, """{"int": 1, "float": [2.5], "string": "three"}""");
                break;
            default:
                throw new ArgumentException($"no odd entry called '{kind}'", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="work"/> and fails, instead of hanging the suite, when it does not finish.</summary>
    public static T Within<T>(Func<T> work, double seconds = 30)
    {
        // On a worker, in the world of the test (its log, its clock).
        var world = LastWaypoint.Engine.World.CurrentOrNull;
        var task = Task.Run(() =>
        {
            using var entered = world is null ? default : world.Enter();
            return work();
        });
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("it hangs");
        return task.Result;
    }
}
