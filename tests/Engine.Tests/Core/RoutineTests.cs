/*
 * Tests iterator routines and delayed calls on a component. Runner supplies the iterators, each
 * leaving a mark or a tick when it gets past its wait, and the tests compare these with the number
 * of frames stepped. Waits may be on game time, real time, another routine or an IWaitable; game
 * time stops at time scale zero and real time does not.
 */
using System.Collections;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// A fixed frame of 0.1 s turns delays into frame counts: 0.5 s is five frames.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { FrameTime = 0.1f });
    private readonly TestLog log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
        public int Ticks;

        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator WaitGame(float s)
        {
            yield return new WaitForSeconds(s);
            Marks.Add("game");
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Marks.Add("real");
        }

        public IEnumerator Outer(Routine inner)
        {
            yield return inner;
            Marks.Add("after-inner");
        }

        public IEnumerator Waits(IWaitable w)
        {
            yield return w;
            Marks.Add("waited");
        }

        public int Calls;
        public void Ring() => Calls++;
    }

    private Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void Routine_ends_for_good_on_deactivation()
    {
        var r = NewRunner();
        var routine = r.StartRoutine(r.Forever());
        host.Step(3);
        // Read after the steps and not assumed to be 3, so the test does not depend on whether
        // starting the routine already ran a tick.
        int before = r.Ticks;
        r.GameObject.SetActive(false);
        // Done as soon as SetActive returns, with no frame in between; activating again does not
        // revive it.
        Assert.True(routine.IsDone);
        r.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(before, r.Ticks);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_destroyed_or_it_is_stopped()
    {
        var a = NewRunner();
        var ra = a.StartRoutine(a.Forever());
        var b = NewRunner();
        var rb = b.StartRoutine(b.Forever());
        EngineObject.Destroy(a.GameObject);
        b.StopRoutine(rb);
        // Stopping takes effect at once, so b's count is fixed here. Destroy waits for the end of
        // the frame, so for a only IsDone is checked, after the steps.
        int bTicks = b.Ticks;
        host.Step(3);
        Assert.True(ra.IsDone);
        Assert.True(rb.IsDone);
        Assert.Equal(bTicks, b.Ticks);
    }

    [Fact]
    public void At_time_scale_zero_real_time_waits_run_and_game_time_waits_stand_still()
    {
        var r = NewRunner();
        r.StartRoutine(r.WaitGame(0.5f));
        r.StartRoutine(r.WaitReal(0.5f));
        Time.TimeScale = 0f;
        // Ten frames are 1 s of real time, twice the real wait, but no game time at all.
        host.Step(10);
        Assert.Equal(["real"], r.Marks);
        Time.TimeScale = 1f;
        // The game wait still needs its full 0.5 s, or five frames; the sixth is slack.
        host.Step(6);
        Assert.Equal(["real", "game"], r.Marks);
    }

    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(1.0f, 10)]
    public void Game_time_wait_resumes_in_the_frame_its_time_is_reached(float seconds, int frames)
    {
        var r = NewRunner();
        r.StartRoutine(r.WaitGame(seconds));
        // For 0.3 s, two frames must leave the list empty and the third must fill it. The 1.0 s
        // row adds up ten frame times that are not exact in binary, so careless rounding would
        // resume a frame late.
        host.Step(frames - 1);
        Assert.Empty(r.Marks);
        host.Step();
        Assert.Equal(["game"], r.Marks);
    }

    [Fact]
    public void Waiting_for_another_routine_and_for_an_operation()
    {
        var r = NewRunner();
        var inner = r.StartRoutine(r.WaitGame(0.2f));
        r.StartRoutine(r.Outer(inner));
        var op = new Flag();
        r.StartRoutine(r.Waits(op));
        // The inner wait takes 0.2 s, or two frames, and the outer routine follows it. Five frames
        // leave time for both, while the operation stays open until the test sets its flag.
        host.Step(5);
        Assert.Equal(["game", "after-inner"], r.Marks);
        op.IsDone = true;
        host.Step();
        Assert.Equal(["game", "after-inner", "waited"], r.Marks);
    }

    private sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_cancel_prevents_it()
    {
        var r = NewRunner();
        r.Invoke(nameof(Runner.Ring), 0.5f);
        // Four frames make 0.4 s, so the call is still pending; the fifth reaches 0.5 s and fires
        // it.
        host.Step(4);
        Assert.True(r.IsInvoking(nameof(Runner.Ring)));
        host.Step(1);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsInvoking(nameof(Runner.Ring)));

        r.Invoke(nameof(Runner.Ring), 0.2f);
        r.CancelInvoke(nameof(Runner.Ring));
        // Well past the 0.2 s delay, so a call that had not been cancelled would have raised the
        // count to 2.
        host.Step(5);
        Assert.Equal(1, r.Calls);
    }

    [Fact]
    public void Delayed_call_follows_game_time_and_a_missing_method_logs_one_error()
    {
        var r = NewRunner();
        Time.TimeScale = 0f;
        r.Invoke(nameof(Runner.Ring), 0.1f);
        host.Step(10);
        Assert.Equal(0, r.Calls);
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(1, r.Calls);

        // Asked for twice, yet the log must hold a single error for the missing name.
        r.Invoke("NoSuchMethod", 0f);
        r.Invoke("NoSuchMethod", 0f);
        host.Step(2);
        Assert.Single(log.Sink.Errors);
    }
}
