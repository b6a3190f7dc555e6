/*
 * Times a 0.02 s physics step for 100 boxes and spheres dropped inside four walls, once in each
 * threading mode. Setup builds the scene and runs 100 steps, so the bodies have had two simulated
 * seconds to fall before measuring starts. Each Step then carries on from the state the last one
 * left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Physics;

/// <summary>One fixed step of 100 dynamic bodies kept awake over a static floor and walls, single- and multithreaded.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessHost host = null!;
    private PhysicsSystem system = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var ground = new GameObject("ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i) { IsStatic = true };
            // Quarter turns: at i = 1 the wall sits at (0, 1, 8) and its 16 m side turns from Z to
            // X.
            float a = i * MathF.PI / 2f;
            wall.Transform.Position = new Vector3(MathF.Cos(a) * 8f, 1f, MathF.Sin(a) * 8f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 16f);
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("body" + i);
            // Ten columns of ten: body 23 starts at (-2.4, 3.2, -4.8).
            go.Transform.Position = new Vector3((i % 10) * 1.2f - 6f, 1f + (i / 10) * 1.1f, ((i * 7) % 10) * 1.2f - 6f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>(); else go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>();
        }
        system = PhysicsSystem.Of(Runtime.Current);
        // Sleeping bodies would make later steps cheaper.
        system.Simulation.Native.AllowDeactivation = false;
        system.MultithreadThreshold = MultiThreaded ? 0 : int.MaxValue;
        for (int i = 0; i < 100; i++) system.FixedStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => system.FixedStep(0.02f);
}
