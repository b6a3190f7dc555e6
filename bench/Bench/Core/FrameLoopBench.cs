using System.Collections;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Core;

/// <summary>
/// The bare frame loop with 1,000 components overriding Update, LateUpdate and FixedUpdate, against a
/// plain loop calling the same three overridden hooks on the same objects (virtual calls, no engine). One frame = one fixed step (frame time
/// equals the fixed step), so both sides make 3,000 calls.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private const int Count = 1000;
    private HeadlessHost host = null!;
    private Worker[] workers = null!;
    private Component[] asComponents = null!;

    public sealed class Worker : Component
    {
        public float Value;
        protected override void Update() => Value += 1f;
        protected override void LateUpdate() => Value *= 0.5f;
        protected override void FixedUpdate() => Value -= 0.25f;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { FrameTime = 0.02f });
        workers = new Worker[Count];
        for (int i = 0; i < Count; i++) workers[i] = new GameObject("w" + i).AddComponent<Worker>();
        asComponents = workers;
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    // The hooks are virtual; a plain loop over components calls them through the base type. The
    // sealed-type loop below lets the JIT inline each body, which no loop over mixed components can.
    [Benchmark(Baseline = true)]
    public float DirectVirtualCalls()
    {
        var w = asComponents;
        for (int i = 0; i < w.Length; i++) w[i].CallFixedUpdate();
        for (int i = 0; i < w.Length; i++) w[i].CallUpdate();
        for (int i = 0; i < w.Length; i++) w[i].CallLateUpdate();
        return workers[0].Value;
    }

    [Benchmark]
    public float DirectCallsOnSealedType()
    {
        var w = workers;
        for (int i = 0; i < w.Length; i++) w[i].CallFixedUpdate();
        for (int i = 0; i < w.Length; i++) w[i].CallUpdate();
        for (int i = 0; i < w.Length; i++) w[i].CallLateUpdate();
        return w[0].Value;
    }

    [Benchmark]
    public float EngineFrame()
    {
        host.Step();
        return workers[0].Value;
    }
}

/// <summary>Resuming 1,000 routines that each wait a frame.</summary>
[MemoryDiagnoser]
public class RoutineBench
{
    private HeadlessHost host = null!;

    public sealed class Looper : Component
    {
        public int Ticks;

        protected override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { FrameTime = 0.02f });
        for (int i = 0; i < 1000; i++) new GameObject("r" + i).AddComponent<Looper>();
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Resume1000Routines() => host.Step();
}
