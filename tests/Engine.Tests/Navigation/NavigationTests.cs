/*
 * Exercises navigation from the bake to the walking, on floors made of static box colliders in a
 * headless host. An agent test typically has Level lay and bake the floor, Agent place the walkers
 * and SetDestination ask for a path, then steps the host until positions, velocities and remaining
 * distances can be checked. Other tests leave agents out and check the bake, the pathfinder and
 * the region labels on the grid itself. xUnit makes a new instance for each test, so each has its
 * own host and its own log sink, which Dispose takes off again.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink log = new();

    public NavigationTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// The box is centred on the object's position, so its top lies at center.Y plus half of
    /// size.Y: the ground at y = −0.5 with a height of 1 has its top at 0, the height the agents
    /// are placed at.
    /// </summary>
    private static GameObject StaticBox(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A 40 × 40 floor with a 10 m wall across the middle (x from −5 to 5 at z = 0).</summary>
    private static NavGrid Level(bool wall = true)
    {
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        if (wall) StaticBox("wall", new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f));
        var surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        // The bake takes in the boxes that exist by now. A box added afterwards is not in the grid
        // until the surface is baked again.
        return surface.Bake();
    }

    private static NavMeshAgent Agent(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_and_stops_within_its_stopping_distance()
    {
        Level();
        var agent = Agent("walker", new Vector3(0, 0, -6));
        agent.StoppingDistance = 0.3f;
        var goal = new Vector3(0, 0, 6);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);
        // Before a step has run the search, the remaining distance is the straight line through
        // the wall: from z = −6 to z = 6 is 12. The detour only shows once the path is found; even
        // hugging the wall's corners at x = 5 it would take about 15.6 m.
        Assert.Equal(12f, agent.RemainingDistance, 3);
        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // Around the wall's end: longer than the straight line.
        Assert.True(agent.RemainingDistance > 14f, $"remaining {agent.RemainingDistance}");

        float last = agent.RemainingDistance;
        int frames = 0;
        // The counter goes up before the body runs, so a break in the 600th pass leaves it at 600
        // and fails the check below as well: the agent has to arrive within 599 steps.
        while (frames++ < 600)
        {
            host.Step();
            var p = agent.Transform.Position;
            // The wall reaches 5 m along x and 0.25 m along z from its centre. Growing both by 0.3
            // forbids the agent's centre a margin around the wall, not just the wall itself.
            Assert.False(MathF.Abs(p.X) < 5f + 0.3f && MathF.Abs(p.Z) < 0.25f + 0.3f, $"walked into the wall at {p}");
            Assert.True(agent.RemainingDistance <= last + 0.05f, "remaining distance grew");
            last = agent.RemainingDistance;
            // Both conditions are needed: an agent within the stopping distance may still be
            // slowing down, and one at rest may simply not have arrived.
            if (agent.Velocity == Vector3.Zero && agent.RemainingDistance <= 0.3f) break;
        }
        Assert.True(frames < 600, "never arrived");
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0f, 0.3f + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        host.Step(10);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_agent_pushed_into_a_corner_its_path_cannot_leave_searches_again_and_walks_out()
    {
        Level();
        // A post behind the wall: with it and the wall, the corner at (-3.3, 0.95) is closed towards +x and −z.
        StaticBox("post", new Vector3(-2.4f, 1f, 1.4f), new Vector3(0.6f, 2f, 2.3f));
        // Level returns the grid and not the surface, so the surface is looked up to bake a second
        // time; the first bake ran before the post existed. The post covers z from 0.25 to 2.55
        // and so touches the wall's face, leaving no way through between them.
        var surface = EngineObject.FindObjectOfType<NavMeshSurface>()!;
        surface.Bake();
        var agent = Agent("walker", new Vector3(0, 0, -6));
        var goal = new Vector3(0, 0, 6);
        agent.SetDestination(goal);
        host.Step(20);
        Assert.True(agent.HasPath);

        // Shoved by a crowd into the corner while heading for the wall's end: straight on is through the wall.
        agent.Transform.Position = new Vector3(-3.3f, 0, 0.95f);
        // No new destination is given after the shove, so getting out rests on the agent's own new
        // search. The loop also ends after 600 frames without arrival, which the distance check
        // below then catches.
        for (int frames = 0; frames < 600 && agent.RemainingDistance > 0.5f; frames++) host.Step();
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0f, 0.6f);
    }

    [Fact]
    public void A_stopped_agent_comes_to_rest_and_walks_on_when_resumed()
    {
        Level(wall: false);
        var agent = Agent("walker", new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, 10));
        host.Step(30);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        host.Step(60);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Taken once the velocity is zero and compared exactly after 30 more steps, so even a
        // slight creep while stopped fails. The path must survive the stop, since resuming below
        // gives no new destination.
        var held = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(host.StepUntil(() => agent.RemainingDistance < 0.05f && agent.Velocity == Vector3.Zero, 600));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 10)) < 0.05f);
    }

    [Fact]
    public void An_agent_without_a_destination_stands_still()
    {
        Level();
        var agent = Agent("idle", new Vector3(3, 0, -3));
        host.Step(20);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(3, 0, -3), agent.Transform.Position);
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>
    /// One agent holds its place for want of a destination, the other because it is stopped with
    /// one still set; both must resist the crowd. The walkers start on a 10 m circle around (1, 0,
    /// 0), which is midway between the two, so they press on both at once.
    /// </summary>
    [Fact]
    public void Agents_holding_their_place_are_not_pushed_by_a_crowd_walking_at_them()
    {
        Level(wall: false);
        var idle = Agent("idle", new Vector3(0, 0, 0));
        var stopped = Agent("stopped", new Vector3(2, 0, 0));
        stopped.SetDestination(new Vector3(2, 0, 5));
        stopped.IsStopped = true;
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            float angle = i * MathF.Tau / 20f;
            var a = Agent("w" + i, new Vector3(1 + MathF.Cos(angle) * 10f, 0, MathF.Sin(angle) * 10f));
            a.SetDestination(new Vector3(1, 0, 0));
            crowd.Add(a);
        }
        host.Step(600);
        // Compared exactly: the two may not be displaced at all, not even by a push that is later
        // undone in part.
        Assert.Equal(new Vector3(0, 0, 0), idle.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), stopped.Transform.Position);
        // The walkers packed round them instead of through them.
        foreach (var a in crowd)
        {
            var p = a.Transform.Position;
            Assert.True(Vector3.Distance(p, idle.Transform.Position) > 0.75f && Vector3.Distance(p, stopped.Transform.Position) > 0.75f, $"{a.Name} at {p}");
        }
        Assert.All(crowd, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(1, 0, 0)) < 5f));
    }

    [Fact]
    public void Fifty_agents_converging_on_one_point_keep_apart()
    {
        Level(wall: false);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 50; i++)
        {
            // Fifty places on a 15 m circle are about 1.9 m apart, more than the 0.8 m that two
            // radii of 0.4 take up. No pair overlaps at the start, so any overlap at the end came
            // from the walking.
            float angle = i * MathF.Tau / 50f;
            var a = Agent("a" + i, new Vector3(MathF.Cos(angle) * 15f, 0, MathF.Sin(angle) * 15f));
            a.Radius = 0.4f;
            agents.Add(a);
        }
        var goal = new Vector3(1, 0, 2);
        foreach (var a in agents) a.SetDestination(goal);
        host.Step(600);

        float minSpacing = float.MaxValue, farthest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(p, goal));
            // Starting at i + 1 measures each pair once, 1,225 pairs for 50 agents. The smallest
            // spacing has to be at least 0.72 m, which is the two radii together less a tenth for
            // agents pressed against each other.
            for (int k = i + 1; k < agents.Count; k++)
                minSpacing = MathF.Min(minSpacing, Vector3.Distance(p, agents[k].Transform.Position));
        }
        Assert.True(minSpacing >= 0.8f * 0.9f, $"agents stacked: closest pair {minSpacing}");
        // Packed around the goal: 50 discs of radius 0.4 fit within about 3.5 m.
        Assert.True(farthest < 5f, $"crowd spread to {farthest}");
        // Being close together is not enough: a ring around an empty middle could pass the checks
        // above, so one agent must really stand at the goal.
        Assert.Contains(agents, a => Vector3.Distance(a.Transform.Position, goal) < 0.5f);
    }

    [Fact]
    public void A_settled_crowd_closes_in_when_the_agents_in_front_of_it_go()
    {
        Level(wall: false);
        var goal = new Vector3(1, 0, 2);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            float angle = i * MathF.Tau / 40f;
            var a = Agent("a" + i, goal + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (12f + i % 3));
            a.Radius = 0.4f;
            a.StoppingDistance = 0.3f;
            a.SetDestination(goal);
            agents.Add(a);
        }
        host.Step(600);
        // The destination was set once, before the steps, and the goal has room for few. The outer
        // agents must therefore end their paths where the crowd stops them instead of pressing on
        // for ever.
        Assert.All(agents, a => Assert.False(a.HasPath, $"{a.Name} still walking"));
        // The inner half goes (killed, say); the rest, still asking for the same goal, walk up to it.
        agents.Sort((x, y) => Vector3.Distance(x.Transform.Position, goal).CompareTo(Vector3.Distance(y.Transform.Position, goal)));
        // The list has just been sorted by distance to the goal, so the first twenty are the
        // nearest and the ones skipped to are the outer half, which now has an empty space before
        // it.
        foreach (var a in agents.Take(20)) a.GameObject.SetActive(false);
        var rest = agents.Skip(20).ToList();
        for (int f = 0; f < 600; f++)
        {
            // The goal is the same as the one they settled for, asked again in every frame. A
            // repeated request must not be dismissed as already answered once there is room to
            // move up.
            foreach (var a in rest) a.SetDestination(goal);
            host.Step();
        }
        float farthest = rest.Max(a => Vector3.Distance(a.Transform.Position, goal));
        // Twenty discs of radius 0.4 pack within about 2.5 m.
        Assert.True(farthest < 3.2f, $"the crowd stayed out to {farthest}");
    }

    [Fact]
    public void A_crowd_jammed_behind_agents_holding_the_goal_comes_to_rest_and_moves_up_when_they_go()
    {
        Level(wall: false);
        var goal = new Vector3(0, 0, 0);
        var holders = new List<NavMeshAgent>();
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            // Eight holders on a circle of 1.5 m stand about 1.15 m from their neighbours, centre
            // to centre, and close the goal in. They have the goal as their destination too, but
            // are stopped before the first step.
            var h = Agent("h" + i, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 1.5f);
            h.SetDestination(goal);
            h.IsStopped = true;
            holders.Add(h);
        }
        // Far more than pack within a few metres of the goal: the outer ones can never get nearer.
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 200; i++)
        {
            // Turning by 2.39996 radians, about 137.5 degrees, from one agent to the next and
            // cycling through eight distances from 10 to 17 m scatters the 200 starting places all
            // around the goal.
            float angle = i * 2.39996f;
            var a = Agent("w" + i, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (10f + i % 8));
            a.Radius = 0.4f;
            crowd.Add(a);
        }
        int moving = 0;
        for (int f = 0; f < 1500; f++)
        {
            foreach (var a in crowd) a.SetDestination(goal);
            host.Step();
            // Adds up moving agents over the last 60 of 1,500 frames, 12,000 readings in all. The
            // sum must be 0, so a single agent twitching in a single frame fails, even though each
            // one is still asking for the goal every frame.
            if (f >= 1440) moving += crowd.Count(a => a.Velocity != Vector3.Zero);
        }
        Assert.Equal(0, moving);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            // Works the starting place out by the same expression as before, so the floats agree
            // exactly and the comparison catches the smallest push on a holder.
            Assert.Equal(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 1.5f, holders[i].Transform.Position);
        }
        float closest = crowd.Min(a => holders.Min(h => Vector3.Distance(a.Transform.Position, h.Transform.Position)));
        Assert.True(closest > 0.75f * 0.9f, $"pushed into a holder: {closest}");

        // The ones holding the goal go: the crowd walks up to it.
        float before = crowd.Average(a => Vector3.Distance(a.Transform.Position, goal));
        foreach (var h in holders) h.GameObject.SetActive(false);
        for (int f = 0; f < 300; f++)
        {
            foreach (var a in crowd) a.SetDestination(goal);
            host.Step();
        }
        // The average over the crowd is compared, not each agent, because the outermost ones may
        // have moved little in 300 frames. It has to drop by more than 0.5 m.
        float after = crowd.Average(a => Vector3.Distance(a.Transform.Position, goal));
        Assert.True(after < before - 0.5f, $"the crowd stayed where it stood: {before} -> {after}");
    }

    [Fact]
    public void A_crowd_at_rest_answers_at_once_a_new_goal_a_stop_lifted_and_a_shove()
    {
        Level(wall: false);
        var goal = new Vector3(0, 0, 0);
        var holder = Agent("holder", goal);
        holder.SetDestination(goal);
        // Stopped right on the goal, the holder keeps the others from ever reaching it, so they
        // have to come to rest short of it.
        holder.IsStopped = true;
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            float angle = i * 2.39996f;
            var a = Agent("w" + i, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (4f + i % 5));
            a.SetDestination(goal);
            crowd.Add(a);
        }
        host.Step(900);
        // Each agent must be exactly at rest first; otherwise the movement seen below could be
        // left over from the walk in and not an answer to the new goal or the shove.
        Assert.All(crowd, a => Assert.Equal(Vector3.Zero, a.Velocity));

        // A new goal far off: it walks there through the resting crowd.
        var leaver = crowd[^1];
        leaver.SetDestination(new Vector3(15, 0, 15));
        host.Step(10);
        Assert.NotEqual(Vector3.Zero, leaver.Velocity);
        // One of the crowd shoved onto another by something else is pushed apart from it.
        var a0 = crowd[0];
        // Picks the agent nearest to a0, leaving out a0 itself and the leaver, which is already
        // walking. It is then put 5 cm from a0, and the pair has only five steps to get more than
        // 0.6 m apart.
        var a1 = crowd.Where(a => a != a0 && a != leaver).MinBy(a => Vector3.Distance(a.Transform.Position, a0.Transform.Position))!;
        a1.Transform.Position = a0.Transform.Position + new Vector3(0.05f, 0, 0);
        host.Step(5);
        Assert.True(Vector3.Distance(a0.Transform.Position, a1.Transform.Position) > 0.6f, "the shoved pair still overlaps");
        host.Step(600);
        Assert.True(Vector3.Distance(leaver.Transform.Position, new Vector3(15, 0, 15)) < 1f, $"the leaver stopped at {leaver.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, 30f, 0f, 19.6f)]   // beyond the floor's far edge: the nearest point inside the edge
    [InlineData(0f, 0f, 0f, 0f)]       // inside the wall: the nearest point beside it
    public void A_destination_off_the_surface_leads_to_the_nearest_reachable_point(float x, float z, float ex, float ez)
    {
        Level();
        var agent = Agent("walker", new Vector3(-10, 0, -10));
        agent.Speed = 8f;
        // The request is accepted although the point is off the surface; the agent is then led to
        // a nearby point that it can reach. Contrast an agent that itself stands off the surface,
        // whose request is refused.
        Assert.True(agent.SetDestination(new Vector3(x, 0, z)));
        Assert.True(host.StepUntil(() => !agent.PathPending && agent.RemainingDistance < 0.05f, 900));
        var p = agent.Transform.Position;
        // The goal's z tells the two cases apart. At 0 it is the wall, where either side may be
        // nearest, so the absolute z is checked, between 0.64 and 1.16. Otherwise it is the
        // floor's edge at z = 20, and the agent must end between 19.3 and 19.61.
        if (z == 0f)
        {
            // Half the wall's thickness plus the agent radius from its centre line; the bake rounds outwards by up to two cells.
            Assert.InRange(MathF.Abs(p.Z), 0.25f + 0.4f - 0.01f, 0.25f + 0.4f + 0.5f + 0.01f);
            Assert.InRange(MathF.Abs(p.X - ex), 0f, 0.3f);
        }
        else
        {
            Assert.InRange(p.Z, ez - 0.3f, 20f - 0.4f + 0.01f);
            Assert.InRange(MathF.Abs(p.X - ex), 0f, 0.3f);
        }
        Assert.False(agent.PathPending);
    }

    [Fact]
    public void A_goal_walled_in_by_obstacles_is_searched_once_until_an_obstacle_moves()
    {
        Level(wall: false);
        var walls = new List<GameObject>();
        // Four boxes close a pen around the goal at z = 8: front and back at z = 5 and z = 11,
        // sides at x = −3 and x = 3, overlapping at the corners so that no gap is left. The front,
        // nearest the agent, is made first and is the one switched off later as walls[0].
        foreach (var (at, size) in new[] { (new Vector3(0, 0, 5), new Vector3(6, 2, 0.5f)), (new Vector3(0, 0, 11), new Vector3(6, 2, 0.5f)),
                     (new Vector3(-3, 0, 8), new Vector3(0.5f, 2, 6)), (new Vector3(3, 0, 8), new Vector3(0.5f, 2, 6)) })
        {
            var go = new GameObject("pen");
            go.Transform.Position = at;
            var o = go.AddComponent<NavMeshObstacle>();
            o.Shape = NavMeshObstacleShape.Box;
            o.Size = size;
            walls.Add(go);
        }
        var nav = NavigationSystem.Of(Runtime.Current);
        var agent = Agent("chaser", new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        host.Step();
        agent.SetDestination(goal);
        Assert.True(host.StepUntil(() => !agent.PathPending, 60));
        Assert.True(agent.IsPathPartial);

        // Asked again every frame, as a chaser does: no new search while the pen stands.
        for (int f = 0; f < 30; f++)
        {
            // The checks come straight after the request and before the step, because a step could
            // finish a queued search and hide that there had been one.
            agent.SetDestination(goal);
            Assert.False(agent.PathPending);
            Assert.Equal(0, nav.PendingPaths);
            host.Step();
        }

        // The pen opens: the next ask searches again and the agent walks in.
        walls[0].SetActive(false);
        // The step lets a frame pass with the front gone before the same goal is asked for again;
        // that request must now queue a search where the earlier ones did not.
        host.Step();
        agent.SetDestination(goal);
        Assert.True(agent.PathPending);
        Assert.True(host.StepUntil(() =>
        {
            // The condition also makes the request, so the agent goes on asking each time it is
            // evaluated, as in the loop above.
            agent.SetDestination(goal);
            return Vector3.Distance(agent.Transform.Position, goal) < 0.3f;
        }, 600));
    }

    [Fact]
    public void An_agent_placed_off_the_surface_warns_once_and_stays_inert()
    {
        Level();
        var agent = Agent("lost", new Vector3(100, 0, 100));
        host.Step(5);
        // The floor ends 20 m from its centre, so nothing near (100, 100) can carry the agent.
        // Neither this refusal nor the 30 steps after it may add a second warning to the log.
        Assert.False(agent.SetDestination(Vector3.Zero));
        host.Step(30);
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(100, 0, 100), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Single(log.Warnings);
        Assert.Contains("'lost'", log.Warnings.First().Text);

        // Warp sets the agent down on the surface, and the same agent then accepts a destination
        // and walks to it: being inert lasts only as long as it is off the surface.
        Assert.True(agent.Warp(new Vector3(5, 0, 5)));
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        Assert.True(host.StepUntil(() => agent.RemainingDistance < 0.05f && !agent.PathPending, 300));
    }

    [Fact]
    public void Agents_steer_around_an_enabled_obstacle_and_straight_through_once_it_is_off()
    {
        Level(wall: false);
        var block = new GameObject("car");
        block.Transform.Position = new Vector3(0, 0, 0);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Size = new Vector3(6, 2, 1);
        var agent = Agent("walker", new Vector3(0, 0, -6));
        agent.SetDestination(new Vector3(0, 0, 6));
        host.Step();
        // The box covers x from −3 to 3 and z from −0.5 to 0.5. The straight line is 12 m, while
        // even a path touching the box's corners takes about 13.5, so more than 13 shows that the
        // path goes around.
        Assert.True(agent.RemainingDistance > 13f, $"path ignores the obstacle: {agent.RemainingDistance}");
        float closest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // Only measured while the agent is level with the box, where its |x| is the distance
            // from the box's centre. It must stay at 3.25 or more: half the width of 3, plus a
            // radius of 0.4, less 0.15 of tolerance.
            if (MathF.Abs(p.Z) < 0.5f) closest = MathF.Min(closest, MathF.Abs(p.X));
            return agent.RemainingDistance < 0.05f;
        }, 900));
        Assert.True(closest >= 3f + 0.4f - 0.15f, $"passed {closest} from the obstacle's centre");

        obstacle.Enabled = false;
        agent.SetDestination(new Vector3(0, 0, -6));
        host.Step(2);
        // Compared after rounding to whole metres, as the agent has already walked for two steps
        // of the straight 12 m back.
        Assert.Equal(12f, agent.RemainingDistance, 0);
    }

    [Fact]
    public void An_obstacle_switched_on_across_a_path_sends_the_agent_around_it()
    {
        Level(wall: false);
        var agent = Agent("walker", new Vector3(0, 0, -8));
        agent.SetDestination(new Vector3(0, 0, 8));
        host.Step(5);
        var go = new GameObject("gate");
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Size = new Vector3(8, 2, 1);
        host.Step(2);
        // The gate covers x from −4 to 4 across the straight path. The agent gets no new
        // destination, so within two steps it must have replaced its path by itself; around the
        // gate's corners it is about 18 m from the start.
        Assert.True(agent.RemainingDistance > 15f);
        Assert.True(host.StepUntil(() => agent.RemainingDistance < 0.05f, 900));
    }

    [Fact]
    public void An_obstacle_off_from_its_start_and_switched_on_later_stamps_without_allocating()
    {
        // The first switch-on brings its code in; a second obstacle's first one is what is measured. The
        // second is made and switched off before the surface exists, as the player's is in a level's load.
        Level(wall: false);
        var go = new GameObject("first");
        go.Transform.Position = new Vector3(3, 0, 0);
        var first = go.AddComponent<NavMeshObstacle>();
        first.Enabled = false;
        host.Step(2);
        first.Enabled = true;
        host.Step(2);
        var surface = Runtime.Current.GetSystem<NavigationSystem>()!.Surface;
        NavigationSystem.Of(Runtime.Current).SetSurface(null);
        var other = new GameObject("player");
        other.Transform.Position = new Vector3(-3, 0, 0);
        var second = other.AddComponent<NavMeshObstacle>();
        second.Radius = 0.75f;
        second.Enabled = false;
        NavigationSystem.Of(Runtime.Current).SetSurface(surface);
        host.Step(2);
        // Other tests' casts can grow the runtime's process-wide cast table on this thread mid-measure.
        CastCache.Fill();
        // This counter covers the current thread alone. The difference taken below spans the
        // switch-on and the two steps after it, and has to be exactly 0 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Enabled = true;
        host.Step(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the obstacle really was stamped into the grid; without this, an obstacle that
        // did nothing would pass the allocation check too.
        Assert.False(Runtime.Current.GetSystem<NavigationSystem>()!.IsFree(new Vector3(-3, 0, 0)));
    }

    [Fact]
    public void Game_time_frozen_freezes_the_agents()
    {
        Level(wall: false);
        var agent = Agent("walker", new Vector3(0, 0, -8));
        agent.SetDestination(new Vector3(0, 0, 8));
        host.Step(20);
        Time.TimeScale = 0f;
        // Read after the time scale is set to 0 and before the next step, so the 30 frozen steps
        // must leave it exactly as it is. Setting the scale back to 1 must let the walk go on
        // without a new destination.
        var p = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(p, agent.Transform.Position);
        Time.TimeScale = 1f;
        host.Step(5);
        Assert.NotEqual(p, agent.Transform.Position);
    }

    [Fact]
    public async Task Baking_off_the_main_thread_gives_the_same_surface_with_obstacles_inflated_by_the_radius()
    {
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        StaticBox("crate", new Vector3(2, 0.5f, 2), new Vector3(2, 1, 2));
        StaticBox("step", new Vector3(-5, 0.15f, -5), new Vector3(4, 0.3f, 4));
        // Gathering reads the scene's objects and is done here, before the task starts. The bake
        // is handed only the gathered sources and the settings, which is what lets it run on
        // another thread.
        var sources = NavMeshBuilder.Gather(Runtime.Current);
        var settings = new NavBakeSettings { CellSize = 0.2f, AgentRadius = 0.5f };

        var grid = await Task.Run(() => NavMeshBuilder.Bake(sources, settings));
        var again = NavMeshBuilder.Bake(sources, settings);

        Assert.Equal(again.WalkableCellCount, grid.WalkableCellCount);
        bool Walk(float x, float z) => grid.IsWalkable(grid.CellX(x), grid.CellZ(z));
        // The crate's top is a separate island, out of reach from the floor.
        Assert.Equal(1f, grid.FloorHeight(grid.CellX(2f), grid.CellZ(2f)), 3);
        Assert.NotEqual(grid.RegionOf(grid.CellX(6f), grid.CellZ(6f)), grid.RegionOf(grid.CellX(2f), grid.CellZ(2f)));
        // The crate's side is at x = 3 and the radius is 0.5, so the floor is closed up to about
        // 3.5: 3.3 is blocked and 3.7 is free. In the same way 9.7 is too near the floor's edge at
        // 10.
        Assert.False(Walk(3.3f, 2f));          // within the radius of the crate's side at x = 3
        Assert.True(Walk(3.7f, 2f));
        Assert.False(Walk(9.7f, 0f));          // the floor's edge
        Assert.True(Walk(-5f, -5f));           // a low step is walkable, at its top
        Assert.Equal(0.3f, grid.FloorHeight(grid.CellX(-5f), grid.CellZ(-5f)), 3);
        Assert.Equal(grid.RegionOf(grid.CellX(-5f), grid.CellZ(-5f)), grid.RegionOf(grid.CellX(6f), grid.CellZ(6f)));
    }

    [Fact]
    public void Searches_find_the_same_paths_after_their_stamps_wrap()
    {
        // A 40 × 40 floor with a wall across it but for a gap at one end: paths bend through the gap.
        const int w = 40, d = 40;
        var walkable = new bool[w * d];
        Array.Fill(walkable, true);
        // Closes row 20 for x from 0 to 36 and leaves the gap at 37 to 39. Cells are numbered z *
        // w + x, so the first start, 2 * 40 + 2 = 82, is the cell at x = 2, z = 2. The two
        // searches cross the wall in opposite directions.
        for (int x = 0; x < w - 3; x++) walkable[20 * w + x] = false;
        var finder = new GridPathfinder(new NavGrid(new NavBakeSettings(), 0f, 0f, w, d, new float[w * d], walkable));
        var ends = new[] { (Start: 2 * w + 2, Goal: 37 * w + 3), (Start: 38 * w + 1, Goal: 1 * w + 30) };
        var first = new List<Vector3[]>();
        var corners = new Vector3[8];
        for (int i = 0; i < 5_000; i++)
        {
            var (start, goal) = ends[i % 2];
            int count = finder.FindPath(finder.Center(start), start, goal, finder.Center(goal), 12_000, ref corners, out bool complete);
            Assert.True(complete && count > 2);
            // A range of an array is a copy, so the two reference paths stay as they were while
            // later searches write over corners. Even and odd searches are each compared with
            // their own reference.
            if (i < 2) first.Add(corners[..count]);
            else Assert.Equal(first[i % 2], corners[..count]);
        }
    }

    [Fact]
    public void More_regions_than_sixteen_bits_hold_keep_their_own_labels()
    {
        // A walkable cell at every other cell both ways: 66,000 islands, each its own region.
        const int w = 600, d = 440;
        var walkable = new bool[w * d];
        for (int z = 0; z < d; z += 2)
            for (int x = 0; x < w; x += 2) walkable[z * w + x] = true;
        var grid = new NavGrid(new NavBakeSettings(), 0f, 0f, w, d, new float[w * d], walkable);
        Assert.Equal(1, grid.RegionOf(0, 0));
        Assert.Equal(0, grid.RegionOf(1, 0));
        // Islands are numbered from 1 row by row, 300 to a row; 0 means not walkable. The island
        // at index 65,535 is in column 135 of row 218, at cell (270, 436), and its label 65,536 is
        // the first that sixteen bits cannot hold.
        Assert.Equal(65_536, grid.RegionOf(2 * (65_535 % 300), 2 * (65_535 / 300)));
        Assert.Equal(66_000, grid.RegionOf(w - 2, d - 2));
    }

    [Fact]
    public void Regions_are_the_pieces_a_flood_fill_finds_numbered_in_the_order_of_their_first_cell()
    {
        // Islands of several heights, a wall with a gap, a U whose arms meet only at the bottom and a
        // ramp of small steps: pieces joined late in the scan, and steps too high to take.
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(24, 1, 24));
        StaticBox("wall", new Vector3(0, 1f, 3), new Vector3(24, 2, 0.4f));
        StaticBox("gap filler", new Vector3(11.5f, 1f, 3), new Vector3(0.2f, 2, 0.4f));
        StaticBox("table", new Vector3(-6, 0.6f, -6), new Vector3(3, 1.2f, 3));
        StaticBox("u left", new Vector3(4, 0.25f, -6), new Vector3(1, 0.5f, 6));
        StaticBox("u right", new Vector3(7, 0.25f, -6), new Vector3(1, 0.5f, 6));
        StaticBox("u bottom", new Vector3(5.5f, 0.25f, -8.5f), new Vector3(4, 0.5f, 1));
        // Each box stands on the floor and is 0.2 m higher than the one before it, so the tops
        // rise from 0.2 to 1.0 m in equal small steps.
        for (int i = 0; i < 5; i++) StaticBox("ramp " + i, new Vector3(-8 + i, 0.1f * (i + 1), 7), new Vector3(1, 0.2f * (i + 1), 3));
        var grid = NavMeshBuilder.Bake(NavMeshBuilder.Gather(Runtime.Current), new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f });

        int w = grid.Width, n = w * grid.Depth;
        var expected = new int[n];
        int next = 0;
        var stack = new Stack<int>();
        // Scanning row by row and taking a new number at the first unlabelled walkable cell yields
        // the order that the grid's own labels must follow. In expected, 0 means not reached yet.
        for (int i = 0; i < n; i++)
        {
            if (!grid.IsWalkable(i % w, i / w) || expected[i] != 0) continue;
            expected[i] = ++next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                foreach (int m in new[] { c - 1, c + 1, c - w, c + w })
                {
                    // Cells left and right are neighbours only within a row. With a width of 10,
                    // cell 20 begins a row and 19 ends the one before, so that pair is skipped, as
                    // is 19 with 20 in the other direction.
                    if (m < 0 || m >= n || (m == c - 1 && c % w == 0) || (m == c + 1 && m % w == 0)) continue;
                    if (expected[m] != 0 || !grid.IsWalkable(m % w, m / w)) continue;
                    if (MathF.Abs(grid.FloorHeight(m % w, m / w) - grid.FloorHeight(c % w, c / w)) > grid.Settings.MaxClimb) continue;
                    // Labelled when pushed and not when popped, so no cell gets onto the stack
                    // twice.
                    expected[m] = next;
                    stack.Push(m);
                }
            }
        }
        // With only one or two pieces the comparison below would prove little, so the level itself
        // is checked first.
        Assert.True(next >= 3, $"only {next} pieces: the case shows nothing");
        for (int i = 0; i < n; i++) Assert.Equal(expected[i], grid.RegionOf(i % w, i / w));
    }
}
