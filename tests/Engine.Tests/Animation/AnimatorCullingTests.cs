using System.Numerics;

namespace LastWaypoint.Engine.Tests.Animation;

public sealed class AnimatorCullingTests : AnimationFixture
{
    /// <summary>A looping one-second slide of the arm from 0 to 1, with a "Hit" at half time.</summary>
    private Animator Swinging(AnimatorCullingMode mode, Vector3 at)
    {
        var root = Figure();
        root.Transform.Position = at;
        var c = new AnimatorController();
        c.AddState("Swing", Slide("swing", 0f, 1f).AddEvent(0.5f, "Hit"));
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        anim.CullingMode = mode;
        root.AddComponent<Receiver>();
        return anim;
    }

    private static Camera LookingDownZ()
    {
        var cam = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, 0f);
        return cam;
    }

    [Theory]
    // Behind the camera: culled animators leave the pose alone.
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 0f, -10f, false)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, 0f, -10f, true)]
    // In view, or just off its edge with its bounds still inside: animated.
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 0f, 10f, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 11f, 10f, true)]
    // Well off to the side.
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 30f, 10f, false)]
    public void An_animator_out_of_every_cameras_view_keeps_its_clock_and_events_but_writes_no_pose(
        AnimatorCullingMode mode, float x, float z, bool writes)
    {
        LookingDownZ();
        var anim = Swinging(mode, new Vector3(x, 0f, z));
        var receiver = anim.GameObject.GetComponent<Receiver>()!;
        Host.StepSeconds(2.25f);
        // The events run on time either way: a zombie behind the player still strikes.
        Assert.Equal(2, receiver.Hits);
        // Unwritten, the arm stands where the figure was built (0.3).
        Assert.Equal(writes ? 0.25f : 0.3f, ArmX(anim.GameObject), 2);
    }

    [Fact]
    public void A_culled_animator_writes_its_current_pose_the_frame_a_camera_sees_it()
    {
        var cam = LookingDownZ();
        var anim = Swinging(AnimatorCullingMode.CullUpdateTransforms, new Vector3(0f, 0f, -10f));
        Host.StepSeconds(1.5f);
        Assert.Equal(0.3f, ArmX(anim.GameObject), 3);
        // The camera turns round: the pose is where the clock is, at once.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Host.Step(1);
        Assert.InRange(ArmX(anim.GameObject), 0.5f, 0.55f);
        // A second camera that sees it keeps it animated when the main one looks away again.
        cam.Transform.Rotation = Quaternion.Identity;
        var other = new GameObject("Other").AddComponent<Camera>();
        other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        float before = ArmX(anim.GameObject);
        Host.Step(6);
        Assert.NotEqual(before, ArmX(anim.GameObject));
    }

    [Fact]
    public void Without_a_camera_every_animator_writes_its_pose()
    {
        var anim = Swinging(AnimatorCullingMode.CullUpdateTransforms, new Vector3(0f, 0f, -10f));
        Host.StepSeconds(0.25f);
        Assert.Equal(0.25f, ArmX(anim.GameObject), 2);
    }
}
