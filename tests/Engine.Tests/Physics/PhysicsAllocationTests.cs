using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Physics;

/// <summary>
/// Steps of a fight-like world allocate nothing: bodies meeting the ground and each other for the first
/// time, piles forming and breaking up (islands merged and split), scenery carried by its transform
/// pushing through them, and a moving trigger crossing them.
/// </summary>
public sealed class PhysicsAllocationTests
{
    /// <summary>Slides its object along X by a fixed step every frame, as an animated part or a door would move.</summary>
    private sealed class Slide : Component
    {
        public float Speed = 3f;

        protected override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    private static void Build()
    {
        var ground = new GameObject("ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 20);
        // A pile that lands crate on crate, and crates apart that the pusher shoves into each other.
        for (int i = 0; i < 12; i++)
        {
            var crate = new GameObject("crate" + i);
            crate.Transform.Position = i < 5 ? new Vector3(4f, 1f + 1.2f * i, 0f) : new Vector3(6f + 1.5f * i, 0.5f + 0.3f * i, 0.3f * (i % 3));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 1f;
        }
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(-2f, 0.6f, 0f);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.2f, 3f);
        pusher.AddComponent<Slide>();
        var sweep = new GameObject("sweep");
        sweep.Transform.Position = new Vector3(-6f, 0.5f, 0f);
        var zone = sweep.AddComponent<SphereCollider>();
        zone.Radius = 1.5f;
        zone.IsTrigger = true;
        var body = sweep.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        sweep.AddComponent<Slide>().Speed = 4f;
    }

    [Fact]
    public void Contacts_piles_pushed_bodies_and_a_moving_trigger_allocate_nothing_after_the_first_step()
    {
        // The same world once before, so that code run for the first time (and its static set-up) is not counted.
        using (var warm = new HeadlessHost())
        {
            Build();
            warm.Step(420);
        }
        using var host = new HeadlessHost();
        Build();
        // The first frames bring the new colliders into the world (a scene's load does that while it prepares).
        host.Step(3);
        // Other tests' casts can grow the runtime's process-wide cast table on this thread mid-measure.
        CastCache.Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(420);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The world did what the test is about: the pusher went through the crates' places and moved them.
        var crates = Enumerable.Range(0, 12).Select(i => GameObject.Find("crate" + i)!.Transform.Position).ToArray();
        Assert.True(crates.Count(p => p.X > 12f) >= 3, string.Join(" ", crates));
    }
}
