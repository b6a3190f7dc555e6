/*
 * Checks the pulsing size of a menu button against a formula driven by game time. The host runs
 * frames of 0.25 s, and the expected size is worked out from the current clock after the steps,
 * not from the button's age. Buttons therefore pulse in time with each other whenever they were
 * created, and stop while the time scale is 0.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class ButtonAnimatorTests : IDisposable
{
    private readonly HostScope scope = new(new HostOptions { FrameTime = 0.25f });

    public void Dispose()
    {
        // The time scale is global and one test sets it to 0, so it is put back for whatever runs
        // next.
        Time.TimeScale = 1f;
        scope.Dispose();
    }

    private static RectTransform Element(float scale)
    {
        var rt = new GameObject("Play").AddComponent<RectTransform>();
        rt.LocalScale = new Vector3(scale);
        return rt;
    }

    /// <summary>
    /// At 0.75 s with size 1 this gives 1 + 0.1 × sin(1.5), about 1.1.
    /// </summary>
    private static float Expected(float original, float strength = 0.1f) => original * (1f + strength * MathF.Sin(Time.GameTime * 2f));

    [Fact]
    public void An_element_made_at_ten_seconds_starts_on_the_shared_clock_not_at_its_own_size()
    {
        scope.StepSeconds(10f);
        var rt = Element(2f);
        rt.GameObject.AddComponent<ButtonAnimator>();
        scope.Step();
        Assert.Equal(10.25f, Time.GameTime, 4);
        Assert.Equal(Expected(2f), rt.LocalScale.X, 4);
        Assert.Equal(rt.LocalScale.X, rt.LocalScale.Z, 5);
        // At 10.25 s the sine is close to 1, so the size is about 2.2, clearly apart from the 2
        // that a pulse starting at its own creation would begin with.
        Assert.True(MathF.Abs(rt.LocalScale.X - 2f) > 0.1f);
    }

    [Fact]
    public void Time_scale_zero_holds_the_size_and_the_pulse_resumes_from_there()
    {
        var rt = Element(1f);
        rt.GameObject.AddComponent<ButtonAnimator>();
        scope.Step(3);
        float held = rt.LocalScale.X;
        Time.TimeScale = 0f;
        scope.Step(5);
        Assert.Equal(held, rt.LocalScale.X);
        Time.TimeScale = 1f;
        scope.Step();
        Assert.Equal(Expected(1f), rt.LocalScale.X, 4);
    }

    [Fact]
    public void Zero_strength_keeps_the_size_and_a_later_change_of_scale_is_overwritten()
    {
        var rt = Element(1.5f);
        rt.GameObject.AddComponent<ButtonAnimator>().pulseStrength = 0f;
        scope.Step(4);
        Assert.Equal(1.5f, rt.LocalScale.X, 5);
        // The animator works from the size it took at the start, 1.5, so a size set from outside
        // lasts only until its next update.
        rt.LocalScale = new Vector3(3f);
        scope.Step();
        Assert.Equal(1.5f, rt.LocalScale.X, 5);
    }
}
