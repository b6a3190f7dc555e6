using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Navigation;

/// <summary>
/// One frame of agents chasing a moving target over a level with obstacles: destinations set every
/// frame, paths searched as needed, steering and separation. The level grows with the crowd, so the
/// density (and the neighbours each agent sees) stays the same: the per-agent cost shows the scaling.
/// </summary>
[MemoryDiagnoser]
public class AgentsBench
{
    private HeadlessHost host = null!;
    private NavigationSystem nav = null!;
    private NavMeshAgent[] agents = [];
    private float angle;
    private float side;

    [Params(100, 200, 1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        side = 20f * MathF.Sqrt(Agents / 100f) + 20f;
        var ground = new GameObject("ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(side, 1, side);
        var rng = new Random(3);
        int props = Agents / 5;
        for (int i = 0; i < props; i++)
        {
            var go = new GameObject("prop" + i) { IsStatic = true };
            go.Transform.Position = new Vector3((rng.NextSingle() - 0.5f) * side * 0.9f, 1f, (rng.NextSingle() - 0.5f) * side * 0.9f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f + rng.NextSingle() * 2f, 2f, 1f + rng.NextSingle() * 2f);
        }
        new GameObject("surface").AddComponent<NavMeshSurface>().Bake();
        nav = NavigationSystem.Of(Runtime.Current);
        agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i);
            Vector3 p;
            do p = new Vector3((rng.NextSingle() - 0.5f) * side * 0.9f, 0f, (rng.NextSingle() - 0.5f) * side * 0.9f);
            while (!nav.IsFree(p));
            go.Transform.Position = p;
            agents[i] = go.AddComponent<NavMeshAgent>();
        }
        // Each agent chases one of a few targets, as zombies of different waves would.
        for (int f = 0; f < 120; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Frame()
    {
        angle += 0.004f;
        for (int i = 0; i < agents.Length; i++)
        {
            float a = angle + (i & 7) * 0.785f;
            var target = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (side * 0.3f);
            agents[i].SetDestination(target);
        }
        nav.Update(1f / 60f);
    }

    [Benchmark]
    public void OneFrame() => Frame();
}
