/*
 * Exercises the engine's physics by building small worlds and reading back what happened: ray
 * casts, trigger events, collisions, layers, forces, bounds and character moves. A test usually
 * places objects with Box and Ball, advances frames through the shared headless host, then asserts
 * on positions, velocities, ray hits or the event list a TriggerLog gathered. Queries and instant
 * velocity changes are often checked with no step at all, since they must be right at once.
 * Physics and Log keep static state, so the constructor and Dispose put back the switches, layer
 * pairs and log sink around each test.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Physics;

using Physics = LastWaypoint.Engine.Physics;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so worlds and logs
/// are not shared between cases; only static engine state can leak from one to the next.
/// </summary>
public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// A field initialiser, so the host exists before the constructor body and before any test
    /// creates a GameObject.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Gathers what the engine logs during the test; tests read Errors and Warnings from it to
    /// check that bad input is reported and normal runs stay quiet.
    /// </summary>
    private readonly CaptureLogSink log = new();

    public PhysicsTests()
    {
        Log.AddSink(log);
        // Static, so a cast with UseGlobal would otherwise depend on which test ran before.
        Physics.QueriesHitTriggers = true;
    }

    /// <summary>
    /// Undoes the static changes a test may have made. A new static setting touched by a test here
    /// needs its reset added, or later tests inherit it.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        Physics.QueriesHitTriggers = true;
        // Layers 20 to 22 are the ones the layer tests pair up. The loops clear all nine ordered
        // combinations, a layer with itself included; a test that ignores pairs of other layers
        // must widen this range.
        for (int a = 20; a <= 22; a++)
            for (int b = 20; b <= 22; b++) Physics.IgnoreLayerCollision(a, b, false);
        host.Dispose();
    }

    /// <summary>
    /// Makes a box collider without a rigid body. Size is the full edge length, so a unit box
    /// centred at z = 5 has its near face at z = 4.5, the figure many distances below rest on.
    /// Tests that need a body add one to the returned collider's GameObject.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Makes a sphere with a dynamic body. Gravity is off unless asked for, so a velocity given by
    /// a test changes only through contacts and forces, and can be compared exactly.
    /// </summary>
    private static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    // ---------------- ray casts ----------------

    public static TheoryData<int, QueryTriggerInteraction, bool, string?> MaskCases => new()
    {
        { LayerMask.Everything, QueryTriggerInteraction.Collide, true, "trigger" },
        { LayerMask.Everything, QueryTriggerInteraction.Ignore, true, "mid" },
        { LayerMask.Everything, QueryTriggerInteraction.UseGlobal, false, "mid" },
        { LayerMask.Everything, QueryTriggerInteraction.UseGlobal, true, "trigger" },
        { ~(1 << 8), QueryTriggerInteraction.Ignore, true, "far" },
        { 1 << 8, QueryTriggerInteraction.Collide, true, "mid" },
        { 1 << 9, QueryTriggerInteraction.Collide, true, null },
    };

    /// <summary>
    /// Three unit boxes stand in line along +Z, and each case removes some by mask or trigger rule.
    /// With ~(1 &lt;&lt; 8) and Ignore, "mid" falls to the mask and "trigger" to the rule, which
    /// leaves "far". A null expectation means nothing may be hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Raycast_returns_the_nearest_hit_the_mask_and_trigger_rule_allow(int mask, QueryTriggerInteraction rule, bool globalTriggers, string? expected)
    {
        // Created far to near, so creation order cannot pass for distance order.
        Box("far", new Vector3(0, 0, 12), Vector3.One);
        // The only box off layer 0, so bit 8 alone selects it or leaves it out.
        Box("mid", new Vector3(0, 0, 8), Vector3.One, layer: 8);
        Box("trigger", new Vector3(0, 0, 4), Vector3.One, trigger: true);
        // Matters only to the UseGlobal cases; the rows with Collide or Ignore must give their
        // result whatever this says.
        Physics.QueriesHitTriggers = globalTriggers;

        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, rule);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.Name);
        // The near face lies half an edge before the centre: "trigger" at z = 4 must be hit at
        // distance 3.5 and point (0, 0, 3.5).
        float face = info.Collider.Transform.Position.Z - 0.5f;
        Assert.Equal(face, info.Distance, 3);
        Assert.Equal(new Vector3(0, 0, face), info.Point);
    }

    /// <summary>
    /// The wall's near face is at 4.5, so a limit of 4.4 falls just short and 4.6 just reaches.
    /// </summary>
    [Fact]
    public void Raycast_respects_the_maximum_distance()
    {
        Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        // The direction has length 3, yet limit and distance are in world units: without
        // normalising, the distance would come out as 1.5 instead of 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, 4.6f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A direction that cannot be normalised must give a plain miss, not an exception or a hit at a
    /// NaN distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void Raycast_with_a_zero_or_broken_direction_hits_nothing(float x, float y, float z)
    {
        // Spans -25 to 25 and so contains the ray's origin; together with "ahead" it offers a
        // false hit both to a cast that degrades to a point test and to one that falls back on
        // some default direction.
        Box("all-around", Vector3.Zero, new Vector3(50f));
        Box("ahead", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 2), new Vector3(x, y, z), out var hit));
        // On a miss the out value carries no collider, so callers can test it for null.
        Assert.Null(hit.Collider);
    }

    /// <summary>
    /// The origin sits inside "around" (-1 to 1 on each axis). The cast must neither report it at
    /// distance 0 nor hit its far wall from within, but go on to the box ahead.
    /// </summary>
    [Fact]
    public void Raycast_ignores_a_collider_that_contains_the_origin()
    {
        Box("around", Vector3.Zero, new Vector3(2f));
        Box("ahead", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    /// <summary>
    /// Covers a box face on each of the three axes and a sphere both head-on and at a slant. The
    /// last ray runs diagonally towards the sphere's centre (10, 0, 0), so it meets the surface at
    /// 45° and the normal is about (0.707, 0.707, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> NormalCases => new()
    {
        // origin, direction, expected normal, against a unit box at the origin rotated 0 and a sphere at x = 10
        { new Vector3(0, 0, -5), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(5, 0.2f, 0), -Vector3.UnitX, Vector3.UnitX },
        { new Vector3(0, 5, 0.1f), -Vector3.UnitY, Vector3.UnitY },
        { new Vector3(10, 0, -5), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(15, 5, 0), Vector3.Normalize(new Vector3(-5, -5, 0)), Vector3.Normalize(new Vector3(1, 1, 0)) },
    };

    /// <summary>
    /// Direction and length are checked apart: the normal may differ from the expected one by
    /// rounding, but it must be a unit vector that points back against the ray.
    /// </summary>
    [Theory]
    [MemberData(nameof(NormalCases))]
    public void Raycast_normals_point_out_of_the_surface_hit(Vector3 origin, Vector3 direction, Vector3 normal)
    {
        Box("box", Vector3.Zero, Vector3.One);
        var s = new GameObject("sphere");
        s.Transform.Position = new Vector3(10, 0, 0);
        s.AddComponent<SphereCollider>().Radius = 1f;

        Assert.True(Physics.Raycast(origin, direction, out var hit));
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}, expected {normal}");
        Assert.True(MathF.Abs(hit.Normal.Length() - 1f) < 1e-4f);
    }

    /// <summary>
    /// A hit names two objects: Collider is the shape struck, while Transform is the object holding
    /// the rigid body when there is one. Code that looks for the owner of a limb relies on the
    /// second.
    /// </summary>
    [Fact]
    public void Hit_transform_is_the_rigid_body_object_for_its_colliders_and_the_collider_object_otherwise()
    {
        var body = new GameObject("zombie");
        body.Transform.Position = new Vector3(0, 0, 5);
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var part = new GameObject("leg", body.Transform);
        // The leg's centre is at world z = 5 - 1 = 4, so its near face is at the 3.5 expected
        // below.
        part.Transform.LocalPosition = new Vector3(0, 0, -1);
        part.AddComponent<BoxCollider>();
        Box("crate", new Vector3(3, 0, 5), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("leg", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(body.Transform, hit.Transform);
        Assert.Equal(3.5f, hit.Distance, 3);

        // The crate has no body, here or on a parent, so Rigidbody is null and Transform falls
        // back to the collider's own object.
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit));
        Assert.Null(hit.Rigidbody);
        Assert.Equal("crate", hit.Transform.Name);
    }

    /// <summary>
    /// Wall and ball stand on one ray, so the nearest hit tells both whether the ball is in the
    /// world and where each collider now is.
    /// </summary>
    [Fact]
    public void A_static_collider_follows_its_transform_and_a_parked_body_leaves_the_world()
    {
        var wall = Box("wall", new Vector3(0, 0, 5), Vector3.One);
        var ball = Ball("ball", new Vector3(0, 0, 3));
        ball.IsKinematic = true;
        host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ball", hit.Collider.Name);

        // Both changes go in before the same step. A hit on "wall" at 9 - 0.5 = 8.5 proves the
        // ball left and the wall moved together.
        ball.GameObject.SetActive(false);
        wall.Transform.Position = new Vector3(0, 0, 9);
        host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(8.5f, hit.Distance, 3);

        // Moved while inactive: on its return the ball must be found at z = 6, surface at 5.5, not
        // at the place where it was parked.
        ball.Transform.Position = new Vector3(0, 0, 6);
        ball.GameObject.SetActive(true);
        host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("ball", hit.Collider.Name);
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_collider_moved_on_every_step_stays_exactly_on_its_transform_pushes_bodies_and_crosses_triggers()
    {
        // A long bar with no rigid body, walked along +X and turned a little each step, like a crowd's colliders.
        var bar = Box("bar", new Vector3(-6, 0, 0), new Vector3(0.5f, 0.5f, 4f));
        // Stands in the bar's path but clear of the ball, so the bar alone should appear in its
        // log.
        var zone = Box("zone", Vector3.Zero, new Vector3(1, 4, 1), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        // At z = 1 the ball lies within the bar's reach of 2 either side of its middle, so the bar
        // strikes it off-centre while passing x = 3.
        var ball = Ball("ball", new Vector3(3, 0, 1), 0.25f);
        for (int i = 0; i < 120; i++)
        {
            bar.Transform.SetPositionAndRotation(new Vector3(-6f + 0.1f * i, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.002f * i));
            // Two frames for each move, because a single frame can be too short to hold a fixed
            // step. The bar advances 0.1 each time and ends at -6 + 11.9 = 5.9, beyond both zone
            // and ball.
            host.Step(2);
            if (i % 30 != 0) continue;
            // A point near the bar's far end is where a ray from above finds its top, to rounding.
            var p = bar.Transform.TransformPoint(new Vector3(0, 0, 1.9f));
            // The zone is 4 tall and covers the middle of the path; without Ignore, a ray from
            // above could stop on it instead of the bar.
            Assert.True(Physics.Raycast(p + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggerInteraction.Ignore));
            Assert.Equal("bar", hit.Collider.Name);
            Assert.True(Vector3.Distance(p + new Vector3(0, 0.25f, 0), hit.Point) < 2e-3f, $"hit {hit.Point}, expected {p}");
        }
        // One entry each way shows that moving the collider does not make it leave and enter again
        // at each step.
        Assert.Equal(["enter bar", "exit bar"], zoneLog.Events);
        // The ball in its way was shoved ahead of it, not passed through.
        Assert.True(ball.Position.X > bar.Transform.Position.X + 0.4f, $"ball {ball.Position}, bar {bar.Transform.Position}");

        // A jump is a teleport: found at once at the new place, not swept through the space between.
        bar.Transform.Position = new Vector3(40, 0, 0);
        host.Step(2);
        Assert.True(Physics.Raycast(new Vector3(40, 5, 0), -Vector3.UnitY, out var top));
        Assert.Equal(0.25f, top.Point.Y, 3);
        Assert.Equal(["enter bar", "exit bar"], zoneLog.Events);
    }

    // ---------------- triggers ----------------

    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// Entries are added in the order the callbacks arrive, so comparing the whole list checks
        /// names, order and count at once; a repeated enter fails as surely as a missing one.
        /// </summary>
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// Both objects carry a log because each side of a pair gets its own callback with the other's
    /// collider.
    /// </summary>
    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_leaves_once_on_both_sides_without_being_pushed()
    {
        // Spans z = 2 to 4. The ball starts at 0 and moves at 5 units a second, so two seconds of
        // frames take it well past the far face.
        var zone = Box("zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        var ballLog = ball.GameObject.AddComponent<TriggerLog>();
        ball.Velocity = new Vector3(0, 0, 5);

        var insideAt = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Keeps the ball's position at the first frame on which the enter is known. The second
            // condition stops later frames inside the zone from adding to the list.
            if (zoneLog.Events.Count == 1 && insideAt.Count == 0) insideAt.Add(ball.Position.Z);
        }

        Assert.Equal(["enter ball", "exit ball"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone"], ballLog.Events);
        // Exact equality: a trigger pair must give no impulse at all, and no gravity or damping
        // may touch the ball.
        Assert.Equal(new Vector3(0, 0, 5), ball.Velocity);
        // Entered when the ball's front reached the zone's near face (z = 2), give or take one step of travel.
        Assert.InRange(insideAt[0], 2f - 0.25f, 2f - 0.25f + 0.1f + 1e-3f);
        Assert.True(ball.Position.Z > 10f);
    }

    /// <summary>
    /// Three ways for a collider to go away without moving out. Each must still produce an exit, or
    /// whoever counts what is inside would count it for ever.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Leaving_is_reported_when_a_collider_inside_goes_away(string how)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        // A static collider inside a static trigger: pairs the solver itself never tests.
        var crate = Box("crate", new Vector3(0.5f, 0, 0), Vector3.One);
        host.Step(3);
        Assert.Equal(["enter crate"], zoneLog.Events);

        // The default arm is the "deactivate" case.
        switch (how)
        {
            case "disable": crate.Enabled = false; break;
            case "destroy": EngineObject.Destroy(crate.GameObject); break;
            default: crate.GameObject.SetActive(false); break;
        }
        host.Step(3);
        // The callback reads other.Name, so the collider handed over must still give its name even
        // after its object was destroyed.
        Assert.Equal(["enter crate", "exit crate"], zoneLog.Events);
    }

    /// <summary>
    /// Two triggers meet, one on a kinematic body moved through its transform and one with no body.
    /// Each side must get exactly one enter and one exit, though the pair could be found from
    /// either end.
    /// </summary>
    [Fact]
    public void A_moving_kinematic_trigger_hits_a_resting_body_and_trigger_pairs_count_once()
    {
        var head = new GameObject("head");
        head.Transform.Position = new Vector3(-5, 0, 0);
        var sphere = head.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        var rb = head.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var headLog = head.AddComponent<TriggerLog>();
        var other = Box("box-zone", Vector3.Zero, Vector3.One, trigger: true);
        var otherLog = other.GameObject.AddComponent<TriggerLog>();

        // 100 moves of 0.1 carry the head from x = -5 to 5, straight through the unit zone at the
        // origin.
        for (int i = 0; i < 100; i++)
        {
            head.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.Equal(["enter box-zone", "exit box-zone"], headLog.Events);
        Assert.Equal(["enter head", "exit head"], otherLog.Events);
    }

    /// <summary>
    /// Runs several pair histories in one world, placed 20 units apart along X so that they do not
    /// disturb each other. The pit and its crate are used twice: first for sleep, then for the
    /// switch to trigger, so the order of the sections matters.
    /// </summary>
    [Fact]
    public void Pairs_are_followed_through_parting_meeting_again_sleep_mesh_seams_and_a_switch_to_trigger()
    {
        // A kinematic probe walked through a zone, back out and in again: each visit enters and leaves once.
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var probe = Box("probe", new Vector3(-4, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var kin = probe.GameObject.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        // The stops are in, back out the same side, in again, and out the far side, which gives
        // two full visits.
        foreach (float x in new[] { 0f, -4f, 0f, 4f })
        {
            while (MathF.Abs(probe.Transform.Position.X - x) > 1e-3f)
            {
                // Clamped to 0.05 a frame so the probe cannot jump over the zone, and so the last
                // move lands on the stop: with 0.03 left it moves 0.03. Without the clamp on that
                // last move the loop could swing around the stop and not end.
                probe.Transform.Position += new Vector3(Math.Clamp(x - probe.Transform.Position.X, -0.05f, 0.05f), 0, 0);
                host.Step();
            }
        }
        Assert.Equal(["enter probe", "exit probe", "enter probe", "exit probe"], zoneLog.Events);

        // A crate dropped into a zone on the ground comes to rest and sleeps there: still inside.
        Box("ground", new Vector3(20, -0.5f, 0), new Vector3(10, 1, 10));
        var pit = Box("pit", new Vector3(20, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var pitLog = pit.GameObject.AddComponent<TriggerLog>();
        var crate = Box("crate", new Vector3(20, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.GameObject.AddComponent<Rigidbody>();
        host.Step(600);
        // Checked before the log, because a body that was still awake would let the next assertion
        // pass without showing anything about sleep.
        Assert.False(body.binding!.Body.IsActive, "the crate should be asleep after ten seconds at rest");
        Assert.Equal(["enter crate"], pitLog.Events);

        // A trigger resting on the seam of two floor triangles touches one collider: one enter, one leave.
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(-20, 0, 0);
        // The triangles 0-1-2 and 0-2-3 share the diagonal from vertex 0 to vertex 2, which runs
        // through the object's origin. The sphere at height 0.2 with radius 0.3 reaches 0.1 below
        // the floor there, and so overlaps both.
        floor.AddComponent<MeshCollider>().SetMesh([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)], [0, 1, 2, 0, 2, 3]);
        var seam = new GameObject("seam");
        seam.Transform.Position = new Vector3(-20, 0.2f, 0);
        var ball = seam.AddComponent<SphereCollider>();
        ball.Radius = 0.3f;
        ball.IsTrigger = true;
        var seamLog = seam.AddComponent<TriggerLog>();
        host.Step(3);
        // Lifted far clear of the floor, so both triangles are left at once and must still give a
        // single exit.
        seam.Transform.Position = new Vector3(-20, 3, 0);
        host.Step(3);
        Assert.Equal(["enter floor", "exit floor"], seamLog.Events);

        // A crate made a trigger while lying in the pit still counts as inside it, and leaves when lifted out.
        crate.IsTrigger = true;
        host.Step(3);
        crate.GameObject.Transform.Position = new Vector3(20, 6, 0);
        // Kinematic, so the crate stays where it was put instead of falling back towards the pit.
        body.IsKinematic = true;
        host.Step(3);
        // The list spans the crate's whole stay: a switch to trigger that dropped and found the
        // pair again would show up as an extra exit and enter.
        Assert.Equal(["enter crate", "exit crate"], pitLog.Events);
    }

    /// <summary>
    /// A pair lost or reported twice by parallel work would change the counts. The balls are 1
    /// apart with radius 0.2, so they fall without touching, and the grid from -7 to 7 fits within
    /// the zone's ±10.
    /// </summary>
    [Fact]
    public void A_crowd_of_falling_bodies_large_enough_for_a_multithreaded_step_all_enter_and_leave_a_trigger()
    {
        // 15 × 15 balls: more awake dynamic bodies than the threshold, so the tree is updated on worker threads.
        var zone = Box("zone", new Vector3(0, -10, 0), new Vector3(20, 2, 20), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 15; z++)
                Ball($"b{x}_{z}", new Vector3(x - 7, 0, z - 7), 0.2f, gravity: true);
        // Four seconds of free fall, far more than the 11 units needed to pass the zone's lower
        // face.
        host.Step(240);
        Assert.Equal(225, zoneLog.Events.Count(e => e.StartsWith("enter ")));
        Assert.Equal(225, zoneLog.Events.Count(e => e.StartsWith("exit ")));
        // Without this, one ball entering twice could hide another that did not enter.
        Assert.Equal(225, zoneLog.Events.Distinct().Count(e => e.StartsWith("enter ")));
    }

    // A capsule along its object's X axis, 3 long, radius 0.5, centred 0.5 along X, under an object at
    // (10, 0, 0) turned right by 90°: in the world its segment runs along Z from -1.5 to 0.5 at x = 10.
    // A sphere trigger of radius 0.25 touches it within 0.75 of that segment.
    [Theory]
    [InlineData(10f, 0f, 1.2f, true)]    // beyond the cap end
    [InlineData(10f, 0f, 1.3f, false)]
    [InlineData(10.7f, 0f, -0.5f, true)] // beside the middle
    [InlineData(10.8f, 0f, -0.5f, false)]
    [InlineData(10f, 0.7f, -1.5f, true)] // above the far end
    [InlineData(10f, 0f, -2.2f, true)]
    [InlineData(10f, 0f, -2.3f, false)]
    [InlineData(9f, 0f, -0.5f, false)]   // where it would be if its axis were left unturned
    public void A_sphere_trigger_meets_a_turned_and_offset_capsule_exactly_where_its_surface_is(float x, float y, float z, bool touches)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        // Turns the object's +X towards world -Z, so the capsule's offset as well as its axis must
        // follow the rotation.
        holder.Transform.EulerAngles = new Vector3(0, 90, 0);
        var capsule = holder.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        // The height includes both caps: the inner segment is 3 - 2 × 0.5 = 2 long, local x from
        // -0.5 to 1.5 after the offset, which the turn maps to world z from 0.5 down to -1.5.
        capsule.Height = 3f;
        capsule.Radius = 0.5f;
        capsule.Center = new Vector3(0.5f, 0, 0);

        var probe = new GameObject("probe");
        probe.Transform.Position = new Vector3(x, y, z);
        var sphere = probe.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.25f;
        var rb = probe.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var probeLog = probe.AddComponent<TriggerLog>();
        host.Step(3);
        // The cases lie close either side of the limit 0.5 + 0.25 = 0.75: z = 1.2 is 0.7 from the
        // segment's end at 0.5 and touches, 1.3 is 0.8 away and does not. A test against bounding
        // boxes would fail some of them.
        Assert.Equal(touches ? ["enter holder"] : [], probeLog.Events);
    }

    /// <summary>
    /// Calls the distance routine directly, with no world involved. The expected value is the
    /// squared distance: two points 3 and 4 apart give 25. Segments of zero length and parallel
    /// ones are included because the usual closest-point formula divides by zero there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 3f, 4f, 0f, 3f, 4f, 0f, 25f)]     // two points
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1f, 1f, 0f, 1f, 1f, 0f, 1f)]      // point over the middle of a segment
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 5f, 0f, 0f, 5f, 3f, 0f, 9f)]      // beyond an end
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1f, 1f, -1f, 1f, 1f, 1f, 1f)]     // crossing skew lines
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 0f, 2f, 0f, 2f, 2f, 0f, 4f)]      // parallel
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1f, -1f, 0f, 1f, 1f, 0f, 0f)]     // intersecting
    public void Segment_distance_covers_points_ends_skew_and_parallel_lines(
        float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz, float dx, float dy, float dz, float expected)
    {
        float d = LastWaypoint.Engine.Backends.Jitter.TriggerTracker.SegmentDistanceSquared(
            new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(cx, cy, cz), new Vector3(dx, dy, dz));
        Assert.Equal(expected, d, 4);
    }

    // ---------------- bodies ----------------

    [Fact]
    public void Ignored_pairs_pass_through_each_other_and_others_collide()
    {
        // Two pairs on the same head-on course, 5 apart in Z so they cannot touch each other. The
        // second pair is the control: it shows the same approach does collide when nothing is
        // ignored.
        var a = Ball("a", new Vector3(-2, 0, 0));
        var b = Ball("b", new Vector3(2, 0, 0));
        var c = Ball("c", new Vector3(-2, 0, 5));
        var d = Ball("d", new Vector3(2, 0, 5));
        Physics.IgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!);
        a.Velocity = c.Velocity = new Vector3(4, 0, 0);
        b.Velocity = d.Velocity = new Vector3(-4, 0, 0);

        host.Step(60);

        Assert.True(a.Position.X > 2f && b.Position.X < -2f, $"ignored pair crossed: a {a.Position}, b {b.Position}");
        Assert.True(c.Position.X < d.Position.X, $"colliding pair stayed apart: c {c.Position}, d {d.Position}");
        // Asked with the arguments swapped: an ignored pair has no order.
        Assert.True(Physics.GetIgnoreCollision(b.GetComponent<Collider>()!, a.GetComponent<Collider>()!));
    }

    /// <summary>
    /// The layer matrix governs contacts and triggers, not ray casts, and a change to it or to an
    /// object's layer must also reach pairs that already overlap.
    /// </summary>
    [Fact]
    public void Layers_that_do_not_meet_pass_through_and_raise_no_trigger_events_until_they_meet_again_and_rays_still_find_them()
    {
        // Within the range Dispose resets; other numbers would leave ignored pairs behind for
        // later tests.
        const int A = 20, B = 21, C = 22;
        Physics.IgnoreLayerCollision(A, B);
        var zone = Box("zone", Vector3.Zero, new Vector3(2), layer: A, trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var crate = Box("crate", new Vector3(0.5f, 0, 0), Vector3.One, layer: B);
        Box("floor", new Vector3(10, -1, 0), new Vector3(4, 1, 4), layer: A);
        var ball = Ball("ball", new Vector3(10, 1, 0), 0.25f, gravity: true);
        // Ball builds on the default layer, so this has to come before the first step, or the
        // floor could catch the ball.
        ball.GameObject.Layer = B;
        host.Step(60);

        Assert.Empty(zoneLog.Events);
        Assert.True(ball.Position.Y < -2f, $"the ball should have fallen through the floor, at {ball.Position}");
        Assert.True(Physics.GetIgnoreLayerCollision(B, A));
        Assert.False(Physics.GetIgnoreLayerCollision(A, A));
        // The mask picks layer B alone, so the zone around the crate does not get in the way, and
        // the ignored pair A and B has no say.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << B));
        Assert.Equal("crate", hit.Collider.Name);

        // Changed at run time: pairs already overlapping are found, and lost, at the next step.
        Physics.IgnoreLayerCollision(A, B, false);
        host.Step(2);
        Assert.Equal(["enter crate"], zoneLog.Events);
        // Only A and C are ignored from here. Moving the crate to C therefore ends the overlap,
        // and moving it back to B, which meets A again, starts a new one.
        Physics.IgnoreLayerCollision(A, C);
        crate.GameObject.Layer = C;
        host.Step(2);
        crate.GameObject.Layer = B;
        host.Step(2);
        // Given in the opposite order to the first call, and it must end the pair all the same.
        Physics.IgnoreLayerCollision(B, A);
        host.Step(2);
        Assert.Equal(["enter crate", "exit crate", "enter crate", "exit crate"], zoneLog.Events);

        // Layers are bits of a 32-bit mask, so 31 is the highest valid number.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, A));
    }

    /// <summary>
    /// Names and pairs reach the engine through one table. A layer may be paired with itself, as 21
    /// is, and pairs that are not listed keep meeting.
    /// </summary>
    [Fact]
    public void A_layer_table_names_the_game_layers_and_keeps_its_pairs_apart()
    {
        var table = new LayerTable([(20, "Crates"), (21, "Ghosts")], [(21, 21), (20, 21)]);
        Physics.UseLayers(table);
        Physics.UseLayers(table); // given again: nothing changes
        Assert.Equal(20, LayerMask.NameToLayer("Crates"));
        Assert.Equal("Ghosts", LayerMask.LayerToName(21));
        Assert.True(Physics.GetIgnoreLayerCollision(21, 21));
        Assert.True(Physics.GetIgnoreLayerCollision(21, 20));
        Assert.False(Physics.GetIgnoreLayerCollision(20, 20));
        Assert.False(Physics.GetIgnoreLayerCollision(20, 22));
        // A bad number is refused when the table is built, before it can reach the engine's static
        // state.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LayerTable([(32, "Nowhere")], []));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LayerTable([], [(20, -1)]));
    }

    /// <summary>
    /// An impulse is divided by the mass, 10 / 4 = 2.5, while VelocityChange is applied as given,
    /// so mass 4 still yields 10.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.Impulse, 10f)]
    [InlineData(4f, ForceMode.Impulse, 2.5f)]
    [InlineData(4f, ForceMode.VelocityChange, 10f)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_at_once(float mass, ForceMode mode, float expected)
    {
        var ball = Ball("ball", Vector3.Zero);
        ball.Mass = mass;
        ball.Velocity = new Vector3(1, 0, 0);
        ball.AddForce(new Vector3(0, 0, 10), mode);
        // Read with no step in between: the change is immediate, and it adds to the existing
        // velocity along X instead of replacing it.
        Assert.Equal(new Vector3(1, 0, expected), ball.Velocity);
    }

    /// <summary>
    /// Force mode is spread over time: the gain is force / mass × the fixed step, here 50 ×
    /// Time.FixedDeltaTime. Gravity is off, so nothing else adds to Z.
    /// </summary>
    [Fact]
    public void A_continuous_force_acts_over_one_step()
    {
        var ball = Ball("ball", Vector3.Zero);
        ball.Mass = 2f;
        ball.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        // Two frames of 1/60 s hold exactly one fixed step.
        host.Step(2);
        Assert.Equal(100f / 2f * Time.FixedDeltaTime, ball.Velocity.Z, 4);
    }

    /// <summary>
    /// The wall gets both a direct impulse and a blow from a heavy ball. Its position and velocity
    /// are compared exactly, since even a slight drift would mean the solver treats it as movable.
    /// </summary>
    [Fact]
    public void A_kinematic_body_is_not_moved_by_hits_or_impulses()
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var kin = wall.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        var ball = Ball("ball", Vector3.Zero, 0.5f);
        ball.Mass = 50f;
        ball.Velocity = new Vector3(0, 0, 10);

        kin.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        // Long enough for the ball to travel about 8 units, far beyond the wall's near face at z =
        // 2.5, if nothing stopped it.
        host.Step(50);

        Assert.Equal(new Vector3(0, 0, 3), wall.Transform.Position);
        Assert.Equal(Vector3.Zero, kin.Velocity);
        Assert.True(ball.Velocity.Z <= 0.01f, $"ball went on at {ball.Velocity}");
        Assert.True(ball.Position.Z < 2.5f, $"ball passed the wall: {ball.Position}");
    }

    /// <summary>
    /// The crate's underside starts at 0.45 - 0.5 = -0.05, slightly inside the floor. That overlap
    /// exists before the body turns dynamic, so the switch itself must lead to a contact; waiting
    /// for a new touch would let the crate fall through.
    /// </summary>
    [Fact]
    public void A_kinematic_body_made_dynamic_where_it_stands_collides_with_what_it_already_touched()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 0.45f, 0);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var rb = crate.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // Lets the overlap stand for a while as a kinematic body against a static collider before
        // the switch.
        host.Step(30);

        rb.IsKinematic = false;
        host.Step(120);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.NotNull(floor);
    }

    /// <summary>
    /// The body is added before its collider, so the collider has to join a body that already
    /// exists. The two rays then show it at the new place and gone from the old one.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_by_its_transform_carries_its_colliders()
    {
        var body = new GameObject("platform");
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        body.AddComponent<BoxCollider>();
        // Puts the collider into the world at the origin first; without this there would be no old
        // position to leave.
        host.Step();
        body.Transform.Position = new Vector3(0, 0, 7);
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 7), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// A tiny capsule with a large torque: its inertia about the long axis is roughly ½ × 0.01 ×
    /// 0.005², about 1e-7, so the uncapped spin would be enormous and the maximum of 30 decides the
    /// result.
    /// </summary>
    [Fact]
    public void A_hull_spun_by_a_relative_torque_turns_about_its_own_axis_capped_at_its_maximum()
    {
        var hull = new GameObject("hull");
        // Own Y axis points along world +Z after this turn.
        hull.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        hull.AddComponent<CapsuleCollider>().Height = 0.03f;
        hull.GetComponent<CapsuleCollider>()!.Radius = 0.005f;
        var rb = hull.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 0.01f;
        rb.MaxAngularVelocity = 2f * 15f;

        // Given in the body's own frame. Minus own Y is world -Z after the turn, the axis checked
        // below.
        rb.AddRelativeTorque(new Vector3(0, -15f * 2f, 0));
        var w = rb.AngularVelocity;
        Assert.Equal(30f, w.Length(), 2);
        Assert.True(Vector3.Distance(Vector3.Normalize(w), -Vector3.UnitZ) < 1e-3f, $"spin axis {w}");

        host.Step(20);
        Assert.True(rb.AngularVelocity.Length() <= 30f + 1e-3f);
        // Leaves room for some damping over the 20 frames, but not for the spin to die away.
        Assert.True(rb.AngularVelocity.Length() > 25f);
    }

    /// <summary>
    /// The uncapped counterpart of the hull test: with an inertia of 1 the gain is simply 10 ×
    /// Time.FixedDeltaTime, and it shows straight after the call.
    /// </summary>
    [Fact]
    public void A_small_torque_below_the_cap_gives_inverse_inertia_times_torque_times_step()
    {
        var go = new GameObject("cube");
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 6f;
        // Unit cube of mass 6: inertia m(a²+b²)/12 = 1 about each axis.
        rb.AddTorque(new Vector3(0, 10f, 0));
        Assert.Equal(10f * Time.FixedDeltaTime, rb.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// Velocity at a point is v + ω × r. With ω = (0, 2, 0) and r = (1, 0, 0) the spin adds (0, 0,
    /// -2); for a point on the spin axis it adds nothing. The ball is at the origin, so the points
    /// given are also the offsets r.
    /// </summary>
    [Fact]
    public void Point_velocity_adds_the_spin()
    {
        var ball = Ball("ball", Vector3.Zero);
        ball.Velocity = new Vector3(1, 0, 0);
        ball.AngularVelocity = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(1, 0, -2), ball.GetPointVelocity(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(1, 0, 0), ball.GetPointVelocity(new Vector3(0, 5, 0)));
    }

    [Fact]
    public void Boxes_fall_and_rest_on_the_ground()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.GameObject.IsStatic = true;
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("crate" + i);
            go.Transform.Position = new Vector3(i * 2f, 2f + i, 0);
            go.AddComponent<BoxCollider>();
            crates.Add(go.AddComponent<Rigidbody>());
        }
        // Five seconds, enough for the crate dropped from the greatest height to land and settle
        // with its centre half an edge above the ground.
        host.Step(300);
        foreach (var c in crates)
        {
            Assert.InRange(c.Transform.Position.Y, 0.45f, 0.55f);
            Assert.True(c.Velocity.Length() < 0.05f, $"{c.Name} still moving at {c.Velocity}");
        }
        // An ordinary scene must run without a word in the log, so a new warning on this path
        // fails here.
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The mesh is set while the object is at the origin and the object is moved afterwards, so
    /// both the ray and the bounds must use the current transform.
    /// </summary>
    [Fact]
    public void A_mesh_collider_is_hit_from_its_front_side()
    {
        var go = new GameObject("floor");
        var mesh = go.AddComponent<MeshCollider>();
        // Two triangles of a 10 × 10 floor at y = 0, facing up (counter-clockwise seen from above).
        mesh.SetMesh([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)], [0, 1, 2, 0, 2, 3]);
        go.Transform.Position = new Vector3(0, 1, 0);
        // Off the diagonal the two triangles share, so the ray meets the inside of one of them and
        // not the seam.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Equal(new Vector3(-5, 1, -5), mesh.Bounds.Min);
    }

    /// <summary>
    /// Bounds are world-space and read without a step. A quarter turn about Y swaps the X and Z
    /// extents, so (2, 1, 1) becomes (1, 1, 2).
    /// </summary>
    [Fact]
    public void Bounds_cover_the_rotated_and_scaled_shape()
    {
        var box = Box("box", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var b = box.Bounds;
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.Size) < 1e-4f);

        var go = new GameObject("bullet");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 0.05f;
        // Radius 0.05 at scale 2 is 0.1, so the box around the sphere is 0.2 along each axis.
        Assert.True(Vector3.Distance(new Vector3(0.2f), s.Bounds.Size) < 1e-5f);
    }

    public static TheoryData<string> DegenerateCases => new() { "zero size", "nan position", "zero radius" };

    /// <summary>
    /// One broken collider must not take the simulation down: it is reported and left out while the
    /// rest goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(DegenerateCases))]
    public void A_degenerate_collider_logs_an_error_and_stays_out_of_the_world(string what)
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var go = new GameObject("bad");
        go.Transform.Position = new Vector3(0, 0, 5);
        switch (what)
        {
            case "zero size": go.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1); break;
            case "zero radius": go.AddComponent<SphereCollider>().Radius = 0f; break;
            default:
                go.AddComponent<BoxCollider>();
                go.Transform.Position = new Vector3(float.NaN, 0, 5);
                break;
        }
        var falling = Ball("ball", new Vector3(0, 3, 0), gravity: true);
        host.Step(100);

        // Exactly one error after 100 frames: the collider is reported once, not again at each
        // step.
        Assert.Single(log.Errors);
        // The message quotes the object's name, so the faulty object can be found in a scene.
        Assert.Contains("'bad'", log.Errors.First().Text);
        // Runs just above the ground through z = 5, where the bad collider would be. By now the
        // ball has landed around the ray's origin, but a collider containing the origin is not
        // hit.
        Assert.False(Physics.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out _, 20f));
        // The world goes on: the ball still lands on the ground.
        Assert.InRange(falling.Position.Y, 0.45f, 0.55f);
        Assert.True(ground.Bounds.Size.X > 0);
    }

    /// <summary>
    /// Velocity comes from the distance moved over the frame time: 0.1 in 1/60 s is 6 units a
    /// second. Frames that pass without a Move bring it back to zero, so it does not keep the last
    /// value.
    /// </summary>
    [Fact]
    public void A_character_controller_reports_the_velocity_of_its_last_move()
    {
        var go = new GameObject("player");
        var cc = go.AddComponent<CharacterController>();
        host.Step();
        cc.Move(new Vector3(0, 0, 0.1f));
        Assert.Equal(0.1f / Time.DeltaTime, cc.Velocity.Z, 3);
        Assert.Equal(0.1f, go.Transform.Position.Z, 5);
        host.Step(2);
        Assert.Equal(Vector3.Zero, cc.Velocity);
    }
}
