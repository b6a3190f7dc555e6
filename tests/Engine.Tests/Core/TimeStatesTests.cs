/*
 * Tests the two holds that freeze game time, a pause and an ad hold, through the static TimeStates
 * and its effect on Time and Input. Either hold makes the effective time scale zero while real
 * time runs on, and the scale the game set is kept underneath and returns when no hold is left.
 * The holds are tracked apart, so ending one does not end the other. Input is hidden from the game
 * during a hold, but stays readable through Input.State.
 */
using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Core;

public sealed class TimeStatesTests : IDisposable
{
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

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Hold { Pause, Ad }

    /// <summary>
    /// The calls return whether they changed anything, so a hold that was already on would fail the
    /// test here.
    /// </summary>
    private static void Begin(Hold h) => Assert.True(h == Hold.Pause ? TimeStates.Pause() : TimeStates.BeginAdHold());

    private static void End(Hold h) => Assert.True(h == Hold.Pause ? TimeStates.Resume() : TimeStates.EndAdHold());

    [Theory]
    [InlineData(Hold.Pause)]
    [InlineData(Hold.Ad)]
    public void A_hold_freezes_game_time_as_a_zero_scale_does_while_real_time_runs(Hold hold)
    {
        var c = new GameObject("clocks").AddComponent<Clocks>();
        c.StartRoutine(c.WaitGame(0.5f));
        c.StartRoutine(c.WaitReal(0.5f));
        host.Step();
        Begin(hold);
        // One frame under the hold before the readings are taken, so that they describe the frozen
        // state.
        host.Step();
        float game = Time.GameTime;
        int steps = c.FixedSteps;

        host.Step(10);
        // Compared exactly: not even a small drift over ten frames is allowed.
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(steps, c.FixedSteps);
        Assert.False(c.GameWaitDone);
        Assert.True(c.RealWaitDone);

        End(hold);
        // One frame of the 0.5 s wait passed before the hold, so four more would do; six leave a
        // margin.
        host.Step(6);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.GameTime > game);
        Assert.True(c.GameWaitDone);
    }

    [Fact]
    public void The_scale_there_was_comes_back_including_one_set_meanwhile()
    {
        Time.TimeScale = 0f; // a result panel froze the level
        TimeStates.BeginAdHold();
        host.Step();
        TimeStates.EndAdHold();
        // The zero was the game's own, so ending the hold must not set the game running.
        Assert.Equal(0f, Time.TimeScale);

        Time.TimeScale = 0.5f;
        TimeStates.Pause();
        Time.TimeScale = 1f; // a component set it while paused
        // During a hold TimeScale reads 0 whatever is written, while GameTimeScale shows the
        // written value. Resume therefore brings back 1, not the 0.5 in force when the pause
        // began.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1f, Time.GameTimeScale);
        TimeStates.Resume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pause_and_ad_hold_are_independent_and_each_change_happens_once()
    {
        // TimeStates is static, so a hold left over from an earlier test would show up here.
        Assert.Equal(TimeState.Running, TimeStates.State);
        Assert.True(TimeStates.Pause());
        Assert.False(TimeStates.Pause());
        Assert.True(TimeStates.BeginAdHold());
        Assert.False(TimeStates.BeginAdHold());
        // With both holds on, the ad is the one reported; the pause shows again once the ad ends.
        Assert.Equal(TimeState.HeldByAd, TimeStates.State);

        TimeStates.EndAdHold();
        Assert.Equal(TimeState.Paused, TimeStates.State); // an ad over a pause leaves it paused
        Assert.True(TimeStates.FreezesGame);

        TimeStates.BeginAdHold();
        TimeStates.Resume();
        Assert.Equal(TimeState.HeldByAd, TimeStates.State); // resumed under an ad: the ad still holds
        Assert.True(TimeStates.FreezesGame);
        TimeStates.EndAdHold();
        // The pause already ended under the ad, so there is nothing to resume and the call returns
        // false.
        Assert.False(TimeStates.Resume());
        Assert.Equal(TimeState.Running, TimeStates.State);

        // Just one pause and one resume changed anything; the repeated calls and the ad holds must
        // not add to these counts.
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
        // The game's queries come back empty, while Input.State and PointerCount below still
        // report the same key and pointer, so a menu can work during a hold.
        Assert.False(Input.GetKeyDown(Key.R));
        Assert.False(Input.GetMouseButton(MouseButton.Left));
        Assert.Equal(0, Input.TouchCount);
        Assert.True(Input.State.GetKeyDown(Key.R));
        Assert.Equal(1, Input.PointerCount);

        // The key that ends the hold is the menu's: the game does not see it in that frame.
        script.SetMouseButton(MouseButton.Left, false);
        script.TapKey(Key.Escape);
        host.Step();
        // Resumed after Step, in the frame that carries the Escape press. The hold is over, but
        // input stays hidden from the game until the next frame.
        TimeStates.Resume();
        Assert.False(Input.GetKeyDown(Key.Escape));
        script.TapKey(Key.R);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.R));
    }
}
