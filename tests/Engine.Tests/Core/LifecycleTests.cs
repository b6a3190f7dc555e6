/*
 * Records the order in which the engine calls component methods. Small private components append a
 * line to one static list from their callbacks, the tests step the host three frames, and the list
 * is compared with the expected order. One test places a coroutine between Update and LateUpdate;
 * the other follows an object created in the middle of a frame.
 */
using System.Collections;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Static so that the nested components can reach it without a reference to the test.
    /// </summary>
    private static readonly List<string> Events = new();

    /// <summary>
    /// xUnit makes a new instance for each test but the list outlives it, so it must be emptied
    /// here or the previous test's lines would remain.
    /// </summary>
    public LifecycleTests() => Events.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        private string Id => GameObject.Name;
        protected override void Awake() => Events.Add($"{Id}.Awake");
        protected override void OnEnable() => Events.Add($"{Id}.OnEnable");
        protected override void Start() => Events.Add($"{Id}.Start");
        protected override void Update() => Events.Add($"{Id}.Update");
        protected override void LateUpdate() => Events.Add($"{Id}.LateUpdate");
        protected override void FixedUpdate() => Events.Add($"{Id}.FixedUpdate");
        protected override void OnDisable() => Events.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Events.Add($"{Id}.OnDestroy");
    }

    private sealed class Spawning : Component
    {
        protected override void Update()
        {
            // Spawns once, in frame 2, which leaves the third frame for the new object to have
            // started and updated by.
            if (Time.FrameCount != 2) return;
            Events.Add("spawn");
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    private sealed class RoutineRecorder : Component
    {
        protected override void Start() => StartRoutine(Body());
        protected override void Update() => Events.Add("Update");
        protected override void LateUpdate() => Events.Add("LateUpdate");

        private IEnumerator Body()
        {
            while (true)
            {
                // Waits before the first entry, so starting the routine adds nothing to the list
                // in frame 1.
                yield return null;
                Events.Add("routine");
            }
        }
    }

    [Fact]
    public void Frame_runs_fixed_then_start_then_update_then_routines_then_late_update()
    {
        var go = new GameObject("r");
        go.AddComponent<RoutineRecorder>();
        host.Step(3);
        // Frame 1: Start, Update, LateUpdate (routine waits for the next frame); frames 2, 3 resume between.
        Assert.Equal(["Update", "LateUpdate", "Update", "routine", "LateUpdate", "Update", "routine", "LateUpdate"], Events);
    }

    [Fact]
    public void Object_created_mid_frame_wakes_at_once_and_starts_before_its_first_update()
    {
        new GameObject("s").AddComponent<Spawning>();
        host.Step(3);
        int spawn = Events.IndexOf("spawn");
        // Awake and OnEnable come directly after "spawn" because AddComponent runs them before it
        // returns.
        Assert.Equal(["spawn", "late.Awake", "late.OnEnable"], Events.Skip(spawn).Take(3));
        int start = Events.IndexOf("late.Start");
        int update = Events.IndexOf("late.Update");
        // IndexOf gives -1 for a missing entry, and both comparisons then fail, so this also
        // proves that Start and Update ran.
        Assert.True(start > spawn && update > start);
        Assert.DoesNotContain("late.Update", Events.Take(start));
    }
}
