/*
 * Compares three ways of casting the same 256 rays, each up to 60 units long, into one static
 * level. Setup fills the level, draws the rays and copies the world's shapes out of its tree, and
 * the three benchmarks only read that data. Each returns its hit count, which keeps the casts from
 * being optimised away, and times are reported per ray with JitterTree as the baseline.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Physics;

/// <summary>Ray casts against a level of 500 static colliders: ours, Jitter's own tree cast on the same world, and testing every collider.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int Rays = 256;
    private HeadlessHost host = null!;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    private RigidBodyShape[] shapes = [];
    private Jitter2.World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // One seeded generator feeds both props and rays, so runs repeat exactly, but an extra
        // draw anywhere shifts every value after it.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("prop" + i) { IsStatic = true, Layer = i % 4 };
            go.Transform.Position = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 4f, rng.NextSingle() * 200f - 100f);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 6.28f);
            if (i % 3 == 0) go.AddComponent<SphereCollider>().Radius = 0.5f + rng.NextSingle() * 2f;
            else go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rng.NextSingle() * 4f, 0.5f + rng.NextSingle() * 4f, 0.5f + rng.NextSingle() * 4f);
        }
        host.Step(3);
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 200f - 100f, 1.5f, rng.NextSingle() * 200f - 100f);
            float a = rng.NextSingle() * 6.28f;
            // Y stays within 0.1 either way before normalising, so rays run nearly level. Unit
            // length makes the 60 limit a distance.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (rng.NextSingle() - 0.5f) * 0.2f, MathF.Sin(a)));
        }
        var system = PhysicsSystem.Of(Runtime.Current);
        world = system.Simulation.Native;
        var list = new List<RigidBodyShape>();
        foreach (var p in world.DynamicTree.Proxies) if (p is RigidBodyShape s) list.Add(s);
        shapes = list.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Ours()
    {
        int hits = 0;
        // The full name is needed because Physics alone would mean this file's own namespace.
        for (int i = 0; i < Rays; i++)
            if (LastWaypoint.Engine.Physics.Raycast(origins[i], directions[i], out _, 60f, LayerMask.Everything, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int JitterTree()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (world.DynamicTree.RayCast(origins[i], directions[i], 60f, null, null, out _, out _, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int BruteForce()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            // Starting at the limit drops hits at 60 or beyond. With hits at 20, 12 and 35, best
            // ends at 12.
            float best = 60f;
            bool any = false;
            JVector o = origins[i], d = directions[i];
            foreach (var s in shapes)
            {
                // No early exit: the nearest hit is known only after every shape is tested.
                if (s.RayCast(o, d, out _, out float lambda) && lambda < best) { best = lambda; any = true; }
            }
            if (any) hits++;
        }
        return hits;
    }
}
