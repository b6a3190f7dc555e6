/*
 * Runs an Animator on the fixture's figure through a headless host and checks triggers, fades,
 * clip events, warnings and binding to parts. Each test builds a controller, puts it on a figure,
 * changes parameters or calls Play or CrossFade, then steps the host, which is when clocks,
 * transitions and poses move on. Results are read from the state info, the arm's X position and a
 * receiver that counts event calls. The expected numbers count on 60 steps to the second, so
 * changing the step rate or the fixture's default clip length would break them.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Animation;

public sealed class AnimatorTests : AnimationFixture
{
    /// <summary>Idle → A and A → B both wait for "Go"; B has no way out. A "Walk" bool goes Idle ↔ W.</summary>
    private static AnimatorController Chain(float fade = 0f)
    {
        // The four clips hold the arm still at 0, 1, 2 and 3, so the arm's X alone tells which
        // state is writing the pose, and a value in between shows a blend. The fade applies to the
        // two "Go" transitions; the "Walk" pair uses the default.
        var c = new AnimatorController("chain").AddTrigger("Go").AddBool("Walk");
        var idle = c.AddState("Idle", Slide("idle", 0f, 0f));
        var a = c.AddState("A", Slide("a", 1f, 1f));
        var b = c.AddState("B", Slide("b", 2f, 2f));
        var w = c.AddState("W", Slide("w", 3f, 3f));
        idle.AddTransition(a, fade).When("Go");
        a.AddTransition(b, fade).When("Go");
        idle.AddTransition(w).When("Walk", true);
        w.AddTransition(idle).When("Walk", false);
        return c;
    }

    private Animator Animated(AnimatorController controller, GameObject? root = null)
    {
        // Without a root a fresh figure is built; the template test passes its own so that it can
        // be inactive before the Animator is added.
        root ??= Figure();
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }

    /// <summary>
    /// A → B waits for the same trigger as Idle → A. If the first transition did not use the
    /// trigger up, the 30 further steps would carry the animator on to B and the arm to 2.
    /// </summary>
    [Fact]
    public void A_trigger_fires_exactly_one_transition_and_is_consumed_by_it()
    {
        var anim = Animated(Chain());
        Host.Step(2);
        anim.SetTrigger("Go");
        Host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.False(anim.IsTriggerSet("Go"));
        Host.Step(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(1f, ArmX(anim.GameObject), 4);
    }

    [Fact]
    public void A_trigger_that_fires_nothing_stays_set_until_a_transition_uses_it_or_it_is_reset()
    {
        var anim = Animated(Chain());
        anim.SetBool("Walk", true);
        Host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("W"));

        // W has no transition on "Go", so nothing can use the trigger up while the animator stays
        // there.
        anim.SetTrigger("Go");
        Host.Step(20);
        Assert.True(anim.IsTriggerSet("Go"));

        // Back in Idle, the waiting trigger fires Idle → A at once.
        anim.SetBool("Walk", false);
        // Two steps give room for two transitions in a row, W → Idle on the bool and then Idle → A
        // on the trigger that was waiting.
        Host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.False(anim.IsTriggerSet("Go"));

        // Set and reset between two steps: had the trigger survived, A → B would have fired within
        // the next five.
        anim.SetTrigger("Go");
        anim.ResetTrigger("Go");
        Host.Step(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void A_trigger_set_during_a_cross_fade_waits_for_the_fade_to_end()
    {
        var anim = Animated(Chain(fade: 0.25f));
        Host.Step(1);
        anim.SetTrigger("Go");
        Host.Step(2);
        Assert.True(anim.IsInTransition(0));
        // The second "Go" comes 2 frames into a fade of 0.25 s, which is 15 frames. Five frames
        // later the fade still runs, so the trigger must still be set.
        anim.SetTrigger("Go");
        Host.Step(5);
        Assert.True(anim.IsTriggerSet("Go"));
        Host.StepSeconds(0.25f);
        // The trigger starts A → B once the first fade is over, and that transition fades for 0.25
        // s too. B may therefore still be the next state here, so either answer is accepted.
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B") || anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(anim.IsTriggerSet("Go"));
    }

    [Fact]
    public void Cross_fade_blends_both_poses_and_ends_in_the_destination_state()
    {
        var anim = Animated(Chain());
        Host.Step(1);
        anim.CrossFade("B", 0.5f);
        // Halfway through the 0.5 s fade both poses weigh the same: (0 + 2) / 2 = 1. Until the
        // fade ends the source remains the current state and the destination is reported as the
        // next one.
        Host.StepSeconds(0.25f);
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.InRange(ArmX(anim.GameObject), 0.8f, 1.2f);

        Host.StepSeconds(0.3f);
        Assert.False(anim.IsInTransition(0));
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        // The clock of B started with the fade, not at its end: 0.25 s + 0.3 s on a one-second
        // clip gives about 0.55.
        Assert.InRange(info.NormalizedTime, 0.5f, 0.6f);
        Assert.Equal(2f, ArmX(anim.GameObject), 5);
    }

    [Fact]
    public void Play_starts_a_state_at_the_given_time_and_reports_its_length()
    {
        var c = new AnimatorController();
        c.AddState("Idle", Slide("idle", 0f, 0f));
        c.AddState("Swing", Slide("swing", 0f, 4f, length: 2f, AnimationWrapMode.Once), speed: 2f);
        var anim = Animated(c);
        Host.Step(1);
        // The start time is normalized, so 0.5 means 1 s into the 2-second clip, where the arm is
        // at 2. The state info is read before any step, so Play has to take effect at once.
        anim.Play("Swing", 0, 0.5f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Swing"));
        Assert.Equal(0.5f, info.NormalizedTime);
        // The reported length allows for the state's speed: 2 s of clip at speed 2 last 1 s.
        Assert.Equal(1f, info.Length);
        Host.Step(1);
        // One frame at state speed 2 moves the 2-second clip on by 2/60 s: 4 units per 2 s.
        Assert.Equal(2f + 2f * (2f / 60f), ArmX(anim.GameObject), 3);
        // The half that was left needs 0.5 s at this speed, so the Once clip is past its end and
        // holds its last value.
        Host.StepSeconds(1f);
        Assert.Equal(4f, ArmX(anim.GameObject), 5);
    }

    /// <summary>
    /// Each value names one way of playing the same clip, a slide of one second with its event at
    /// 0.5 s. The expected hits stand beside it in the theory data.
    /// </summary>
    public enum Run { Loop, Once, StartedPastIt, LeftBeforeIt, LeftByTransitionBeforeIt, DoubleSpeed, PausedAtZeroTimeScale }

    [Theory]
    [InlineData(Run.Loop, 3)]
    [InlineData(Run.Once, 1)]
    [InlineData(Run.StartedPastIt, 0)]
    [InlineData(Run.LeftBeforeIt, 0)]
    [InlineData(Run.LeftByTransitionBeforeIt, 0)]
    [InlineData(Run.DoubleSpeed, 6)]
    [InlineData(Run.PausedAtZeroTimeScale, 0)]
    public void An_event_at_half_time_calls_its_method_once_per_pass_and_never_for_a_skipped_part(Run run, int expectedHits)
    {
        // The looping runs need several passes over the event; the others use Once, so that one
        // hit is the most they could give.
        var wrap = run == Run.Loop || run == Run.DoubleSpeed ? AnimationWrapMode.Loop : AnimationWrapMode.Once;
        var swing = Slide("swing", 0f, 1f, 1f, wrap).AddEvent(0.5f, "Hit");
        var c = new AnimatorController().AddTrigger("Leave");
        var idle = c.AddState("Idle", Slide("idle", 0f, 0f));
        var s = c.AddState("Swing", swing);
        s.AddTransition(idle).When("Leave");
        var anim = Animated(c);
        var receiver = anim.GameObject.AddComponent<Receiver>();
        Host.Step(1);

        switch (run)
        {
            // Starting at 0.6 skips the event at 0.5, and a skipped event must not be made up for.
            case Run.StartedPastIt: anim.Play("Swing", 0, 0.6f); break;
            case Run.DoubleSpeed: anim.Speed = 2f; anim.Play("Swing"); break;
            case Run.PausedAtZeroTimeScale: Time.TimeScale = 0f; anim.Play("Swing"); break;
            default: anim.Play("Swing"); break;
        }
        if (run == Run.LeftBeforeIt)
        {
            // Leaving at 0.3 s, before the event is due at 0.5 s, must drop it. This run leaves
            // through Play, the next one through a transition.
            Host.StepSeconds(0.3f);
            anim.Play("Idle");
        }
        if (run == Run.LeftByTransitionBeforeIt)
        {
            Host.StepSeconds(0.3f);
            anim.SetTrigger("Leave");
        }
        // Three seconds less half a frame. Loop passes the event at 0.5, 1.5 and 2.5 s, which
        // makes 3 hits; at double speed six passes fit in, which makes 6.
        Host.StepSeconds(3f - 1f / 120f);
        Assert.Equal(expectedHits, receiver.Hits);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Events_of_a_state_being_faded_out_stop_and_those_of_the_state_faded_in_start()
    {
        var c = new AnimatorController();
        c.AddState("A", Slide("a", 0f, 0f).AddEvent(0.5f, "Other"));
        c.AddState("B", Slide("b", 0f, 0f).AddEvent(0.1f, "Hit"));
        var anim = Animated(c);
        var receiver = anim.GameObject.AddComponent<Receiver>();
        Host.StepSeconds(0.4f);
        anim.CrossFade("B", 0.3f);
        Host.StepSeconds(0.3f);
        // A is left at 0.4 s, so its event at 0.5 s would fall inside the fade and must stay
        // silent. B's event is due 0.1 s into the fade: 24 frames before it plus 6 within it give
        // frame 30. Comparing the whole call list also rules out a stray "Other".
        Assert.Equal(["Hit@" + (24 + 6)], receiver.Calls);
    }

    [Fact]
    public void Exit_time_moves_on_after_the_blow_of_a_one_shot_state()
    {
        // On a clip of one second normalized time equals seconds: the blow falls at 0.6, the exit
        // at 0.9, and the fade of 0.1 s ends at about 1.0. The checks at 0.85 s and 1.15 s lie on
        // either side of that exit.
        var attackClip = Slide("attack", 0f, 1f, 1f, AnimationWrapMode.Once).AddEvent(0.6f, "Hit");
        var c = new AnimatorController().AddTrigger("Attack");
        var idle = c.AddState("Idle", Slide("idle", 0f, 0f));
        var attack = c.AddState("Attack", attackClip);
        idle.AddTransition(attack).When("Attack");
        attack.AddTransition(idle, 0.1f).AtExitTime(0.9f);
        var anim = Animated(c);
        var receiver = anim.GameObject.AddComponent<Receiver>();
        Host.Step(1);
        anim.SetTrigger("Attack");
        Host.StepSeconds(0.85f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Equal(1, receiver.Hits);
        Host.StepSeconds(0.3f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, receiver.Hits);
    }

    /// <summary>
    /// Covers missing names, parameters used as the wrong type and a missing layer. The names that
    /// do exist, "Walk", "Go" and "A", come from the Chain controller, so renaming them there would
    /// change what these cases test.
    /// </summary>
    public static TheoryData<string, Action<Animator>> UnknownNames => new()
    {
        { "SetBool on a missing parameter", a => a.SetBool("nope", true) },
        { "GetBool on a missing parameter", a => a.GetBool("nope") },
        { "SetTrigger on a missing parameter", a => a.SetTrigger("nope") },
        { "ResetTrigger on a missing parameter", a => a.ResetTrigger("nope") },
        { "SetTrigger on a boolean", a => a.SetTrigger("Walk") },
        { "SetBool on a trigger", a => a.SetBool("Go", true) },
        { "Play of a missing state", a => a.Play("Nope") },
        { "CrossFade to a missing state", a => a.CrossFade("Nope", 0.2f) },
        { "Play on a missing layer", a => a.Play("A", 1) },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void An_unknown_name_warns_once_and_changes_nothing(string what, Action<Animator> call)
    {
        var anim = Animated(Chain());
        Host.Step(2);
        // Two calls in the same frame and one some frames later must give a single warning in all,
        // so the animator has to remember what it has already reported.
        call(anim);
        call(anim);
        Host.Step(2);
        call(anim);
        Assert.True(Warnings == 1, $"{what}: {Warnings} warnings");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"), what);
        Assert.False(anim.GetBool("Walk"));
        Assert.False(anim.IsTriggerSet("Go"));
    }

    [Fact]
    public void An_event_without_receiver_logs_one_error_and_the_animation_goes_on()
    {
        var c = new AnimatorController();
        c.AddState("Loop", Slide("loop", 0f, 1f).AddEvent(0.5f, "NobodyHasThis"));
        var anim = Animated(c);
        // The event comes up at 0.5, 1.5 and 2.5 s, yet one error is logged. Normalized time
        // counts on past 1 to about 2.75, while the looping pose wraps round to 0.75.
        Host.StepSeconds(2.75f);
        Assert.Equal(1, Errors);
        Assert.Contains(Log.Errors, e => e.Text.Contains("NobodyHasThis"));
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2.7f, 2.8f);
        Assert.InRange(ArmX(anim.GameObject), 0.7f, 0.8f);
    }

    /// <summary>
    /// Each state turns a different part, so switching from one to the other shows what becomes of
    /// a part the new clip has no curve for: the arm must go back to its rotation at rest rather
    /// than stay at 90 degrees.
    /// </summary>
    [Fact]
    public void A_target_the_playing_state_does_not_animate_returns_to_its_rest_value()
    {
        var c = new AnimatorController();
        c.AddState("Arm", new AnimationClip("arm", 1f, AnimationWrapMode.Loop).SetEuler("Arm", (0f, new Vector3(0, 90, 0)), (1f, new Vector3(0, 90, 0))));
        c.AddState("Leg", new AnimationClip("leg", 1f, AnimationWrapMode.Loop).SetEuler("Leg", (0f, new Vector3(30, 0, 0)), (1f, new Vector3(30, 0, 0))));
        var anim = Animated(c);
        Host.Step(2);
        Assert.Equal(90f, Arm(anim.GameObject).LocalEulerAngles.Y, 2);
        anim.Play("Leg");
        Host.Step(1);
        Assert.Equal(0f, Mathx.Angle(Arm(anim.GameObject).LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(30f, Leg(anim.GameObject).LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_destroyed_part_is_left_alone_and_so_is_the_object_created_after_it()
    {
        var c = new AnimatorController();
        c.AddState("Arm", new AnimationClip("arm", 1f, AnimationWrapMode.Loop).SetEuler("Arm", (0f, new Vector3(0, 90, 0)), (1f, new Vector3(0, 90, 0))));
        var anim = Animated(c);
        // These steps let the animator write to the arm first, so it has already been bound when
        // the part is destroyed.
        Host.Step(2);
        EngineObject.Destroy(Arm(anim.GameObject).GameObject);
        Host.Step(1);
        // Created after the part went: it may reuse what the part's values were kept in.
        var bystander = new GameObject("bystander").Transform;
        Host.Step(3);
        Assert.Equal(Quaternion.Identity, bystander.LocalRotation);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_parts_not_the_template()
    {
        var c = new AnimatorController().AddBool("Walk");
        var idle = c.AddState("Idle", Slide("idle", 0f, 0f));
        var walk = c.AddState("Walk", Slide("walk", 5f, 5f));
        idle.AddTransition(walk).When("Walk");
        var template = Figure("template");
        // The template is inactive before it gets its Animator, so it never runs here and its arm
        // stays at the 0.3 it was built with. The copy must find its own arm and keep its own
        // parameter values, or the template would show the 5 or the "Walk" flag.
        template.SetActive(false);
        var anim = Animated(c, template);
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        var copyAnim = copy.GetComponent<Animator>()!;
        Host.Step(1);
        copyAnim.SetBool("Walk", true);
        Host.Step(2);
        Assert.Equal(5f, ArmX(copy), 5);
        Assert.Equal(0.3f, ArmX(template), 5);
        Assert.False(anim.GetBool("Walk"));
        Assert.NotSame(Arm(copy), Arm(template));
    }

    [Fact]
    public void Events_reach_the_components_of_the_animated_object_and_a_handler_may_change_state()
    {
        var c = new AnimatorController();
        // Both events sit at the same time, so they fall due in the same step and the first
        // handler runs while the second is still waiting.
        c.AddState("Swing", Slide("swing", 0f, 1f, 1f, AnimationWrapMode.Once).AddEvent(0.2f, "Hit").AddEvent(0.2f, "Other"));
        c.AddState("Rest", Slide("rest", 7f, 7f));
        var anim = Animated(c);
        var receiver = anim.GameObject.AddComponent<Switcher>();
        Host.StepSeconds(0.5f);
        // The handler of the first event switched state, so the second event of the old state never ran.
        Assert.Equal(1, receiver.Hits);
        Assert.Equal(0, receiver.Others);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
        Assert.Equal(7f, ArmX(anim.GameObject), 5);
    }

    /// <summary>
    /// Receives the events by method name, so Hit and Other must match the names given to AddEvent.
    /// </summary>
    private sealed class Switcher : Component
    {
        public int Hits, Others;

        public void Hit()
        {
            Hits++;
            // Changes state from inside an event call, which makes the animator deal with a new
            // state while it is still handing out the events of the old one.
            GetComponent<Animator>()!.Play("Rest");
        }

        public void Other() => Others++;
    }
}
