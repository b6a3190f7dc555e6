using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Bench.Fight;

/// <summary>
/// Simulation of a fight (everything but drawing): zombies from the game's own templates chasing the
/// player on a baked surface and attacking on their cooldowns, the player's health absorbing the blows.
/// One operation is one frame at 60 fps. Compare the per-zombie cost at 30 and at 300.
/// The 300-zombie frame is bound by memory and swings with the machine's load from one process to the
/// next, so three processes are measured and their median and minimum shown beside the mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3)]
[MedianColumn, MinColumn]
public class FightBench
{
    [Params(30, 300)]
    public int Zombies;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = BuildFight(Zombies);

    /// <summary>The fight after its first ten seconds: the crowd has closed in and started its attacks.</summary>
    public static HeadlessHost BuildFight(int zombies)
    {
        var host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 7 });
        var ground = new GameObject("Ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.25f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120, 0.5f, 120);
        new GameObject("Surface").AddComponent<NavMeshSurface>().Bake();

        var player = PlayerRig.Build();
        player.Health.maxHealth = int.MaxValue / 2;
        Engine.Physics.UseLayers(Layers.Table);
        var factory = new ZombieFactory(GameSounds.Prepare(null));
        var spawn = new GameObject("Spawn").Transform;
        var kinds = new[] { GameContent.Current.Kind("Shambler"), GameContent.Current.Kind("Brute"), GameContent.Current.Kind("Runner") };
        var templates = new GameObject[kinds.Length];
        for (int k = 0; k < kinds.Length; k++) templates[k] = factory.CreateTemplate(kinds[k], spawn);
        LevelManager.activeZombies.Clear();
        for (int i = 0; i < zombies; i++)
        {
            float a = i * 2.399f;
            float r = 4f + (i % 10) * 1.5f;
            var copy = EngineObject.Instantiate(templates[i % kinds.Length], new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), Quaternion.Identity);
            copy.SetActive(true);
            LevelManager.activeZombies.Add(copy.GetComponent<Enemy>()!);
        }
        host.Step(600);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FightFrame() => host.Step();
}
