using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace LastWaypoint.Bench.Rendering;

/// <summary>
/// A frame of the real "GamePlay" scene (level one, its first wave out, then held still at time scale 0)
/// through the window host — the engine frame, the draw list and our instanced draws — against raylib
/// drawing the same draw list in one plain loop: each opaque item with DrawMesh, the per-draw form of our
/// lit shader, in our order. Both without the interface. The Ratio column is ours / raw; we hold it to
/// 1.2 or less. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- --filter '*GamePlayFrame*'</c>.
/// </summary>
[MemoryDiagnoser]
public class GamePlayFrameBench
{
    private WindowHost? host;
    private RlMaterial material;
    private Shader shader;
    private (RlMesh Mesh, Matrix4x4 Transform, RlColor Color)[] items = [];
    private Matrix4x4 projection, modelView;
    private RlColor clear;

    /// <summary>The scene as the App starts it, run until the fight counts and then frozen.</summary>
    private static WindowHost OpenGamePlay()
    {
        var host = new WindowHost(new HostOptions { Seed = 7 }) { TargetFps = 0, VSync = false };
        RenderSettings.Msaa = 0;
        SceneCatalog.RegisterAll(host.Scenes);
        LongLivedServices.Ensure();
        host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
        host.Open();
        for (int i = 0; i < 600 && !FightFrames.Counting; i++) host.StepFrame();
        for (int i = 0; i < 60; i++) host.StepFrame();
        Engine.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) host.StepFrame();
        return host;
    }

    [GlobalSetup(Target = nameof(GamePlayFrame))]
    public void SetupOurs() => host = OpenGamePlay();

    [Benchmark]
    public void GamePlayFrame() => host!.StepFrame();

    [GlobalSetup(Target = nameof(RawRaylibFrame))]
    public void SetupRaw()
    {
        host = OpenGamePlay();
        var render = RenderSystem.Of(host.Runtime);
        var cam = Camera.Main ?? throw new InvalidOperationException("no camera");
        var list = new DrawList();
        render.BuildDrawList(cam, list);
        var captured = new List<(RlMesh, Matrix4x4, RlColor)>();
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref readonly var item = ref list.Opaque(i);
            var gpu = RaylibGpuCache.Mesh(item.Mesh!);
            if (item.SubMesh >= gpu.Parts.Length || gpu.Parts[item.SubMesh].VaoId == 0) continue;
            var (r, g, b, a) = item.Material.Color.ToBytes();
            captured.Add((gpu.Parts[item.SubMesh], Matrix4x4.Transpose(item.Renderer!.Transform.LocalToWorldMatrix), new RlColor(r, g, b, a)));
        }
        items = captured.ToArray();
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        projection = Matrix4x4.Transpose(RaylibRenderer.GlPerspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip));
        modelView = Matrix4x4.Transpose(cam.WorldToCameraMatrix * mirror);
        var (fr, fg, fb, _) = render.Environment.FogColor.ToBytes();
        clear = new RlColor(fr, fg, fb, (byte)255);

        shader = Raylib_cs.Raylib.LoadShaderFromMemory(PlainShader.Vertex, PlainShader.Fragment);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var env = render.Environment;
        Set("uvScale", new Vector2(1, 1), ShaderUniformDataType.Vec2);
        Set("ambient", new Vector3(env.AmbientColor.R, env.AmbientColor.G, env.AmbientColor.B), ShaderUniformDataType.Vec3);
        Set("sunDirection", Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.7f)), ShaderUniformDataType.Vec3);
        Set("sunColor", new Vector3(0.4f), ShaderUniformDataType.Vec3);
        Set("viewPos", cam.Transform.Position, ShaderUniformDataType.Vec3);
        Set("fogColorDensity", new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, env.Fog ? env.FogDensity : 0f), ShaderUniformDataType.Vec4);
    }

    private void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
        => Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, name), value, type);

    [Benchmark(Baseline = true)]
    public unsafe void RawRaylibFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(clear);
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        for (int i = 0; i < items.Length; i++)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = items[i].Color;
            Raylib_cs.Raylib.DrawMesh(items[i].Mesh, material, items[i].Transform);
        }
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (shader.Id != 0) Raylib_cs.Raylib.UnloadShader(shader);
        host?.Dispose();
        RenderSettings.ResetMsaa();
    }
}
