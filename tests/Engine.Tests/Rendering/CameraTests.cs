/*
 * Checks the camera's projection in both directions, its agreement with the renderer's clip
 * matrix, and which camera counts as the main one. A headless host with a 1280×720 window lives as
 * long as each test instance and gives the screen size behind the pixel figures. Pixels count from
 * the bottom-left corner with y up, and the Z of a screen point is its depth in front of the
 * camera. Tests pose a camera with MakeCamera and compare results within small tolerances.
 */
using System.Numerics;
using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The literals 640, 360, 1280 and 720 in the tests depend on this size, so change them
    /// together.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { WindowWidth = 1280, WindowHeight = 720 });

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = "Untagged", string name = "cam")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    // 90 degrees vertical on 1280×720: at distance 10 the view is 20 high and 20 × 16/9 wide.
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]              // straight ahead: the centre
    [InlineData(2f, 0f, 10f, 712f, 360f)]              // +X is right
    [InlineData(0f, -2f, 10f, 640f, 288f)]             // y up: below the axis is the lower half
    [InlineData(-17.777778f, 10f, 10f, 0f, 720f)]      // the top-left corner
    public void World_points_land_on_the_expected_pixels(float x, float y, float z, float px, float py)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // At depth 10 the half height of 10 units covers 360 pixels, which is 36 per unit. So x =
        // 2 lands at 640 + 72 = 712, and y = -2 at 360 - 72 = 288.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(px, s.X, 2);
        Assert.Equal(py, s.Y, 2);
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void Top_of_the_field_of_view_is_the_top_edge_and_points_behind_have_negative_depth()
    {
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), Vector3.Zero, fov: 60f);
        float d = 8f;
        // Half of the 60 degree field lies above the axis, so at depth 8 the top edge is 8 × tan
        // 30° ≈ 4.62 units up.
        var top = cam.WorldToScreenPoint(new Vector3(1f, 2f + d * MathF.Tan(30f * Mathx.Deg2Rad), 3f + d));
        Assert.Equal(720f, top.Y, 2);
        Assert.Equal(640f, top.X, 2);
        // The camera stands at z = 3 and looks along +Z, so this point is 8 units behind it.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 2f, -5f)).Z < 0f);
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3f, 1.7f, -2f), new Vector3(10f, 35f, 0f) },
        { new Vector3(-5f, 4f, 9f), new Vector3(-25f, 200f, 15f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_point_and_ray_are_inverse_of_world_to_screen(Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(position, euler, fov: 70f);
        var points = new[] { new Vector3(0.5f, -0.3f, 6f), new Vector3(-3f, 2f, 20f), new Vector3(4f, 1f, 9f) };
        foreach (var local in points)
        {
            // The points are given in camera space with positive z, so they lie in front of the
            // camera in every pose.
            var world = cam.Transform.TransformPoint(local);
            var screen = cam.WorldToScreenPoint(world);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray passes through the point, in front of its origin.
            var toPoint = world - ray.Origin;
            // Length of the offset along the ray. What is left after taking that part away is the
            // distance by which the ray misses the point.
            float along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(along > 0f);
            Assert.True((toPoint - ray.Direction * along).Length() < 1e-3f, $"ray misses {local} by {(toPoint - ray.Direction * along).Length()}");
            // Passing the depth back in as Z recovers the point itself, not just a direction.
            Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_renderers_clip_transform_puts_points_where_the_camera_says(Vector3 position, Vector3 euler)
    {
        // The renderer mirrors Z for OpenGL; the picture must still match the left-handed camera maths.
        var cam = MakeCamera(position, euler, fov: 55f);
        // The plane checks at the end use the depths 0.3 and 200, so they must match these two
        // settings.
        cam.NearClip = 0.3f;
        cam.FarClip = 200f;
        var clip = RaylibRenderer.WorldToClip(cam);
        foreach (var local in new[] { new Vector3(1f, 0.5f, 5f), new Vector3(-4f, -1f, 30f), new Vector3(0f, 3f, 12f) })
        {
            var world = cam.Transform.TransformPoint(local);
            var c = Vector4.Transform(new Vector4(world, 1f), clip);
            // The perspective divide. Afterwards the visible range is -1 to 1 on each axis, and
            // the asserts below scale it to pixels: 0 becomes 640 across and 360 up.
            var ndc = new Vector3(c.X, c.Y, c.Z) / c.W;
            var expected = cam.WorldToScreenPoint(world);
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * 1280f, 1);
            Assert.Equal(expected.Y, (ndc.Y + 1f) * 0.5f * 720f, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // The near and far planes map to the ends of OpenGL's depth range.
        var near = Vector4.Transform(new Vector4(cam.Transform.TransformPoint(new Vector3(0, 0, 0.3f)), 1f), clip);
        var far = Vector4.Transform(new Vector4(cam.Transform.TransformPoint(new Vector3(0, 0, 200f)), 1f), clip);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_first_enabled_and_hands_over_when_switched_off()
    {
        Assert.True(Camera.Main == null);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, name: "first");
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "MainCamera", name: "tagged");
        var third = MakeCamera(Vector3.Zero, Vector3.Zero, name: "third");
        // The tagged camera was created second, so the tag outranks the order of creation.
        Assert.Same(tagged, Camera.Main);

        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(third, Camera.Main);

        // Switching it back on must win the role back from a camera that already holds it.
        tagged.GameObject.SetActive(true);
        Assert.Same(tagged, Camera.Main);

        EngineObject.Destroy(tagged.GameObject);
        // Destruction takes effect during the step, so the main camera is only checked after it.
        host.Step();
        Assert.Same(third, Camera.Main);

        EngineObject.Destroy(third.GameObject);
        host.Step();
        // The first camera still exists but is disabled, and a disabled camera is no fallback.
        Assert.True(Camera.Main == null);
    }
}
