/*
 * Checks what follows the player's finger and the gun on screen: the touch look, the weapon sway,
 * the crosshair and the hit marker. Each test puts the component on a fresh object, steps the
 * host, and compares angles, positions or colours with values worked out from a 1/60 s frame. Drag
 * feeds one scripted touch and runs one frame, so a sequence of Drag calls reads as a gesture that
 * must open with Began to turn the view.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Game.Tests.Weapons;

public sealed class LookAndHudTests : IDisposable
{
    private readonly WeaponFixture f = new();

    public void Dispose() => f.Dispose();

    private void Drag(Vector2 delta, TouchPhase phase = TouchPhase.Moved)
    {
        // The finger's position stays the same throughout; only the delta and the phase tell the
        // components what happened.
        f.Host.Script.AddTouch(new Touch(0, phase, new Vector2(400, 300), delta));
        f.Host.Step();
    }

    /// <summary>
    /// Both ends belong to the range: 180 stays as it is, while -540 gains 360 once and stops at
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-540f, -180f)]
    [InlineData(45f, 45f)]
    public void Angles_normalise_into_minus_180_to_180(float angle, float expected)
        => Assert.Equal(expected, FPSLookTouch.NormalizeAngle(angle), 3);

    [Fact]
    public void Drags_turn_the_view_within_the_limits_only_while_the_first_touch_is_down()
    {
        var view = new GameObject("View");
        // The stored 350 has to be read as -10, otherwise the first drag would be clamped against
        // the pitch limit.
        view.Transform.LocalEulerAngles = new Vector3(350f, 20f, 0f);
        var look = view.AddComponent<FPSLookTouch>();
        f.Host.Step();
        Assert.Equal((-10f, 20f), (MathF.Round(look.pitch, 3), MathF.Round(look.yaw, 3)));

        Drag(new Vector2(100, 0)); // moved without a begin: nothing
        Assert.Equal(20f, look.yaw, 3);
        Drag(Vector2.Zero, TouchPhase.Began);
        Drag(new Vector2(100, 50));
        // Each unit of drag turns 0.1 degrees, so 100 sideways takes yaw from 20 to 30, and 50
        // upwards takes pitch from -10 to -15.
        Assert.Equal((30f, -15f), (MathF.Round(look.yaw, 3), MathF.Round(look.pitch, 3)));
        Drag(Vector2.Zero, TouchPhase.Stationary);
        Assert.Equal(30f, look.yaw, 3);
        Drag(new Vector2(5000, -5000));
        // Unclamped, this drag would give a yaw of 530 and a pitch of 485; the limits stop them at
        // 90 and 60.
        Assert.Equal((90f, 60f), (look.yaw, look.pitch));
        Assert.True(Mathx.Angle(Mathx.FromEuler(60f, 90f, 0f), view.Transform.LocalRotation) < 0.01f);
        Drag(Vector2.Zero, TouchPhase.Ended);
        Drag(new Vector2(-300, 0));
        Assert.Equal(90f, look.yaw);
        look.ResetLook();
        Assert.Equal((20f, -10f), (MathF.Round(look.yaw, 3), MathF.Round(look.pitch, 3)));
    }

    /// <summary>
    /// The target is the drag times -0.0002, held within 0.03 on each axis. In the second row 300
    /// would give -0.06 and -500 would give 0.1, so both are cut to the bound.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, -0.02f, 0f)]
    [InlineData(300f, -500f, -0.03f, 0.03f)]
    [InlineData(-50f, 100f, 0.01f, -0.02f)]
    public void Sway_eases_towards_a_bounded_target_against_the_drag_and_back_to_rest(float dx, float dy, float tx, float ty)
    {
        var model = new GameObject("Model");
        model.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.4f);
        var sway = model.AddComponent<WeaponSway>();
        f.Host.Step();
        var rest = model.Transform.LocalPosition;
        Drag(new Vector2(dx, dy));
        // The share of the remaining distance covered in one frame: 0.05, so a target of -0.02
        // moves the model by -0.001 at first.
        float k = 3f / 60f;
        var moved = model.Transform.LocalPosition - rest;
        Assert.Equal(tx * k, moved.X, 5);
        Assert.Equal(ty * k, moved.Y, 5);
        // A finger that rests sets the target back to zero, so 95 percent of the offset is left
        // after this frame.
        Drag(Vector2.Zero, TouchPhase.Stationary);
        Assert.Equal(moved.X * (1 - k), (model.Transform.LocalPosition - rest).X, 5);
        f.Host.StepSeconds(5f);
        Assert.True(Vector3.Distance(rest, model.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void The_crosshair_opens_while_firing_closes_at_rest_and_closes_further_in_scope()
    {
        var gun = f.Gun(g => { g.bulletsLeft = 100; g.scopeTexture = new Texture2D(2, 2); });
        var ui = new GameObject("Crosshair");
        var top = new GameObject("Top", ui.Transform).AddComponent<RectTransform>();
        var left = new GameObject("Left", ui.Transform).AddComponent<RectTransform>();
        var ch = ui.AddComponent<DynamicCrosshair>();
        ch.top = top;
        ch.left = left;
        ch.gunScript = gun;
        f.Host.Step();
        Assert.Equal(10f * (8f / 60f), ch.currentSpread, 3); // opens from the centre towards the rest spread
        f.Host.StepSeconds(2f);
        Assert.Equal(10f, ch.currentSpread, 2);
        gun.shoot = true;
        gun.nextFireTime = Time.GameTime + 100f; // keeps the flag set
        f.Host.StepSeconds(2f);
        Assert.Equal(60f, ch.currentSpread, 2);
        Assert.Equal(new Vector2(0, ch.currentSpread), top.AnchoredPosition);
        Assert.Equal(new Vector2(-ch.currentSpread, 0), left.AnchoredPosition);
        gun.ShowOptics();
        // The firing flag is still set, as only a few of the 100 seconds have passed, so the
        // scope's spread of 5 has to win over the firing spread of 60.
        f.Host.StepSeconds(2f);
        Assert.Equal(5f, ch.currentSpread, 2);
    }

    [Fact]
    public void The_hit_marker_fades_over_its_display_time_and_a_new_hit_restarts_it()
    {
        var image = new GameObject("Marker").AddComponent<Image>();
        image.Color = new Color(1f, 0.2f, 0.2f, 0.5f);
        image.GameObject.SetActive(false);
        var m2 = new GameObject("Hitmarker2");
        // Inactive until the image is assigned, because switching the manager on is what clears
        // the image's alpha.
        m2.SetActive(false);
        var hm = m2.AddComponent<HitmarkerManager>();
        hm.hitmarkerImage = image;
        m2.SetActive(true);
        Assert.Equal(0f, image.Color.A);
        f.Host.Step();
        Assert.True(image.GameObject.ActiveSelf);
        hm.ShowHitmarker();
        Assert.Equal(new Color(1f, 0.2f, 0.2f, 1f), image.Color);
        f.Host.Step(6);
        // Six frames are 0.1 s, half of a 0.2 s fade.
        Assert.Equal(0.5f, image.Color.A, 2);
        hm.ShowHitmarker();
        // An old fade still running beside the new one would bring the alpha below one half here.
        f.Host.Step(6);
        Assert.Equal(0.5f, image.Color.A, 2);
        f.Host.Step(7);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(2, f.Count("[Message] Showing Hitmarker"));
    }
}
