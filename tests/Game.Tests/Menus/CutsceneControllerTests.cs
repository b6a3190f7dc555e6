/*
 * Plays a cutscene on a simulated host and checks, frame by frame, where the flying camera is, how
 * dark the overlay is and which camera is active. The constructor wires one CutsceneController to
 * its cameras, overlay, player and spawn point; a test then adjusts the path or duration, steps a
 * frame, and calls PlayCutscene. That call already runs the first pass, so n further steps make n
 * + 1 passes. The small properties read the live state through the controller's own fields.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class CutsceneControllerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, and so is the 0.375 units flown per frame, which
    /// is why positions and times can be compared for equality.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly HostScope scope = new(new HostOptions { FrameTime = Frame });
    private readonly CutsceneController controller;
    private readonly GameObject player;
    private readonly Transform spawn;

    public CutsceneControllerTests()
    {
        player = new GameObject("Player");
        var playerCamera = new GameObject("PlayerCamera", player.Transform).AddComponent<Camera>();
        var flyer = new GameObject("CutsceneCamera").AddComponent<Camera>();
        var fade = new GameObject("Fade").AddComponent<CanvasGroup>();
        spawn = new GameObject("Spawn").Transform;
        // The pose differs from the one the player starts with, so matching it later proves that
        // the player was moved and turned.
        spawn.Position = new Vector3(5, 0, -3);
        spawn.Rotation = Mathx.FromEuler(0, 90, 0);
        controller = new GameObject("Cutscene").AddComponent<CutsceneController>();
        controller.playerCamera = playerCamera;
        controller.cutsceneCamera = flyer;
        controller.fadeScreen = fade;
        controller.roomSpawnPoint = spawn;
        controller.player = player;
    }

    public void Dispose() => scope.Dispose();

    private GameObject FlyerObject => controller.cutsceneCamera!.GameObject;

    private GameObject PlayerCameraObject => controller.playerCamera!.GameObject;

    private Vector3 Flyer => controller.cutsceneCamera!.Transform.Position;

    private float Alpha => controller.fadeScreen!.Alpha;

    private Transform Point(Vector3 at)
    {
        var t = new GameObject("Point").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void Before_it_plays_the_flying_camera_is_off_and_the_screen_clear()
    {
        scope.Step();
        Assert.False(FlyerObject.ActiveSelf);
        Assert.True(PlayerCameraObject.ActiveSelf);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void With_the_defaults_a_point_9_units_away_is_reached_at_3_s_then_fade_swap_and_fade_back_by_8_s()
    {
        var target = new Vector3(9, 0, 0);
        controller.cameraPath = [Point(target)];
        scope.Step();
        controller.PlayCutscene();

        // The first pass runs at once; after pass k the camera has flown 3 × k × 0.125 units.
        var timeline = new List<(float T, Vector3 Pos, float Alpha, bool PlayerCam, bool Flyer, bool Playing)>();
        // Each sample is taken before the step, so index 0 holds pass 1 at 0.125 s, as
        // PlayCutscene left it. The last sample is pass 72, at 9 s.
        for (int pass = 1; pass <= 72; pass++)
        {
            timeline.Add((pass * Frame, Flyer, Alpha, PlayerCameraObject.ActiveSelf, FlyerObject.ActiveSelf, controller.IsPlaying));
            scope.Step();
        }

        var arrived = timeline.First(s => s.Pos == target);
        Assert.Equal(3f, arrived.T);
        // Index 22 is pass 23: 23 × 0.375 = 8.625 units, still 0.375 short. This rules out a
        // camera that snaps to the point from within 0.3 units.
        Assert.True(Vector3.Distance(timeline[22].Pos, target) > 0.3f);
        Assert.All(timeline.Where(s => s.T >= 3f && s.T <= 7f), s => Assert.Equal(target, s.Pos));

        Assert.All(timeline.Where(s => s.T <= 6f), s => Assert.True(s.Flyer && !s.PlayerCam && s.Playing));
        // A fade in progress keeps the overlay's starting value in its first frame.
        Assert.All(timeline.Where(s => s.T <= 6.125f), s => Assert.Equal(0f, s.Alpha));
        var firstDark = timeline.First(s => s.Alpha > 0f);
        // The hold ends at 6 s, the fade's first frame at 6.125 s still shows 0, and the next
        // frame is the first to darken.
        Assert.Equal(6.25f, firstDark.T);

        var swapped = timeline.First(s => s.PlayerCam);
        // The range leaves two frames of slack after the one-second fade. What matters more is
        // that the overlay is fully opaque in the sample that shows the swap, so the cut is
        // hidden.
        Assert.InRange(swapped.T, 7f, 7.25f);
        Assert.False(swapped.Flyer);
        Assert.Equal(1f, swapped.Alpha);
        var done = timeline.First(s => !s.Playing);
        Assert.InRange(done.T, 8f, 8.5f);
        Assert.Equal(0f, done.Alpha);
        Assert.Equal(spawn.Position, player.Transform.Position);
        Assert.True(Mathx.Angle(spawn.Rotation, player.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_landing_frame_makes_the_next_point_the_target_and_the_camera_turns_to_it_in_the_following_frame()
    {
        var a = new Vector3(0, 0, 3);
        var b = new Vector3(6, 0, 3);
        controller.cameraPath = [Point(a), Point(b)];
        scope.Step();
        controller.PlayCutscene();
        scope.Step(7); // eight passes of 0.375 units: exactly on a
        Assert.Equal(a, Flyer);
        // The ninth pass covers 0.375 units along X from point a, so no frame is lost at the
        // corner.
        scope.Step();
        Assert.Equal(new Vector3(0.375f, 0, 3), Flyer);
        var forward = Vector3.Transform(Vector3.UnitZ, controller.cutsceneCamera!.Transform.Rotation);
        // The first leg ran along Z, so a forward vector this close to X (within about 2.6
        // degrees) can only come from turning towards b.
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void An_empty_path_stands_still_and_still_fades_and_swaps()
    {
        controller.cameraPath = [];
        scope.Step();
        var before = Flyer;
        controller.PlayCutscene();
        // The 6 s cover the time in which a flight would happen; the 3 s that follow reach past
        // the 8.5 s by which the default cutscene is over.
        scope.StepSeconds(6f);
        Assert.Equal(before, Flyer);
        scope.StepSeconds(3f);
        Assert.True(PlayerCameraObject.ActiveSelf);
        Assert.False(FlyerObject.ActiveSelf);
        Assert.False(controller.IsPlaying);
        Assert.Equal(0f, Alpha);
    }

    [Theory]
    [InlineData(0f, 0.125f)]
    [InlineData(6f, 0f)]
    public void A_zero_duration_starts_the_fade_out_in_the_frame_of_the_call(float duration, float alphaAfterOneFrame)
    {
        // With 0, the fade's first frame falls inside PlayCutscene and leaves alpha at 0, so one
        // step gives 0.125 / 1 s = 0.125. With 6, the hold is still running after that step and
        // alpha stays 0.
        controller.cutsceneDuration = duration;
        scope.Step();
        controller.PlayCutscene();
        Assert.Equal(0f, Alpha);
        scope.Step();
        Assert.Equal(alphaAfterOneFrame, Alpha, 5);
    }

    [Fact]
    public void At_time_scale_zero_the_flight_and_the_fade_stand_still()
    {
        // At 3 units per second, 20 units take over 6 s, so the camera is still in flight after
        // the four steps, at 5 × 0.375 = 1.875 units.
        controller.cameraPath = [Point(new Vector3(0, 0, 20))];
        scope.Step();
        controller.PlayCutscene();
        scope.Step(4);
        var held = Flyer;
        Time.TimeScale = 0f;
        // Time.TimeScale is static, so it is put back even when an assertion throws; otherwise the
        // stopped clock could carry over into another test.
        try
        {
            // A hundred frames are 12.5 s of frame time, longer than a whole default cutscene, so
            // any progress on unscaled time would show.
            scope.Step(100);
            Assert.Equal(held, Flyer);
            Assert.True(controller.IsPlaying);
            Assert.Equal(0f, Alpha);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
