using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;
using Raylib_cs;
using Color = LastWaypoint.Engine.Color;
using Mesh = LastWaypoint.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace LastWaypoint.Bench.Rendering;

/// <summary>
/// One frame of 2,000 small lit cubes in 8 materials: through the window host (engine frame, draw
/// list, culling, our instanced draws) against raylib drawing the same uploaded mesh with the same
/// lighting in one plain DrawMesh loop sorted by colour (its shader is the per-draw form of ours). The Ratio column is ours / direct; we aim for at most 1.2.
/// Needs a display: run under a virtual one, for example
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- --filter '*DrawManyMeshes*' --job short</c>.
/// </summary>
[MemoryDiagnoser]
public class DrawManyMeshesBench
{
    private const int Columns = 50, Rows = 40;
    private static readonly Color[] Palette =
    [
        new(0.6f, 0.3f, 0.3f), new(0.3f, 0.6f, 0.3f), new(0.3f, 0.3f, 0.6f), new(0.6f, 0.6f, 0.3f),
        new(0.3f, 0.6f, 0.6f), new(0.6f, 0.3f, 0.6f), new(0.5f, 0.5f, 0.5f), new(0.7f, 0.5f, 0.3f),
    ];

    private WindowHost? host;
    private Shader shader;
    private RlMaterial material;
    private Raylib_cs.Mesh mesh;
    private Matrix4x4[][] groups = [];

    private static Mesh Cube() => MeshBuilder.CreateBox(new Vector3(0.6f), Color.White);

    private static Vector3 Slot(int i) => new((i % Columns - Columns / 2f) * 1f, (i / Columns - Rows / 2f) * 1f, 40f);

    [GlobalSetup(Target = nameof(WindowHostFrame))]
    public void SetupHost()
    {
        host = new WindowHost(new HostOptions()) { TargetFps = 0, VSync = false };
        RenderSettings.Msaa = 0;
        var cube = Cube();
        var materials = new Engine.Material[Palette.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Engine.Material(Palette[i], $"m{i}");
        for (int i = 0; i < Columns * Rows; i++)
        {
            var go = new GameObject($"cube {i}") { IsStatic = true };
            go.Transform.Position = Slot(i);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.Material = materials[i % materials.Length];
        }
        var moon = new GameObject("moon");
        moon.Transform.Rotation = Mathx.FromEuler(40f, 20f, 0f);
        var l = moon.AddComponent<Light>();
        l.Type = LightType.Directional;
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FarClip = 200f;
        host.Open();
        for (int i = 0; i < 10; i++) host.StepFrame();
        // The materials differ only in colour: one instanced draw holds every cube.
        if (host.DrawCalls != 1) throw new InvalidOperationException($"expected 1 draw, got {host.DrawCalls}");
    }

    [GlobalCleanup(Target = nameof(WindowHostFrame))]
    public void CleanupHost() => host?.Dispose();

    [Benchmark]
    public void WindowHostFrame() => host!.StepFrame();

    [GlobalSetup(Target = nameof(DirectRaylibFrame))]
    public unsafe void SetupDirect()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(1280, 720, "direct");
        Raylib_cs.Raylib.SetTargetFPS(0);
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(PlainShader.Vertex, PlainShader.Fragment);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        RaylibGpuCache.Open();
        mesh = RaylibGpuCache.Mesh(Cube()).Parts[0];

        // The frame's uniforms, set once as our renderer sets them once per frame.
        Set("uvScale", new Vector2(1, 1), ShaderUniformDataType.Vec2);
        Set("ambient", new Vector3(0.4f), ShaderUniformDataType.Vec3);
        Set("sunDirection", Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.7f)), ShaderUniformDataType.Vec3);
        Set("sunColor", Vector3.One, ShaderUniformDataType.Vec3);
        Set("fogColorDensity", new Vector4(0.5f, 0.5f, 0.55f, 0f), ShaderUniformDataType.Vec4);

        groups = new Matrix4x4[Palette.Length][];
        var lists = new List<Matrix4x4>[Palette.Length];
        for (int g = 0; g < lists.Length; g++) lists[g] = new List<Matrix4x4>();
        for (int i = 0; i < Columns * Rows; i++) lists[i % Palette.Length].Add(Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Slot(i))));
        for (int g = 0; g < lists.Length; g++) groups[g] = lists[g].ToArray();
    }

    private void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
        => Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, name), value, type);

    [GlobalCleanup(Target = nameof(DirectRaylibFrame))]
    public void CleanupDirect()
    {
        RaylibGpuCache.Close();
        Raylib_cs.Raylib.UnloadMaterial(material);
        Raylib_cs.Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public unsafe void DirectRaylibFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new RlColor(48, 76, 120, 255));
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, new Vector3(0, 0, 40), Vector3.UnitY, 60f, CameraProjection.Perspective));
        for (int g = 0; g < groups.Length; g++)
        {
            var (r, gg, b, a) = Palette[g].ToBytes();
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(r, gg, b, a);
            var transforms = groups[g];
            for (int i = 0; i < transforms.Length; i++) Raylib_cs.Raylib.DrawMesh(mesh, material, transforms[i]);
        }
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndDrawing();
    }
}
