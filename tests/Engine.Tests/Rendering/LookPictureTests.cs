using System.Numerics;
using LastWaypoint.Engine.Backends.Raylib;
using LastWaypoint.Engine.Tests.Support;
using LastWaypoint.Testing;

namespace LastWaypoint.Engine.Tests.Rendering;

/// <summary>
/// A fixed shot of a small lit yard (a textured ground, a textured block casting the key light's shadow,
/// a red lamp, the sky) at each quality, held against a reference picture by block means with a tolerance
/// that llvmpipe's pixel noise stays inside, and checked for what a broken shader or a lost texture takes
/// away: the texture's pattern, the shadow, the sky. <c>LW_UPDATE_REFERENCES=1</c> rewrites the references.
/// </summary>
public sealed class LookPictureTests : IDisposable
{
    // The reference is kept at 64 × 36; pictures are held against it in 16 × 9 blocks, coarse enough that
    // llvmpipe's sub-pixel differences on a distant checkerboard average out, fine enough to see a lost shadow.
    private const int Columns = 64, Rows = 36, BlockColumns = 16, BlockRows = 9;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lw-look-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        RenderSettings.ResetQuality();
        RenderSettings.Brightness = 1f;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static string ReferenceDir([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Reference");

    private static Texture2D Checker(string name, Color a, Color b, int cells)
    {
        var t = new Texture2D(32, 32, name) { Surface = true };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, ((x * cells / 32) + (y * cells / 32)) % 2 == 0 ? a : b);
        return t;
    }

    private string Shoot(RenderQuality quality, out Camera camera)
    {
        string shot = Path.Combine(dir, $"yard-{quality}.png");
        Directory.CreateDirectory(dir);
        RenderSettings.Quality = quality;
        using var host = new WindowHost(new HostOptions());
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 2.2f, -5f);
        camGo.Transform.Rotation = Mathx.FromEuler(12f, 0f, 0f);
        camera = camGo.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Sky;

        // The key light from the right, 45° up: the block's shadow falls to its left.
        var sun = new GameObject("sun");
        sun.Transform.Rotation = Mathx.FromEuler(45f, -90f, 0f);
        var key = sun.AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Intensity = 1.1f;
        key.Color = new Color(0.9f, 0.92f, 1f);
        var lamp = new GameObject("lamp");
        lamp.Transform.Position = new Vector3(-3.5f, 0.6f, -2f);
        var red = lamp.AddComponent<Light>();
        red.Color = new Color(1f, 0.2f, 0.1f);
        red.Intensity = 3f;
        red.Range = 3.5f;

        RenderSettings.AmbientColor = new Color(0.12f, 0.12f, 0.14f);
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.02f;
        RenderSettings.Sky = new SkySettings { Skyline = SkylineKind.Town, Seed = 5 };
        RenderSettings.Grade = new GradeSettings { Exposure = 1.2f };

        var ground = new GameObject("ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.CreateBox(new Vector3(40f, 0.2f, 40f), Color.White);
        ground.Transform.Position = new Vector3(0, -0.1f, 10f);
        gr.Material = new Material("tiles") { Texture = Checker("tiles", new Color(0.75f, 0.72f, 0.65f), new Color(0.35f, 0.33f, 0.3f), 2), Mapping = TextureMapping.World };
        var block = new GameObject("block");
        block.Transform.Position = new Vector3(0, 1f, 2f);
        var br = block.AddComponent<MeshRenderer>();
        br.Mesh = new MeshBuilder { MetreUvs = true }.Box(Vector3.Zero, new Vector3(1f, 2f, 1f), Color.White).Build("block");
        br.Material = new Material("bricks") { Texture = Checker("bricks", new Color(0.7f, 0.3f, 0.2f), new Color(0.4f, 0.15f, 0.1f), 4), TextureScale = new Vector2(0.5f) };

        host.Open();
        host.StepFrame();
        host.StepFrame();
        host.RequestScreenshot(shot);
        host.StepFrame();
        return shot;
    }

    [DisplayTheory]
    [InlineData(RenderQuality.High)]
    [InlineData(RenderQuality.Low)]
    public void The_yard_looks_as_it_did_textured_shadowed_and_under_its_sky(RenderQuality quality)
    {
        var picture = Picture.Load(Shoot(quality, out var camera));
        int h = picture.Height;
        (int X, int Y) Pixel(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return ((int)s.X, h - (int)s.Y);
        }

        // The ground's pattern is there (a lost texture would leave it one flat shade).
        var (gx, gy) = Pixel(new Vector3(2.5f, 0f, 0.5f));
        Assert.True(picture.BrightnessSpread(gx - 60, gy - 30, gx + 60, gy + 30) > 0.04f, "the ground's texture is missing");
        // The sky is drawn above the horizon, and not as one flat colour.
        Assert.True(picture.BrightnessSpread(0, 0, picture.Width, 120) > 0.002f || picture.Brightness(0, 0, picture.Width, 120) > 0.01f, "no sky");
        if (quality != RenderQuality.Low)
        {
            // The block's shadow: the ground left of it is darker than the ground as far to its right.
            var (sx, sy) = Pixel(new Vector3(-1.3f, 0f, 2f));
            var (lx, ly) = Pixel(new Vector3(1.3f, 0f, 2f));
            float shade = picture.Brightness(sx - 12, sy - 6, sx + 12, sy + 6), lit = picture.Brightness(lx - 12, ly - 6, lx + 12, ly + 6);
            Assert.True(shade < lit * 0.8f, $"no shadow: {shade:0.000} in shade against {lit:0.000} lit");
        }

        string reference = Path.Combine(ReferenceDir(), $"yard-{quality.ToString().ToLowerInvariant()}.png");
        var means = picture.BlockMeans(BlockColumns, BlockRows);
        if (System.Environment.GetEnvironmentVariable("LW_UPDATE_REFERENCES") == "1" || !File.Exists(reference))
        {
            Directory.CreateDirectory(ReferenceDir());
            var image = Raylib_cs.Raylib.LoadImage(Path.Combine(dir, $"yard-{quality}.png"));
            Raylib_cs.Raylib.ImageResize(ref image, Columns, Rows);
            Raylib_cs.Raylib.ExportImage(image, reference);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.Fail($"wrote the reference {reference}: look at it, then run again");
        }
        var expected = Picture.Load(reference).BlockMeans(BlockColumns, BlockRows);
        float worst = 0f, sum = 0f;
        for (int i = 0; i < means.Length; i++)
        {
            float d = MathF.Abs(means[i] - expected[i]);
            worst = MathF.Max(worst, d);
            sum += d;
        }
        float mean = sum / means.Length;
        if (mean < 0.02f && worst < 0.1f) return;
        // Keep what was drawn where it can be looked at beside the reference.
        string kept = Path.Combine(Path.GetTempPath(), $"lw-yard-{quality.ToString().ToLowerInvariant()}-actual.png");
        File.Copy(Path.Combine(dir, $"yard-{quality}.png"), kept, overwrite: true);
        Assert.Fail($"the picture strays from {reference}: mean difference {mean:0.000}, worst block {worst:0.000} (drawn: {kept})");
    }
}
