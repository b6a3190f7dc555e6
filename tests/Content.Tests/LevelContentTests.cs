using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>Every level as the game builds it: a place the player and every zombie can actually walk.</summary>
public sealed class LevelContentTests
{
    public static TheoryData<int> LevelIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Levels.All.Length; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Spawn_points_waypoints_and_the_start_lie_on_the_walkable_surface(int level)
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        using var host = new HeadlessHost();
        try
        {
            Prefs.SetInt("CurrentLevel", level);
            host.Scenes.Register(new GamePlayScene());
            host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
            host.Step(3);

            var nav = NavigationSystem.Of(host.Runtime);
            Assert.NotNull(nav.Surface);
            var director = EngineObject.FindObjectOfType<LevelManager>()!;
            Assert.True(nav.IsFree(director.playerSpawnPoint!.Position), "player start");
            for (int w = 0; w < director.waves.Length; w++)
            {
                foreach (var s in director.waves[w].zombieSpawnPoints)
                    Assert.True(nav.IsFree(s!.Position), $"wave {w + 1} spawn {s.Name} at {Mathx.Format(s.Position)}");
                foreach (var p in director.waves[w].waypoints)
                    Assert.True(nav.IsFree(p!.Position), $"wave {w + 1} {p.Name} at {Mathx.Format(p.Position)}");
            }
            Assert.NotEmpty(LevelManager.activeZombies);
            Assert.All(LevelManager.activeZombies, z => Assert.True(z.GetComponent<NavMeshAgent>()!.IsOnNavMesh));
            Assert.Empty(capture.Errors);
            Assert.Empty(capture.Warnings);
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }
}
