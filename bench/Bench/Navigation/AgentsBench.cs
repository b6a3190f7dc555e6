using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;

namespace LastWaypoint.Bench.Navigation;

/// <summary>
/// One frame of agents chasing moving targets over a level with obstacles: destinations set every
/// frame, paths searched as needed, steering and separation. The level is made of 20 m tiles of 100
/// agents, each tile with its own target (as zombies around one player), so path lengths and density
/// stay the same as the crowd grows: the per-agent cost shows the scaling.
/// </summary>
[MemoryDiagnoser]
public class AgentsBench
{
    private const float Tile = 20f;
    private HeadlessHost host = null!;
    private NavigationSystem nav = null!;
    private NavMeshAgent[] agents = [];
    private Vector3[] centers = [];
    private float angle;

    [Params(100, 200, 1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        int tiles = Math.Max(1, Agents / 100);
        int across = (int)MathF.Ceiling(MathF.Sqrt(tiles));
        centers = new Vector3[tiles];
        var rng = new Random(3);
        for (int t = 0; t < tiles; t++)
        {
            centers[t] = new Vector3((t % across) * Tile, 0f, (t / across) * Tile);
            var ground = new GameObject("ground" + t) { IsStatic = true };
            ground.Transform.Position = centers[t] + new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(Tile, 1, Tile);
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject("prop" + i) { IsStatic = true };
                go.Transform.Position = centers[t] + new Vector3((rng.NextSingle() - 0.5f) * Tile * 0.8f, 1f, (rng.NextSingle() - 0.5f) * Tile * 0.8f);
                go.AddComponent<BoxCollider>().Size = new Vector3(1f + rng.NextSingle() * 2f, 2f, 1f + rng.NextSingle() * 2f);
            }
        }
        new GameObject("surface").AddComponent<NavMeshSurface>().Bake();
        nav = NavigationSystem.Of(Runtime.Current);
        agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i);
            var c = centers[i / 100 % tiles];
            Vector3 p;
            do p = c + new Vector3((rng.NextSingle() - 0.5f) * Tile * 0.9f, 0f, (rng.NextSingle() - 0.5f) * Tile * 0.9f);
            while (!nav.IsFree(p));
            go.Transform.Position = p;
            agents[i] = go.AddComponent<NavMeshAgent>();
        }
        for (int f = 0; f < 120; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Frame()
    {
        angle += 0.01f;
        var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 6f;
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(centers[i / 100 % centers.Length] + offset);
        nav.Update(1f / 60f);
    }

    [Benchmark]
    public void OneFrame() => Frame();
}
