/*
 * Draws in real windows, saves PNGs and judges them by counting pixels of a given colour in given
 * regions. The demo and effects tests go through Shoot, which loads a catalogued scene and lets
 * the host run until it quits by itself. The blending and antialiasing tests build their own
 * objects, step frames by hand and request the screenshot between steps. Pictures are read only
 * after the host is disposed. The last test needs no display and checks that the host refuses to
 * start without one.
 */
using LastWaypoint.Content;
using LastWaypoint.Engine.Backends.Raylib;
using LastWaypoint.Engine.Tests.Support;
using LastWaypoint.Sandbox;
using LastWaypoint.Testing;

namespace LastWaypoint.Engine.Tests.Rendering;

/// <summary>The window host end to end: a real window (Xvfb on CI), real GL, a PNG read back.</summary>
public sealed class WindowHostTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps one test's files apart from another's, so Dispose
    /// can delete the whole folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lw-render-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Runs the named scene and returns the path of its PNG. The host quits 0.2 after the
    /// screenshot falls due, which leaves the loop time to take it before it ends.
    /// </summary>
    private string Shoot(string scene, float at)
    {
        string shot = Path.Combine(dir, scene + ".png");
        using (var host = new WindowHost(new HostOptions { LogSinks = [log], DataDir = dir, ScreenshotPath = shot, ScreenshotAt = at, QuitAfter = at + 0.2f }))
        {
            SceneCatalog.RegisterAll(host.Scenes);
            SandboxCatalog.RegisterAll(host.Scenes);
            Assert.True(host.Scenes.LoadSceneNow(scene));
            host.Run();
            Assert.Equal(Path.GetFullPath(shot), host.LastScreenshotPath);
        }
        Assert.True(File.Exists(shot));
        // An entry at any level other than Message fails the test, even when the picture itself
        // looks right.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Message);
        return shot;
    }

    [DisplayFact]
    public void The_demo_picture_is_not_blank_and_shows_the_plus_x_marker_on_the_right()
    {
        var image = Picture.Load(Shoot("Demo", at: 0.5f));
        // The column limits below depend on this size: x = 640 is the middle of the picture.
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        Assert.True(image.DistinctColours() > 200, "the picture is (nearly) one flat colour");

        // The marker glows a red nothing else in the scene has.
        static bool MarkerRed(byte r, byte g, byte b) => r > 140 && r > 3 * g && r > 3 * b;
        // Red must be more than three times each other channel: (150, 49, 49) counts, (150, 50,
        // 50) does not.
        int right = image.Count(MarkerRed, 640, 1280);
        int left = image.Count(MarkerRed, 0, 640);
        Assert.True(right > 2000, $"only {right} marker pixels on the right");
        // This is integer division: 2001 pixels on the right allow at most 39 on the left, which
        // tolerates strays but not a mirrored marker.
        Assert.True(left < right / 50, $"{left} marker pixels on the left: the world is mirrored");
    }

    [DisplayFact]
    public void The_effects_sandbox_draws_fire_and_decals()
    {
        var image = Picture.Load(Shoot("EffectsSandbox", at: 0.8f));
        Assert.True(image.DistinctColours() > 200);
        // The fire burns left of centre, additive orange over the night.
        int fire = image.Count(static (r, g, b) => r > 200 && g > 90 && b < 140 && r > b + 90, 0, 640);
        // A pixel such as (255, 160, 60) counts as fire; white and grey do not, because red must
        // lead blue by more than 90.
        Assert.True(fire > 150, $"only {fire} fire pixels");
        // The blood splat decal is on the wall near the middle.
        int blood = image.Count(static (r, g, b) => r > 60 && r > 3 * g && r > 3 * b, 400, 880);
        // The floor for red is only 60, so a dark stain counts, while the three-to-one ratio keeps
        // grey surfaces out.
        Assert.True(blood > 300, $"only {blood} blood pixels");
    }

    [DisplayFact]
    public void Opaque_transparent_and_additive_surfaces_all_reach_the_picture()
    {
        string shot = Path.Combine(dir, "blend.png");
        using (var host = new WindowHost(new HostOptions { LogSinks = [log] }))
        {
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
            // Over black, each card's colour comes from its own blend alone: additive blue stays
            // blue, and green at 0.8 alpha comes to about 204, above the 150 asked for below.
            cam.GetComponent<Camera>()!.ClearColor = Color.Black;
            var quad = MeshBuilder.CreateQuad(new System.Numerics.Vector2(1.5f, 1.5f), Color.White);
            (string Name, float X, Material Look)[] cards =
            [
                ("opaque", -2.5f, new Material("opaque") { Unlit = true, Color = new Color(1f, 0f, 0f) }),
                ("transparent", 0f, new Material("transparent") { Unlit = true, Color = new Color(0f, 1f, 0f, 0.8f), Blend = BlendMode.Transparent }),
                ("additive", 2.5f, new Material("additive") { Unlit = true, Color = new Color(0f, 0f, 1f), Blend = BlendMode.Additive }),
            ];
            foreach (var (name, x, look) in cards)
            {
                var go = new GameObject(name);
                go.Transform.Position = new System.Numerics.Vector3(x, 0f, 6f);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = quad;
                r.Material = look;
            }
            host.Open();
            host.StepFrame();
            // The request needs another step after it, as that is the frame that gets saved.
            host.RequestScreenshot(shot);
            host.StepFrame();
        }
        var image = Picture.Load(shot);
        // The three column ranges hold one card each, so a card that is missing, misplaced or
        // wrongly blended fails its own check.
        Assert.True(image.Count(static (r, g, b) => r > 200 && g < 40 && b < 40, 0, 500) > 5000, "opaque card missing");
        Assert.True(image.Count(static (r, g, b) => g > 150 && r < 40 && b < 40, 500, 780) > 5000, "transparent card missing");
        Assert.True(image.Count(static (r, g, b) => b > 200 && r < 40 && g < 40, 780, 1280) > 5000, "additive card missing");
    }

    [DisplayTheory]
    [InlineData(0, 1f)]
    [InlineData(4, 1f)]
    [InlineData(0, 0.5f)]
    [InlineData(4, 0.5f)]
    public void Antialiasing_and_render_scale_change_between_frames_and_keep_the_view_where_it_was(int msaa, float scale)
    {
        string shot = Path.Combine(dir, $"view-{msaa}-{scale}.png");
        try
        {
            using (var host = new WindowHost(new HostOptions { LogSinks = [log] }))
            {
                var cam = new GameObject("cam");
                cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
                cam.GetComponent<Camera>()!.ClearColor = Color.Black;
                // A tilted red card up and to the right: its slanted edges show antialiasing, its place any flip.
                var card = new GameObject("card");
                // Turned by 30°, the unit card reaches about 0.68 from its centre. It spans x
                // 1.32..2.68 and y 0.32..1.68, clear of both middle lines, so the zero count below
                // can be exact.
                card.Transform.Position = new System.Numerics.Vector3(2f, 1f, 6f);
                card.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 30f);
                var r = card.AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.CreateQuad(new System.Numerics.Vector2(1f, 1f), Color.White);
                r.Material = new Material("red") { Unlit = true, Color = new Color(1f, 0f, 0f) };
                host.Open();
                host.StepFrame();
                // One frame has already been drawn with the earlier settings, so the host has to
                // take up the new ones while running.
                RenderSettings.Msaa = msaa;
                RenderSettings.RenderScale = scale;
                host.StepFrame();
                host.RequestScreenshot(shot);
                host.StepFrame();
            }
            var image = Picture.Load(shot);
            static bool Red(byte r, byte g, byte b) => r > 200 && g < 40 && b < 40;
            // Picture rows count from the top, so 0..360 is the upper half and a vertical flip
            // would move the card out of it.
            Assert.True(image.Count(Red, 640, 1280, 0, 360) > 2000, "the card is not up and to the right");
            Assert.Equal(0, image.Count(Red, 0, 640, 0, 720) + image.Count(Red, 640, 1280, 360, 720));
            // Counts pixels part way between red and black, such as (128, 0, 0); full red and
            // plain black both fall outside the range.
            int partial = image.Count(static (r, g, b) => r > 40 && r < 200 && g < 40 && b < 40, 640, 1280, 0, 720);
            // Only full scale without multisampling gives hard edges. At half scale, enlarging the
            // picture blends them even when msaa is 0.
            if (msaa == 0 && scale == 1f) Assert.True(partial < 10, $"{partial} blended edge pixels without antialiasing");
            else Assert.True(partial > 100, $"only {partial} blended edge pixels");
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Message);
        }
        finally
        {
            // These settings are static and outlive the host, so they are put back even when an
            // assertion fails.
            RenderSettings.ResetMsaa();
            RenderSettings.RenderScale = 1f;
        }
    }

    [Fact]
    public void Without_a_display_the_host_refuses_before_touching_the_window()
    {
        // Environment variables belong to the whole process, so both are remembered here and
        // restored in the finally block.
        string? display = System.Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            System.Environment.SetEnvironmentVariable("DISPLAY", null);
            System.Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // The refusal is checked on Linux only; this early return still passes through the
            // finally block.
            if (!OperatingSystem.IsLinux()) return;
            var e = Assert.Throws<DisplayUnavailableException>(() => new WindowHost(new HostOptions { LogSinks = [log] }));
            Assert.Contains("DISPLAY", e.Message);
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("DISPLAY", display);
            System.Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
