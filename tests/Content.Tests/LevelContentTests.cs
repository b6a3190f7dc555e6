using System.Numerics;
using System.Text;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content.Tests;

/// <summary>Every level as the game builds it: a place the player and every zombie can actually walk, fought from where the player stands.</summary>
public sealed class LevelContentTests
{
    // Zombies notice the player within 55 m; beyond that a wave would stand and never be cleared.
    private const float MaxSpawnDistance = 52f;
    private const float MinSpawnDistance = 16f;
    // Nearer than this a new zombie must appear out of the player's sight (round a corner, behind a wall).
    private const float HiddenWithin = 28f;
    // The view turns 90° either side of the start; a zombie must come from where the player can face it.
    private const float MaxSpawnAngle = 80f;
    // Met on the way nearer than this, a zombie is on the player before it can be shot.
    private const float MinAmbushDistance = 9f;

    public static TheoryData<int> LevelIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Levels.All.Length; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_spawn_lies_on_the_surface_reaches_the_player_and_comes_from_where_it_can_be_seen_coming(int level)
    {
        var capture = new CaptureLogSink();
        using var host = new HeadlessHost(new HostOptions { LogSinks = [capture] });
        try
        {
            Prefs.SetInt("CurrentLevel", level);
            host.Scenes.Register(new GamePlayScene());
            host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
            host.Step(3);

            var nav = NavigationSystem.Of(host.Runtime);
            Assert.NotNull(nav.Surface);
            var grid = nav.Surface!;
            var director = EngineObject.FindObjectOfType<LevelManager>()!;
            var plan = Levels.All[level];
            var origin = director.Transform.Position;
            var faults = new StringBuilder();
            Assert.True(nav.IsFree(director.playerSpawnPoint!.Position), "player start");
            var walkedFrom = director.playerSpawnPoint.Position;
            for (int w = 0; w < director.waves.Length; w++)
            {
                var stand = origin + plan.StandPoint(w);
                foreach (var p in director.waves[w].waypoints)
                {
                    if (!nav.IsFree(p!.Position)) faults.AppendLine($"wave {w + 1} {p.Name} at {Mathx.Format(p.Position)} is off the surface");
                    // The rail walks straight from one waypoint to the next: never through a wreck or a wall.
                    if (FirstBlocked(nav, walkedFrom, p.Position) is { } blocked)
                        faults.AppendLine($"the walk to wave {w + 1} {p.Name} runs through a solid prop at {Mathx.Format(blocked - origin)}");
                    walkedFrom = p.Position;
                }
                foreach (var s in director.waves[w].zombieSpawnPoints)
                {
                    var at = s!.Position;
                    string where = $"wave {w + 1} {s.Name} at {Mathx.Format(at - origin)}";
                    if (!nav.IsFree(at))
                    {
                        faults.AppendLine(where + " is off the surface");
                        continue;
                    }
                    if (!Reaches(grid, at, stand)) faults.AppendLine(where + " cannot walk to the player");
                    var offset = at - stand;
                    offset.Y = 0f;
                    float distance = offset.Length();
                    float angle = Mathx.Angle(offset, Vector3.UnitZ);
                    if (distance < MinSpawnDistance || distance > MaxSpawnDistance) faults.AppendLine($"{where} is {distance:0.0} m from the player");
                    if (angle > MaxSpawnAngle) faults.AppendLine($"{where} is {angle:0}° off the player's forward");
                    if (w > 0 && distance < HiddenWithin && InSight(stand, at)) faults.AppendLine($"{where} appears in sight {distance:0.0} m away");
                }
                // Those met on the way, from where the walking player is as they are set off: in front, not
                // on top of the player, and coming out of cover unless they climb out of the ground.
                var walk = new List<Vector3> { stand };
                foreach (var p in director.waves[w].waypoints) walk.Add(p!.Position);
                foreach (var ambush in director.waves[w].ambushes)
                {
                    var from = SetOffAt(walk, ambush.trigger!.Position);
                    foreach (var s in ambush.spawnPoints)
                    {
                        var at = s!.Position;
                        string where = $"wave {w + 1} {ambush.trigger.Name} {s.Name} at {Mathx.Format(at - origin)}";
                        if (!nav.IsFree(at))
                        {
                            faults.AppendLine(where + " is off the surface");
                            continue;
                        }
                        var offset = at - from;
                        offset.Y = 0f;
                        float distance = offset.Length();
                        float angle = Mathx.Angle(offset, Vector3.UnitZ);
                        if (distance < MinAmbushDistance) faults.AppendLine($"{where} comes out {distance:0.0} m from the player");
                        if (angle > MaxSpawnAngle) faults.AppendLine($"{where} comes out {angle:0}° off the player's forward");
                        if (!ambush.rise && distance < HiddenWithin && InSight(from, at)) faults.AppendLine($"{where} appears in sight {distance:0.0} m away");
                    }
                }
            }
            Assert.True(faults.Length == 0, plan.Name + ":\n" + faults);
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

    // Where the player walking the wave's path first comes within reach of an ambush's trigger.
    private static Vector3 SetOffAt(List<Vector3> walk, Vector3 trigger)
    {
        for (int i = 1; i < walk.Count; i++)
        {
            var a = walk[i - 1];
            var b = walk[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.1f));
            for (int k = 0; k <= steps; k++)
            {
                var at = Vector3.Lerp(a, b, k / (float)steps);
                var d = trigger - at;
                d.Y = 0f;
                if (d.Length() <= LevelManager.AmbushReach) return at;
            }
        }
        return trigger;
    }

    private static Vector3? FirstBlocked(NavigationSystem nav, Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / 0.25f));
        for (int i = 1; i < steps; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)steps);
            if (!nav.IsFree(at)) return at;
        }
        return null;
    }

    [Fact]
    public void Each_place_is_longer_and_harder_than_the_one_before_and_the_finale_sends_crowds()
    {
        var levels = Levels.All;
        Assert.Equal(5, levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            Assert.InRange(l.Waves.Length, 4, 8);
            if (i == 0) continue;
            var before = levels[i - 1];
            Assert.True(l.Waves.Length > before.Waves.Length, $"{l.Name} has no more waves than {before.Name}");
            Assert.True(Zombies(l) > Zombies(before), $"{l.Name} sends no more zombies than {before.Name}");
            Assert.True(RailLength(l) > RailLength(before), $"{l.Name}'s rail is no longer than {before.Name}'s");
        }
        Assert.All(levels[^1].Waves, w => Assert.True(w.Spawns.Length >= 15, "a finale wave of fewer than 15"));
        Assert.True(levels[^1].Waves[^1].Boss, "the finale's last wave is the boss's");
        Assert.DoesNotContain(levels[0].Waves.SelectMany(w => w.Spawns), s => s.Kind == GameContent.Current.Kind("Runner"));
        // Every place has set pieces of its own; waves send more after their first zombies, and the walks
        // between stands are met on the way.
        Assert.All(levels, l => Assert.NotEmpty(l.SetPieces));
        Assert.All(levels, l => Assert.All(l.Waves, w => Assert.Contains(w.Spawns, s => s.Delay > 0f)));
        Assert.All(levels, l => Assert.All(l.Waves, w => Assert.NotEmpty(w.Ambushes)));
        Assert.Contains(levels[3].Waves.SelectMany(w => w.Ambushes), a => a.Rise); // out of the graves
        Assert.Contains(levels[2].SetPieces, p => p.Kind == SetPieceKind.Gate);
        var finale = levels[^1];
        Assert.Contains(finale.SetPieces, p => p.Kind == SetPieceKind.Blast && p.Wave == finale.Waves.Length && MathF.Abs(p.After - finale.Waves[^1].BossDelay) < 0.01f);
        // Every place has a look of its own.
        Assert.Equal(levels.Length, levels.Select(l => (l.Look.Fog, l.Look.Ambience)).Distinct().Count());
    }

    private static int Zombies(LevelPlan l) => l.Waves.Sum(w => w.Spawns.Length);

    private static float RailLength(LevelPlan l)
    {
        float total = 0f;
        var at = l.PlayerStart;
        foreach (var w in l.Waves)
            foreach (var p in w.Waypoints)
            {
                total += Vector3.Distance(at, p);
                at = p;
            }
        return total;
    }

    // Cells of one region are joined by walkable cells: a path exists between any two of them.
    private static bool Reaches(NavGrid grid, Vector3 from, Vector3 to)
    {
        int a = grid.RegionOf(grid.CellX(from.X), grid.CellZ(from.Z));
        return a != 0 && a == grid.RegionOf(grid.CellX(to.X), grid.CellZ(to.Z));
    }

    // From the player's eyes to a zombie's chest, through the level's solid props.
    private static bool InSight(Vector3 stand, Vector3 spawn)
    {
        var eye = stand + new Vector3(0, 1.6f, 0);
        var chest = spawn + new Vector3(0, 1.2f, 0);
        var d = chest - eye;
        return !Physics.Raycast(eye, Vector3.Normalize(d), out _, d.Length(), 1 << Layers.Level);
    }
}
