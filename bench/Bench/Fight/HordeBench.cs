using BenchmarkDotNet.Attributes;
using LastWaypoint.App;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Sandbox;

namespace LastWaypoint.Bench.Fight;

/// <summary>
/// The Horde scene's simulation (everything but drawing), as the App runs it headless with the built-in
/// player firing: level one's street, the game's zombies of every kind coming without end. One operation
/// is one frame at 60 fps, measured after the horde is out and the JIT has settled. The per-zombie cost at
/// 400 over that at 40 is what we hold to 1.5 or less; the allocation column is what one fight frame allocates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3)]
[MedianColumn, MinColumn]
public class HordeBench
{
    [Params(40, 400)]
    public int Zombies;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = Build(Zombies);
        JitWarmup.Run(host);
    }

    /// <summary>The horde scene loaded headless with the built-in player, run until its fight frames count.</summary>
    public static HeadlessHost Build(int zombies)
    {
        var host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f, Seed = 7 });
        LongLivedServices.Ensure();
        var player = new GameObject("Autoplay");
        player.AddComponent<AutoplayPlayer>();
        EngineObject.DontDestroyOnLoad(player);
        Engine.Physics.UseLayers(Layers.Table);
        host.Scenes.Register(new HordeScene(zombies));
        host.Scenes.LoadSceneNow(HordeScene.SceneName);
        if (!host.StepUntil(() => FightFrames.Counting, 60 * 60))
            throw new InvalidOperationException("the horde's fight never started counting");
        if (LevelManager.activeZombies.Count == 0) throw new InvalidOperationException("no zombie came out");
        return host;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void HordeFrame() => host.Step();
}
