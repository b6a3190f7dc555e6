/*
 * Plays the same random scene in fresh hosts and compares their logs line by line, so a draw that
 * does not come from the seed shows up as a difference.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class DeterminismTests
{
    private sealed class Wanderer : Component
    {
        private float next;

        protected override void Update()
        {
            if (Time.GameTime < next) return;
            next = Time.GameTime + Rng.Range(0.05f, 0.5f);
            Log.Message($"{GameObject.Name} at {Time.FrameCount} rolls {Rng.Next(100)}");
            // Spawning makes later draws depend on earlier ones, so one deviation spreads through
            // the rest of the log.
            if (Rng.Value < 0.2f) new GameObject(GameObject.Name + "+").AddComponent<Wanderer>();
        }
    }

    private static string[] RunOnce(int seed)
    {
        using (var host = new HeadlessHost(new HostOptions { Seed = seed }))
        using (var log = new TestLog())
        {
            for (int i = 0; i < 3; i++) new GameObject("w" + i).AddComponent<Wanderer>();
            host.Step(300);
            return log.Sink.Lines.ToArray();
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_log_and_another_seed_another()
    {
        var a = RunOnce(42);
        var b = RunOnce(42);
        var c = RunOnce(43);
        // Guards the comparison below, since two empty logs would be equal as well.
        Assert.True(a.Length > 50);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
