using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;
using Raylib_cs;
using Color = LastWaypoint.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Mesh = LastWaypoint.Engine.Mesh;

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

    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform float fogToColor;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform vec3 viewPos;
        uniform vec4 fogColorDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositionRange[i].xyz - fragPosition;
                    float dist = length(d);
                    float r = pointPositionRange[i].w;
                    float att = clamp(1.0 - (dist * dist) / (r * r), 0.0, 1.0);
                    light += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                rgb *= light;
            }
            float fog = exp(-fogColorDensity.w * length(viewPos - fragPosition));
            rgb = mix(fogColorDensity.rgb * fogToColor, rgb, fog);
            // Glows reach farther through fog than lit surfaces do.
            rgb += emissive * pow(fog, 0.35);
            finalColor = vec4(rgb, base.a);
        }
        """;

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
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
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
