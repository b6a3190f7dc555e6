/*
 * Exercises the LegacyAnimation component, which plays clips by name without a controller. Tests
 * add clips to a figure, call Play and step the host, then compare the playing state with the
 * arm's position, an image's alpha or the hits of a receiver. The clip's wrap mode decides whether
 * it ends by itself, and most setups turn automatic play off so that the explicit call is what
 * starts it.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : AnimationFixture
{
    private LegacyAnimation Gun(bool playAutomatically = false)
    {
        var root = Figure("gun");
        var anim = root.AddComponent<LegacyAnimation>();
        // Set straight after the component is added and before the first step, so automatic play
        // can still be turned off here.
        anim.PlayAutomatically = playAutomatically;
        anim.AddClip(Slide("Fire", 0f, -0.2f, 0.2f, AnimationWrapMode.Once));
        anim.AddClip(Slide("Reload", 0f, 1f, 1f, AnimationWrapMode.Once));
        anim.AddClip(Slide("Idle", 0.05f, 0.05f, 1f, AnimationWrapMode.Loop));
        return anim;
    }

    [Fact]
    public void Clips_are_found_by_name_and_a_once_clip_plays_to_its_end_then_stops_on_its_last_pose()
    {
        var anim = Gun();
        Assert.True(anim.HasClip("Fire"));
        // Clip names are case-sensitive.
        Assert.False(anim.HasClip("fire"));
        Assert.Equal("Reload", anim.GetClip("Reload")!.Name);
        Assert.Null(anim.GetClip("Ready"));
        Host.Step(1);
        Assert.False(anim.IsPlaying);

        Assert.True(anim.Play("Fire"));
        Assert.True(anim.IsPlayingClip("Fire"));
        Assert.False(anim.IsPlayingClip("Reload"));
        // Half of the 0.2 s clip has run, so the arm is halfway to -0.2. The next 0.11 s take it
        // just past the end, where it must stop without losing the last pose.
        Host.StepSeconds(0.1f);
        Assert.InRange(ArmX(anim.GameObject), -0.11f, -0.09f);
        Host.StepSeconds(0.11f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(-0.2f, ArmX(anim.GameObject), 5);
    }

    [Fact]
    public void Play_restarts_the_clip_and_replaces_another_one()
    {
        var anim = Gun();
        anim.Play("Reload");
        Host.StepSeconds(0.5f);
        anim.Play("Reload");
        // Play rewinds at once, before any step. One frame later the arm is at about 1/60, not at
        // the 0.5 it had reached.
        Assert.Equal(0f, anim.CurrentTime);
        Host.Step(1);
        Assert.InRange(ArmX(anim.GameObject), 0f, 0.02f);
        anim.Play("Fire");
        Assert.False(anim.IsPlayingClip("Reload"));
        Assert.Equal("Fire", anim.CurrentClipName);
    }

    [Theory]
    [InlineData(AnimationWrapMode.Loop, true)]
    [InlineData(AnimationWrapMode.ClampForever, true)]
    [InlineData(AnimationWrapMode.Once, false)]
    public void Looping_and_clamped_clips_keep_playing(AnimationWrapMode wrap, bool playingAfterThreeLengths)
    {
        var anim = Figure().AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Slide("Idle", 0f, 1f, 0.5f, wrap));
        anim.Play("Idle");
        // Three lengths of 0.5 s plus 0.1 s. A ClampForever clip stands on its last pose by then
        // but still counts as playing, unlike a Once clip.
        Host.StepSeconds(1.6f);
        Assert.Equal(playingAfterThreeLengths, anim.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_default_clip_plays_automatically_when_asked(bool playAutomatically, bool playing)
    {
        var anim = Figure().AddComponent<LegacyAnimation>();
        // Set after the component was added, as scene builders do.
        anim.Clip = Slide("Idle", 0f, 1f);
        anim.PlayAutomatically = playAutomatically;
        Host.Step(2);
        Assert.Equal(playing, anim.IsPlayingClip("Idle"));
        // Setting Clip also makes it known by name, though AddClip was not called.
        Assert.True(anim.HasClip("Idle"));
        // Without a name, Play starts the default clip, so even the case that did not start by
        // itself plays now.
        anim.Play();
        Assert.True(anim.IsPlayingClip("Idle"));
    }

    [Fact]
    public void An_overlay_clip_fades_the_alpha_of_an_interface_image_and_keeps_its_colour()
    {
        var overlay = new GameObject("overlay");
        overlay.AddComponent<Canvas>();
        var image = GameObject.Create("Blood", overlay.Transform, Vector3.Zero).AddComponent<Image>();
        image.Color = new Color(0.5f, 0.1f, 0.1f, 0f);
        var anim = overlay.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        // The path "Blood" names the child under the object that carries the animation. Alpha
        // rises to 0.8 within 0.1 s and falls back to 0 at 1 s; the red value checked below shows
        // that the colour itself is left as it was.
        anim.Clip = new AnimationClip("BloodScreen", 1f).SetAlpha("Blood", (0f, 0f), (0.1f, 0.8f), (1f, 0f));
        anim.Play("BloodScreen");
        Host.StepSeconds(0.1f);
        Assert.Equal(0.8f, image.Color.A, 2);
        Assert.Equal(0.5f, image.Color.R);
        Host.StepSeconds(1f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, image.Color.A, 5);
    }

    [Fact]
    public void An_unknown_clip_warns_once_and_plays_nothing()
    {
        var anim = Gun();
        anim.Play("Fire");
        // A failed Play returns false and must leave the running "Fire" alone; the second try adds
        // no further warning.
        Assert.False(anim.Play("Ready"));
        Assert.False(anim.Play("Ready"));
        Assert.Equal(1, Warnings);
        Assert.True(anim.IsPlayingClip("Fire"));
    }

    [Fact]
    public void Deactivating_stops_the_clip_and_events_fire_once_per_pass()
    {
        var anim = Gun();
        var receiver = anim.GameObject.AddComponent<Receiver>();
        var idle = new AnimationClip("Idle", 0.5f, AnimationWrapMode.Loop).SetPosition("Arm", (0f, Vector3.Zero)).AddEvent(0.25f, "Hit");
        // Gun already has an "Idle"; the hits counted below show that this one, which carries the
        // event, is what plays.
        anim.AddClip(idle);
        anim.Play("Idle");
        // With passes of 0.5 s the event comes at 0.25 and 0.75 s; the third, at 1.25 s, is not
        // reached.
        Host.StepSeconds(1.1f);
        Assert.Equal(2, receiver.Hits);
        anim.GameObject.SetActive(false);
        Assert.False(anim.IsPlaying);
        Host.StepSeconds(1f);
        Assert.Equal(2, receiver.Hits);
    }
}
