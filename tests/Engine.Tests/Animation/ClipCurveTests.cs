/*
 * Checks how clip curves are evaluated and when clips and controllers become locked. The curve
 * tests read a clip's curve directly and need no host; the last test creates its own, because the
 * lock comes from an Animator using the clip.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Animation;

public sealed class ClipCurveTests
{
    /// <summary>
    /// The keys are 0 at 0 s, 10 at 1 s, then 5 and 0 both at 2 s. Before the shared time the first
    /// of the pair counts, so 1.5 s gives (10 + 5) / 2 = 7.5; after it the last one is held. Smooth
    /// at 0.25 gives 3t² − 2t³ = 0.15625, times 10.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 7.5f)]
    [InlineData(CurveInterpolation.Linear, 9f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(CurveInterpolation.Step, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Step, 1.5f, 10f)]
    public void Keys_are_interpolated_between_and_held_outside(CurveInterpolation interpolation, float time, float expected)
    {
        // Given out of order: keys are sorted by time.
        var clip = new AnimationClip("c").SetPosition("", interpolation, (2f, new Vector3(5, 0, 0)), (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)), (2f, Vector3.Zero));
        var curve = clip.Curves[0];
        // No length was given, so it comes from the latest key.
        Assert.Equal(2f, clip.Length);
        Assert.Equal(expected, curve.Evaluate(time).X, 4);
    }

    [Fact]
    public void Rotations_are_slerped_the_short_way_between_euler_keys()
    {
        // From 170 to -170 degrees the short way is 20 degrees through 180; blending the plain
        // angles would give 0 at half time.
        var clip = new AnimationClip("turn").SetEuler("", (0f, new Vector3(0, 170, 0)), (1f, new Vector3(0, -170, 0)));
        var v = clip.Curves[0].Evaluate(0.5f);
        var q = new Quaternion(v.X, v.Y, v.Z, v.W);
        Assert.Equal(180f, Mathx.ToEuler(q).Y, 2);
    }

    [Fact]
    public void A_clip_in_use_cannot_be_changed()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("c", 1f).SetPosition("", (0f, Vector3.Zero));
        var c = new AnimatorController();
        c.AddState("S", clip);
        new GameObject("a").AddComponent<Animator>().Controller = c;
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => clip.AddEvent(0.5f, "Late"));
        Assert.Throws<InvalidOperationException>(() => c.AddState("T", clip));
    }
}
