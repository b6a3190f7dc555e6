/*
 * Checks how Spawner hands out, takes back and replaces pooled copies, and how it treats templates
 * without a pool. The pool tests make an inactive template with WeaponFixture.Marker, give it a
 * size through f.Pools, then call the static Spawner methods and read names, identities and
 * captured log lines. Destruction is checked only after a host step, so keep that step before a
 * null check. The last test covers TimedObjectDestructor and needs no pool.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Weapons;

public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so no host, log or static spawner
    /// carries over.
    /// </summary>
    private readonly WeaponFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Count compares whole lines, so this text fits only a template named Spark in a pool of 3.
    /// </summary>
    private const string Exhausted = "[Warning] Spawn of Spark exceeds cache size of 3! Reusing active object.";

    [Fact]
    public void A_pool_of_three_hands_out_in_turn_then_takes_back_the_newest_with_a_warning()
    {
        var spark = WeaponFixture.Marker("Spark");
        f.Pools((spark, 3));
        // Nothing is returned between the calls, so the fourth and fifth find no free copy and
        // cause the two warnings. ToArray runs the lazy query before the log is counted.
        var got = Enumerable.Range(0, 5).Select(_ => Spawner.Spawn(spark, Vector3.One, Quaternion.Identity).Name).ToArray();
        Assert.Equal(["Spark_0", "Spark_1", "Spark_2", "Spark_2", "Spark_0"], got);
        Assert.Equal(2, f.Count(Exhausted));
    }

    [Fact]
    public void A_copy_destroyed_outside_its_pool_is_replaced_by_a_live_one_with_a_warning()
    {
        var spark = WeaponFixture.Marker("Spark");
        f.Pools((spark, 2));
        var first = Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Spawner.Destroy(first);
        EngineObject.Destroy(first); // as a scene unload would
        f.Host.Step();

        // The first spawn took Spark_0, so the turn is at Spark_1 and the dead slot is met only by
        // the next call.
        Assert.Equal("Spark_1", Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity).Name);
        var got = Spawner.Spawn(spark, new Vector3(1, 2, 3), Quaternion.Identity); // the turn of the destroyed slot
        Assert.True(got != null && got.ActiveSelf);
        Assert.NotSame(first, got);
        Assert.Equal(("Spark_0", new Vector3(1, 2, 3)), (got.Name, got.Transform.Position));
        Assert.Equal(1, f.Count("[Warning] A pooled copy of Spark was destroyed outside its pool; a fresh copy takes its place."));
        Spawner.Destroy(got);
        // Spark_1 is still out, so the returned replacement is the one free copy of the two.
        Assert.Same(got, Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity)); // the fresh copy belongs to the pool
        Assert.Single(f.Log.Lines, l => l.Contains("destroyed outside its pool"));
    }

    [Fact]
    public void A_returned_copy_is_reused_without_a_warning_and_a_plain_copy_is_destroyed()
    {
        var spark = WeaponFixture.Marker("Spark");
        var other = WeaponFixture.Marker("Other");
        f.Pools((spark, 3));
        var first = Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Spawner.Destroy(first);
        Assert.False(first.ActiveSelf);
        var again = Spawner.Spawn(spark, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        Assert.Equal(0, f.Count(Exhausted));

        var plain = Spawner.Spawn(other, Vector3.Zero, Quaternion.Identity);
        Assert.True(plain.ActiveSelf);
        Spawner.Destroy(plain);
        f.Host.Step();
        // The variable still holds a reference; the engine's == operator is what makes a destroyed
        // object equal null, so Assert.Null would not do here.
        Assert.True(plain == null);
    }

    [Fact]
    public void Copies_are_named_after_the_template_and_a_never_spawned_copy_is_destroyed_when_returned()
    {
        var spark = WeaponFixture.Marker("Spark");
        var pool = f.Pools((spark, 10));
        var names = pool.caches[0].objects.Select(o => o.Name).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "Spark_" + i), names);
        var unused = pool.caches[0].objects[9];
        Spawner.Destroy(unused);
        f.Host.Step();
        Assert.True(unused == null);
    }

    [Fact]
    public void A_pool_below_one_logs_an_error_at_start_and_its_template_is_copied_unpooled()
    {
        var spark = WeaponFixture.Marker("Spark");
        f.Pools((spark, 0));
        Assert.Single(f.Log.Errors);
        var a = Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        var b = Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf);
        Spawner.Destroy(a);
        f.Host.Step();
        Assert.True(a == null);
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void Without_a_spawner_every_spawn_copies_and_every_destroy_destroys()
    {
        var spark = WeaponFixture.Marker("Spark");
        var pool = f.Pools((spark, 2));
        EngineObject.Destroy(pool.GameObject);
        f.Host.Step();
        var copy = Spawner.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        // The name has no index, unlike the pooled Spark_0, which shows that the template itself
        // was copied.
        Assert.Equal("Spark", copy.Name);
        Spawner.Destroy(copy);
        f.Host.Step();
        Assert.True(copy == null);
    }

    [Fact]
    public void Timed_destructor_removes_its_object_after_its_time_and_can_leave_the_children()
    {
        var go = new GameObject("Timed");
        // Kept inactive so that detachChildren is set before the component wakes. The two steps
        // below place the end of its default time between 0.95 and 1.05 seconds.
        go.SetActive(false);
        var child = new GameObject("Child", go.Transform);
        var timed = go.AddComponent<TimedObjectDestructor>();
        timed.detachChildren = true;
        go.SetActive(true);
        f.Host.StepSeconds(0.95f);
        Assert.True(go != null);
        f.Host.StepSeconds(0.1f);
        Assert.True(go == null);
        Assert.True(child != null);
        Assert.Null(child.Transform.Parent);
    }
}
