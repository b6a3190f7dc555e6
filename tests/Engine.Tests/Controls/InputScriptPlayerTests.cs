/*
 * Feeds parsed scripts to the headless host as an input source and checks in which frame each
 * event shows up in Input. A step begins at a multiple of 1/60 s, and an event belongs to the
 * first frame starting at or after its time. Clicks are the exception: they wait for a pressable
 * button and hold back the events behind them. The player works beside host.Script, the host's own
 * source, so the two can be merged.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.Core;

namespace LastWaypoint.Engine.Tests.Controls;

/// <summary>Scripts played into the headless host, frame by frame (1/60 s each).</summary>
public sealed class InputScriptPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestLog log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Call this before stepping: the tests count script times from the host's start at zero.
    /// </summary>
    private InputScriptPlayer Play(string lines)
    {
        var player = new InputScriptPlayer(InputScript.Parse(lines));
        host.AddInputSource(player);
        return player;
    }

    /// <summary>Steps until the condition holds and gives the real time at which that frame began.</summary>
    private double FrameStartWhen(Func<bool> condition)
    {
        // 10,000 frames are about 167 s, so a condition that is never met fails the test instead
        // of hanging it.
        Assert.True(host.StepUntil(condition, 10_000));
        // After a step the clock already stands at the frame's end, so one frame is taken off.
        return Time.UnscaledTimeExact - host.FrameTime;
    }

    private static Button MakeButton(Transform parent, string caption, Vector2 at)
    {
        var b = UiSkin.Button(parent, caption);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 60));
        return b;
    }

    [Fact]
    public void Keys_land_in_the_first_frame_at_their_time_and_a_tap_lets_go_in_the_next()
    {
        Play("""
            {"t":0.5,"key":"Escape"}
            {"t":1,"key":"LeftShift","down":true}
            {"t":1.5,"key":"LeftShift","down":false}
            """);
        host.Step(30); // frames starting at 0 .. 29/60
        Assert.False(Input.GetKey(Key.Escape));
        // The 31st frame starts at 30/60 = 0.5 s, exactly the event's time.
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        // Without "down" the event is a tap, so the release follows by itself one frame later.
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));

        Assert.Equal(1.0, FrameStartWhen(() => Input.GetKeyDown(Key.LeftShift)), 4);
        Assert.Equal(1.5, FrameStartWhen(() => !Input.GetKey(Key.LeftShift)), 4);
        Assert.True(Input.GetKeyUp(Key.LeftShift));
    }

    [Fact]
    public void Pointer_positions_are_from_the_top_left_and_look_moves_the_mouse_by_pixels()
    {
        Play("""
            {"t":0,"mouse":[100,20]}
            {"t":0.1,"look":[30,-10]}
            """);
        host.Step();
        // Scripts measure y downwards and Input upwards: on the 720-pixel-high screen 20 from the
        // top is 720 - 20 = 700.
        Assert.Equal(new Vector2(100, 700), Input.MousePosition);
        host.StepSeconds(0.1f);
        // The same flip applies to movement, so -10 in the script is +10 here.
        Assert.Equal(new Vector2(30, 10), Input.MouseDelta);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
    }

    [Fact]
    public void A_click_waits_for_its_button_and_a_free_cursor_then_presses_it_as_a_pointer_would_and_what_follows_waits_too()
    {
        var canvas = UiSkin.CreateCanvas("Canvas");
        var button = MakeButton(canvas.Transform, "PLAY AGAIN", new Vector2(0, -100));
        button.GameObject.SetActive(false);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Play("""
            {"t":0.1,"click":"play again"}
            {"t":0.2,"key":"Q"}
            """);

        // The click is due at 0.1 s but its button is hidden, so Q, due at 0.2 s, is queued behind
        // it.
        host.StepSeconds(1f);
        Assert.False(Input.GetKey(Key.Q));
        button.GameObject.SetActive(true);
        // The button can now be seen, but a locked cursor has no pointer to press it with, so the
        // click goes on waiting.
        Input.CursorLocked = true;
        host.StepSeconds(1f);
        Assert.Equal(0, clicks);

        Input.CursorLocked = false;
        // The pointer moves to the button and presses in this frame; OnClick fires on the release
        // in the next, and Q follows one frame after that.
        host.Step();
        Assert.True(button.IsPressed);
        UiTestKitNear(button.RectTransform.ScreenCenter, Input.MousePosition);
        Assert.Equal(0, clicks);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.False(Input.GetKey(Key.Q));
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Q));
        // A further second shows that the click is not repeated. The whole wait stays far below
        // thirty seconds, hence no warning.
        host.StepSeconds(1f);
        Assert.Equal(1, clicks);
        Assert.Empty(log.Sink.Warnings);
    }

    [Fact]
    public void A_click_takes_the_button_a_player_could_press_not_one_covered_faded_or_disabled()
    {
        var canvas = UiSkin.CreateCanvas("Canvas");
        var covered = MakeButton(canvas.Transform, "OK", new Vector2(-400, 0));
        var faded = MakeButton(canvas.Transform, "OK", new Vector2(-100, 0));
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var disabled = MakeButton(canvas.Transform, "OK", new Vector2(200, 0));
        disabled.Interactable = false;
        // Captions match without regard to case or surrounding spaces, so this one counts as "OK"
        // too.
        var real = MakeButton(canvas.Transform, "  ok ", new Vector2(0, -200));
        // Added after the buttons, so it lies on top, and its 300 by 100 area hides all of the 200
        // by 60 button at the same position.
        var cover = new GameObject("cover", canvas.Transform).AddComponent<Image>();
        cover.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-400, 0), new Vector2(300, 100));
        var clicked = new List<Button>();
        // The loop variable is new in each pass, so each listener adds its own button.
        foreach (var b in new[] { covered, faded, disabled, real }) b.OnClick.AddListener(() => clicked.Add(b));

        Play("""{"t":0,"click":"OK"}""");
        host.Step(3);
        Assert.Equal([real], clicked);
    }

    [Fact]
    public void A_click_that_never_finds_its_button_warns_once_after_thirty_seconds_and_the_script_goes_on()
    {
        var player = Play("""
            {"t":1,"click":"CONTINUE"}
            {"t":2,"key":"Enter"}
            """);
        // The wait counts from the click's own time: due at 1 s, it is given up at about 31 s, so
        // 30.9 s is still too early.
        host.StepSeconds(30.9f);
        Assert.Empty(log.Sink.Warnings);
        Assert.False(player.Finished);
        host.StepUntil(() => Input.GetKeyDown(Key.Enter), 120);
        var warning = Assert.Single(log.Sink.Warnings);
        Assert.Contains("\"CONTINUE\"", warning.Text);
        Assert.Contains("line 1", warning.Text);
        // Enter was due at 2 s and is long overdue, so it plays as soon as the click is dropped.
        Assert.InRange(Time.UnscaledTime, 31f, 31.1f);
        // Enter is a tap and needs one more frame to let go before the script is done.
        host.Step();
        Assert.True(player.Finished);
    }

    [Fact]
    public void Pad_buttons_sticks_and_triggers_merge_with_another_source()
    {
        Play("""
            {"t":0,"pad":"Y"}
            {"t":0,"pad":"A","down":false}
            {"t":0,"stick":"left","x":0.8,"y":0}
            {"t":0,"trigger":"right","value":0.9}
            {"t":0.5,"trigger":"right","value":0.2}
            {"t":0.5,"stick":"left","x":0,"y":0}
            """);
        // Another source (as the window's pad) holds A and pushes the left stick up.
        host.Script.SetPadButton(PadButton.A, true);
        // Up only, while the script pushes right only, so each axis of the merged stick shows
        // which source it came from.
        host.Script.SetStick(PadSide.Left, new Vector2(0f, 0.6f));

        host.Step();
        Assert.True(Input.PadConnected);
        Assert.True(Input.GetPadButtonDown(PadButton.Y));
        Assert.True(Input.GetPadButton(PadButton.A)); // the script's release does not undo another source's hold
        // Both pushes survive the merge, and (0.8, 0.6) has length 1, so limiting the stick to the
        // unit circle would not change it.
        Assert.Equal(new Vector2(0.8f, 0.6f), Input.GetStick(PadSide.Left));
        Assert.Equal(0.9f, Input.GetTrigger(PadSide.Right));
        // A trigger pulled far enough also counts as the button RT.
        Assert.True(Input.GetPadButtonDown(PadButton.RT));

        host.Step();
        Assert.True(Input.GetPadButtonUp(PadButton.Y));
        // Unlike a tap, a trigger or stick value holds until the script sets another.
        Assert.True(Input.GetPadButton(PadButton.RT));
        Assert.Equal(new Vector2(0.8f, 0.6f), Input.GetStick(PadSide.Left));

        // RT lets go at 0.2 although the trigger is not at zero, so its threshold lies between 0.2
        // and 0.9.
        Assert.Equal(0.5, FrameStartWhen(() => Input.GetPadButtonUp(PadButton.RT)), 4);
        // Centring the script's stick removes only its own share.
        Assert.Equal(new Vector2(0f, 0.6f), Input.GetStick(PadSide.Left));
        Assert.True(Input.GetPadButton(PadButton.A));
    }

    [Fact]
    public void Focus_and_quit_reach_the_input_state_and_quit_ends_the_run_as_closing_the_window_does()
    {
        Play("""
            {"t":0.5,"focus":false}
            {"t":1,"focus":true}
            {"t":2,"quit":true}
            {"t":3,"key":"A"}
            """);
        Assert.Equal(0.5, FrameStartWhen(() => !Input.HasFocus), 4);
        Assert.True(Input.FocusLost);
        // FocusLost marks the change and lasts one frame, while HasFocus stays false until 1 s.
        host.Step();
        Assert.False(Input.FocusLost);
        Assert.Equal(1.0, FrameStartWhen(() => Input.HasFocus), 4);
        Assert.True(Input.FocusGained);

        host.Run();
        Assert.True(Application.IsQuitRequested);
        // The run stops within about one frame (0.017 s) of the quit at 2 s, so the key at 3 s is
        // not reached.
        Assert.InRange(Time.UnscaledTime, 2f, 2.02f);
    }

    private static void UiTestKitNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
