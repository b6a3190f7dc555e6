/*
 * Checks how a pause and named holds stop the game's clock and its input while real time and the
 * menus go on. TimeStates keeps the pause and each hold apart, and game time runs only when none
 * is left. Each test steps a headless host at 0.1 s a frame and reads Time, Input and the captured
 * log.
 */
using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class TimeStatesTests : IDisposable
{
    /// <summary>
    /// Created before the log, because TestLog attaches to the current world and would make one of
    /// its own if there were none; Dispose goes the other way round.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { FrameTime = 0.1f });
    private readonly TestLog log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private sealed class Clocks : Component
    {
        public int FixedSteps;
        public bool GameWaitDone, RealWaitDone;

        protected override void FixedUpdate() => FixedSteps++;

        public IEnumerator WaitGame(float s)
        {
            yield return new WaitForSeconds(s);
            GameWaitDone = true;
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            RealWaitDone = true;
        }
    }

    public enum Hold { Pause, Overlay }

    // A hold the layers above ask for, as a fullscreen ad's does.
    private static readonly TimeHold Overlay = new("overlay", keysStayWithIt: true);
    /// <summary>
    /// Made without keysStayWithIt, so that ending it and ending Overlay can be told apart.
    /// </summary>
    private static readonly TimeHold Other = new("other");

    /// <summary>
    /// Asserts the result too: true means that the call changed something.
    /// </summary>
    private static void Begin(Hold h) => Assert.True(h == Hold.Pause ? TimeStates.Pause() : TimeStates.Hold(Overlay));

    private static void End(Hold h) => Assert.True(h == Hold.Pause ? TimeStates.Resume() : TimeStates.Release(Overlay));

    [Theory]
    [InlineData(Hold.Pause)]
    [InlineData(Hold.Overlay)]
    public void A_hold_freezes_game_time_as_a_zero_scale_does_while_real_time_runs(Hold hold)
    {
        var c = new GameObject("clocks").AddComponent<Clocks>();
        c.StartRoutine(c.WaitGame(0.5f));
        c.StartRoutine(c.WaitReal(0.5f));
        host.Step();
        Begin(hold);
        host.Step();
        float game = Time.GameTime;
        int steps = c.FixedSteps;

        // Ten frames are 1 s, twice the 0.5 s both routines wait for, so only a frozen clock can
        // keep WaitGame from finishing.
        host.Step(10);
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(steps, c.FixedSteps);
        Assert.False(c.GameWaitDone);
        Assert.True(c.RealWaitDone);

        End(hold);
        // Six frames give 0.6 s of game time, enough for the whole 0.5 s wait even if nothing had
        // counted before the hold.
        host.Step(6);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.GameTime > game);
        Assert.True(c.GameWaitDone);
    }

    [Fact]
    public void The_scale_there_was_comes_back_including_one_set_meanwhile()
    {
        // A release that simply set the scale to 1 would set the frozen level going again.
        Time.TimeScale = 0f; // a result panel froze the level
        TimeStates.Hold(Overlay);
        host.Step();
        TimeStates.Release(Overlay);
        Assert.Equal(0f, Time.TimeScale);

        Time.TimeScale = 0.5f;
        TimeStates.Pause();
        Time.TimeScale = 1f; // a component set it while paused
        // While time is held, TimeScale reads the scale in effect, 0, and a value written to it
        // goes to GameTimeScale. The resume therefore brings back 1, not the 0.5 from before the
        // pause.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1f, Time.GameTimeScale);
        TimeStates.Resume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pause_and_holds_are_independent_and_each_change_happens_once()
    {
        Assert.False(TimeStates.FreezesGame);
        Assert.True(TimeStates.Pause());
        // Neither a pause nor a hold is counted: a second call returns false and needs no second
        // Resume or Release.
        Assert.False(TimeStates.Pause());
        Assert.True(TimeStates.Hold(Overlay));
        Assert.False(TimeStates.Hold(Overlay));
        Assert.True(TimeStates.IsHeld(Overlay));
        Assert.False(TimeStates.IsHeld(Other));

        Assert.True(TimeStates.Release(Overlay));
        Assert.False(TimeStates.Release(Overlay));
        Assert.True(TimeStates.IsPaused); // a hold over a pause leaves it paused
        Assert.True(TimeStates.FreezesGame);

        TimeStates.Hold(Overlay);
        TimeStates.Hold(Other);
        TimeStates.Resume();
        Assert.True(TimeStates.FreezesGame); // resumed under two holds: both still hold
        TimeStates.Release(Overlay);
        Assert.True(TimeStates.FreezesGame);
        Assert.True(TimeStates.KeysTakenByEndedHold); // the overlay's closing key stays with it
        TimeStates.Release(Other);
        Assert.False(TimeStates.FreezesGame);
        Assert.False(TimeStates.Resume());
        // What a hold leaves behind when it ends lasts for that frame only, so one step clears
        // both flags.
        host.Step();
        Assert.False(TimeStates.KeysTakenByEndedHold);
        Assert.False(TimeStates.EndedThisFrame(Overlay));

        // Pause and Resume were each called twice, but the call that changed nothing logs nothing.
        Assert.Equal(1, log.Sink.Count("Game paused"));
        Assert.Equal(1, log.Sink.Count("Game resumed"));
    }

    [Fact]
    public void The_game_sees_no_input_while_held_nor_in_the_frame_a_hold_ends_but_pointers_still_arrive()
    {
        var script = host.Script;
        TimeStates.Pause();
        script.TapKey(Key.R);
        script.MoveMouse(new Vector2(100, 100));
        script.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.False(Input.GetKeyDown(Key.R));
        Assert.False(Input.GetMouseButton(MouseButton.Left));
        Assert.Equal(0, Input.TouchCount);
        // Input.State still has the key the game is denied, which is how a menu can read keys
        // during a pause. Likewise the pressed mouse counts as a pointer but not as a touch.
        Assert.True(Input.State.GetKeyDown(Key.R));
        Assert.Equal(1, Input.PointerCount);

        // The key that ends the hold is the menu's: the game does not see it in that frame.
        script.SetMouseButton(MouseButton.Left, false);
        script.TapKey(Key.Escape);
        host.Step();
        // Resumed after the step, so Escape is still down in this frame's state and only the rule
        // about the ending frame hides it from the game.
        TimeStates.Resume();
        Assert.False(Input.GetKeyDown(Key.Escape));
        script.TapKey(Key.R);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.R));
    }
}
