using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Draws the render system's view through raylib: each enabled camera in depth order, the draw list's
/// opaque batches with the lit shader (one instanced draw per batch: every copy's transform, colour and
/// lights come from one instance buffer filled and uploaded once per camera), then decals, then blended
/// meshes and particles from far to near. Meshes skip raylib's DrawMesh and bind only what changes.
/// Main thread, inside BeginDrawing/EndDrawing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    // Projection stage: mirror Z so the left-handed world comes out right in OpenGL.
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly DrawList list = new();
    private readonly ShadowCasterList casters = new();
    private readonly RaylibViewTarget view = new();
    private readonly RaylibShadowMap shadowMap = new();
    private readonly RaylibBloom bloom = new();
    private readonly RaylibQuadStream quads = new();
    private InstanceData[] instances = new InstanceData[1024];
    private InstanceData[] casterInstances = new InstanceData[256];
    private int[] blendedInstance = new int[64];
    private uint instanceBuffer, casterBuffer;
    private int instanceBufferCapacity, casterBufferCapacity;
    private readonly Dictionary<int, RaylibLitProgram> litPrograms = new();
    private RaylibLitProgram? currentLit;
    private int framePass;
    private QualityPreset preset = QualityPreset.High;
    private Shader quad;
    private Shader depth;
    private Shader sky;
    private Shader panoramaShader;
    private QuadLocations quadLoc;
    private GradeLocations quadGrade, skyGrade;
    private SkyLocations skyLoc;
    private PanoramaLocations panoLoc;
    private int depthViewProjection;
    private Matrix4x4 viewProjection;
    private Vector3 camRight, camUp;
    private Vector3 sunDir;
    private Vector3 sunColor;
    private Vector3 ambient, skyFill, viewFill, rimColor, viewPosition;
    private Vector4 fog;
    private GradeSettings grade = new();
    private readonly Vector4[] lightPositionRange = new Vector4[DrawList.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[DrawList.MaxLights];
    private readonly Vector4[] lightSpot = new Vector4[DrawList.MaxLights];
    private bool shadowsOn, detailTextures;
    private Matrix4x4 shadowMatrix;
    private bool loaded;

    /// <summary>
    /// Totals since the start of the latest Render, summed over its cameras.
    /// </summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void Load()
    {
        quad = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.QuadVertex, RaylibShaders.QuadFragment);
        depth = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.DepthVertex, RaylibShaders.DepthFragment);
        sky = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.SkyVertex, RaylibShaders.SkyFragment);
        panoramaShader = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.PanoramaVertex, RaylibShaders.PanoramaFragment);
        // The plainest and the fullest lit variants stand for the rest: a driver that takes them takes all.
        if (LitProgram(new LitVariant(true, false, false, false, false, 0, 0, false)) is null
            || LitProgram(new LitVariant(true, true, true, true, true, DrawList.LightsPerDraw, 4, true)) is null
            || !Raylib_cs.Raylib.IsShaderValid(quad) || !Raylib_cs.Raylib.IsShaderValid(depth) || !Raylib_cs.Raylib.IsShaderValid(sky)
            || !Raylib_cs.Raylib.IsShaderValid(panoramaShader))
            throw new InvalidOperationException("the lit shader did not compile on this GPU driver (OpenGL 3.3 is needed)");
        RaylibGl.Load();
        RenderSettings.GpuRenderer = RaylibGl.RendererName();
        RenderSettings.IsSoftwareRenderer = RenderSettings.NamesSoftwareRenderer(RenderSettings.GpuRenderer);
        quadLoc = new QuadLocations(quad);
        skyLoc = new SkyLocations(sky);
        panoLoc = new PanoramaLocations(panoramaShader);
        quadGrade = new GradeLocations(quad);
        skyGrade = new GradeLocations(sky);
        depthViewProjection = Loc(depth, "viewProjection");
        bloom.Load();
        quads.Load();
        EnsureInstanceBuffer(ref instanceBuffer, ref instanceBufferCapacity, instances.Length);
        EnsureInstanceBuffer(ref casterBuffer, ref casterBufferCapacity, casterInstances.Length);
        RaylibGpuCache.Open();
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        view.Dispose();
        shadowMap.Dispose();
        bloom.Dispose();
        quads.Dispose();
        RaylibGpuCache.Close();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        if (casterBuffer != 0) Rlgl.UnloadVertexBuffer(casterBuffer);
        instanceBuffer = casterBuffer = 0;
        instanceBufferCapacity = casterBufferCapacity = 0;
        foreach (var p in litPrograms.Values) p.Dispose();
        litPrograms.Clear();
        currentLit = null;
        Raylib_cs.Raylib.UnloadShader(quad);
        Raylib_cs.Raylib.UnloadShader(depth);
        Raylib_cs.Raylib.UnloadShader(sky);
        Raylib_cs.Raylib.UnloadShader(panoramaShader);
        if (panorama.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(panorama);
        panorama = default;
        panoramaSky = null;
    }

    /// <summary>Draws every enabled camera's view; without a camera, clears to the sky colour.</summary>
    public void Render(RenderSystem system)
    {
        DrawCalls = 0;
        Triangles = 0;
        RaylibGpuCache.Sweep();
        bool arrived = UploadPending(system);
        var cams = system.CamerasInDrawOrder();
        if (cams.Count == 0)
        {
            Raylib_cs.Raylib.ClearBackground(ToRl(system.Environment.SkyColor));
            return;
        }
        var preset = RenderSettings.Preset;
        this.preset = preset;
        detailTextures = preset.DetailTextures;
        CompileProgramsAhead(system, arrived);
        view.Begin(Screen.Width, Screen.Height, RenderSettings.Msaa, Math.Clamp(RenderSettings.RenderScale * preset.ViewScale, 0.5f, 1f));
        shadowsOn = false;
        RaylibPassTimes.Mark(RaylibPassTimes.Pass.Start);
        for (int i = 0; i < cams.Count; i++) RenderCamera(system, cams[i], preset, gun: i > 0);
        view.End();
        RaylibPassTimes.Mark(RaylibPassTimes.Pass.Resolve);
        var grade = system.Environment.Grade;
        if (preset.Bloom && grade.Bloom > 0f) DrawCalls += bloom.Apply(Screen.Width, Screen.Height, grade.BloomThreshold, grade.Bloom);
        RaylibPassTimes.Mark(RaylibPassTimes.Pass.Bloom);
    }

    /// <summary>Uploads what enabled or prepared renderers brought, before any of it is first drawn.</summary>
    private static bool UploadPending(RenderSystem system)
    {
        system.CollectUploads();
        var meshes = system.PendingMeshes;
        bool arrived = meshes.Count > 0 || system.PendingTextures.Count > 0;
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].NativeHandle is null) RaylibGpuCache.Mesh(meshes[i]);
        meshes.Clear();
        var textures = system.PendingTextures;
        for (int i = 0; i < textures.Count; i++) RaylibGpuCache.Texture(textures[i]);
        textures.Clear();
        return arrived;
    }

    // What the lit programs were last made ahead for: the quality's part of the variant and the place's vignette and sun.
    private int programsAheadFor = -1;

    /// <summary>
    /// Compiles every lit program the materials on hand may ask for at this quality, when new meshes or
    /// textures arrived (a scene loading its place and its prepared copies) or the quality changed, so that
    /// no frame of a fight stops to compile one (and allocates doing it).
    /// </summary>
    private void CompileProgramsAhead(RenderSystem system, bool arrived)
    {
        int budget = Math.Clamp(preset.LightsPerPixel, 0, DrawList.LightsPerDraw);
        bool sunShadows = preset.ShadowMapSize > 0 && system.Sun is { Intensity: > 0f } && RaylibGl.HasShadowCalls;
        int taps = sunShadows ? (preset.ShadowTaps > 1 ? 4 : 1) : 0;
        bool vignette = preset.Vignette && system.Environment.Grade.Vignette > 0f;
        bool detail = preset.DetailTextures;
        int stamp = budget | (taps << 4) | (vignette ? 256 : 0) | (detail ? 512 : 0);
        if (!arrived && stamp == programsAheadFor) return;
        programsAheadFor = stamp;
        // The material sides of a variant (lit, world-mapped, grime, rim) that the renderers on hand use.
        int seen = 0;
        for (int i = 0; i < system.RendererCount; i++)
        {
            var r = system.GetRenderer(i);
            int subMeshes = Math.Max(1, r.Materials.Length);
            for (int s = 0; s < subMeshes; s++)
            {
                seen |= 1 << MaterialSide(r.MaterialFor(s), detail);
            }
        }
        for (int side = 0; side < 16; side++)
        {
            if ((seen & (1 << side)) == 0) continue;
            bool lit = (side & 1) != 0;
            var basic = new LitVariant(lit, (side & 2) != 0, (side & 4) != 0, (side & 8) != 0, false, 0, lit ? taps : 0, vignette);
            LitProgram(basic);
            if (!lit) continue;
            LitProgram(basic with { IndexedLights = true, Lights = budget });
            for (int b = 0; b < LightBuckets.Length; b++)
                if (LightBuckets[b] > 0 && LightBuckets[b] <= budget) LitProgram(basic with { Lights = LightBuckets[b] });
            LitProgram(basic with { Lights = budget });
        }
    }

    private static int MaterialSide(Material m, bool detail) => (!m.Unlit ? 1 : 0) | (m.Mapping == TextureMapping.World ? 2 : 0)
        | (m.Detail is not null && detail && m.DetailStrength > 0f ? 4 : 0) | (!m.Unlit && m.Rim > 0f ? 8 : 0);

    // A single copy's lights are unrolled in its program; counts are rounded up to these (the spare ones
    // have no colour) so that a handful of programs serves every draw.
    private static readonly int[] LightBuckets = [0, 1, 2, 4, 6, 8];

    private static int LightBucket(int lights, int budget)
    {
        for (int b = 0; b < LightBuckets.Length; b++)
            if (LightBuckets[b] >= lights) return Math.Min(LightBuckets[b], budget);
        return budget;
    }

    private void RenderCamera(RenderSystem system, Camera cam, QualityPreset preset, bool gun)
    {
        var env = system.Environment;
        // The key light's map is drawn once a frame, for the first camera that clears (the world's), and
        // every later camera (the held gun's) is shaded with it.
        if (cam.ClearFlags != CameraClearFlags.DepthOnly && !shadowsOn) RenderShadowMap(system, cam, preset);
        Mark(RaylibPassTimes.Pass.Shadows, gun);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                Raylib_cs.Raylib.ClearBackground(ToRl(env.Sky is { } s ? s.Horizon : env.SkyColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToRl(cam.ClearColor));
                break;
            case CameraClearFlags.DepthOnly:
                // Clearing with colour writes masked off clears depth alone.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        system.BuildDrawList(cam, list);

        var view = cam.WorldToCameraMatrix;
        var projection = GlPerspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);
        viewProjection = view * MirrorZ * projection;
        camRight = cam.Transform.Right;
        camUp = cam.Transform.Up;

        // BeginMode3D pushes raylib's matrices and turns depth testing on; ours replace its own.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * MirrorZ));

        SetFrameUniforms(system, env, list.ViewPosition, preset);
        FillInstances();
        DrawOpaque();
        Mark(RaylibPassTimes.Pass.Opaque, gun);
        if (cam.ClearFlags == CameraClearFlags.Sky && env.Sky is { } skySettings) DrawSky(cam, skySettings, system.Sun);
        Mark(RaylibPassTimes.Pass.Sky, gun);
        DrawBlobs();
        Mark(RaylibPassTimes.Pass.Contact, gun);
        DrawDecals();
        Mark(RaylibPassTimes.Pass.Decals, gun);
        DrawBlended();
        Mark(RaylibPassTimes.Pass.Blended, gun);
        DrawHalos();
        Mark(RaylibPassTimes.Pass.Halos, gun);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>With pass timing on, ends a pass of the world's camera or, for a later camera, of the held gun's.</summary>
    private static void Mark(RaylibPassTimes.Pass pass, bool gun)
    {
        if (!RaylibPassTimes.Enabled) return;
        Rlgl.DrawRenderBatchActive();
        RaylibPassTimes.Mark(gun ? RaylibPassTimes.Pass.Gun : pass);
    }

    /// <summary>OpenGL's perspective matrix (view looks along −Z, depth to [−1, 1]) in row-vector form.</summary>
    internal static Matrix4x4 GlPerspective(float fovYDegrees, float aspect, float near, float far)
    {
        // Scale for the vertical half angle: 90 degrees gives 1, 60 gives about 1.73. For depth,
        // take near = 1 and far = 3: the z terms become -2 and -3, so z = -1 gives (2 - 3) / 1 =
        // -1 and z = -3 gives (6 - 3) / 3 = 1.
        float f = 1f / MathF.Tan(fovYDegrees * Mathx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The full world-to-clip transform the renderer uses for a camera (row-vector form).</summary>
    internal static Matrix4x4 WorldToClip(Camera cam)
        => cam.WorldToCameraMatrix * MirrorZ * GlPerspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);

    // ---------------- uniforms shared by the frame ----------------

    private void SetFrameUniforms(RenderSystem system, RenderEnvironment env, Vector3 viewPos, QualityPreset preset)
    {
        var sun = system.Sun;
        sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0, -1, 0);
        sunColor = sun != null ? ToVec3(sun.Color) * sun.Intensity : Vector3.Zero;
        ambient = ToVec3(env.AmbientColor);
        var lighting = env.Lighting;
        skyFill = ToVec3(lighting.SkyFill);
        viewFill = ToVec3(lighting.ViewFill);
        rimColor = ToVec3(lighting.RimColor);
        viewPosition = viewPos;
        grade = env.Grade;
        shadowStrength = lighting.ShadowStrength;

        // The fog meets the sky at the horizon.
        var fogColor = env.Sky is { } s ? s.Horizon : env.FogColor;
        fog = new Vector4(fogColor.R, fogColor.G, fogColor.B, env.Fog ? env.FogDensity : 0f);
        int lightCount = list.LightCount;
        for (int i = 0; i < lightCount; i++)
        {
            var l = list.Light(i);
            lightPositionRange[i] = new Vector4(l.Transform.Position, l.Range);
            float inner = 1f, outer = -2f;
            if (l.Type == LightType.Spot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad;
                outer = MathF.Cos(half);
                inner = MathF.Cos(half * (1f - Math.Clamp(l.SpotSoftness, 0.02f, 1f)));
            }
            lightColor[i] = new Vector4(ToVec3(l.Color) * l.Intensity, inner);
            lightSpot[i] = new Vector4(l.Type == LightType.Spot ? Vector3.Normalize(l.Transform.Forward) : Vector3.UnitY, outer);
        }

        // Every lit program takes this pass's shared values the first time it draws in it.
        framePass++;
        currentLit = null;
        Rlgl.ActiveTextureSlot(RaylibShaders.ShadowUnit);
        Rlgl.EnableTexture(shadowsOn ? shadowTexture : RaylibGpuCache.WhiteTexture.Id);
        Rlgl.ActiveTextureSlot(0);

        Rlgl.EnableShader(quad.Id);
        SetVec3(quadLoc.ViewPos, viewPos);
        var fogValue = fog;
        Rlgl.SetUniform(quadLoc.Fog, &fogValue, (int)ShaderUniformDataType.Vec4, 1);
        SetGrade(quadGrade, env.Grade, preset);
        Rlgl.DisableShader();
    }

    private float shadowStrength;
    private static int CountLights(ulong lights)
    {
        int n = 0;
        while (n < DrawList.LightsPerDraw && ((lights >> (8 * n)) & 0xFF) != 0xFF) n++;
        return n;
    }

    /// <summary>
    /// The lit program for a material in this pass, compiled the first time it is asked for. A batch of many
    /// copies looks its lights up per copy; a single copy gets its own few lights as uniforms, unrolled.
    /// </summary>
    private RaylibLitProgram? LitProgramFor(Material m, bool manyCopies, ulong lights)
    {
        bool lit = !m.Unlit;
        int budget = Math.Clamp(preset.LightsPerPixel, 0, DrawList.LightsPerDraw);
        bool indexed = lit && manyCopies && list.LightCount > 0;
        int count = !lit || list.LightCount == 0 ? 0 : indexed ? budget : LightBucket(CountLights(lights), budget);
        var variant = new LitVariant(
            Lit: lit,
            WorldUv: m.Mapping == TextureMapping.World,
            Detail: m.Detail is not null && detailTextures && m.DetailStrength > 0f,
            Rim: lit && m.Rim > 0f,
            IndexedLights: indexed,
            Lights: count,
            ShadowTaps: lit && shadowsOn ? (preset.ShadowTaps > 1 ? 4 : 1) : 0,
            Vignette: preset.Vignette && grade.Vignette > 0f);
        return LitProgram(variant);
    }

    private RaylibLitProgram? LitProgram(LitVariant variant)
    {
        int key = variant.Key;
        if (litPrograms.TryGetValue(key, out var p)) return p;
        p = RaylibLitProgram.Compile(variant);
        var plainest = new LitVariant(true, false, false, false, false, 0, 0, false);
        if (p is null && variant != plainest)
        {
            // The plainest lit program stands in (checked at load), so one refused variant draws plainer, not black.
            Log.Warning($"A lit shader variant did not compile on this driver ({variant}); drawing it plainer.");
            p = LitProgram(plainest);
        }
        if (p is not null) litPrograms[key] = p;
        return p;
    }

    /// <summary>Makes <paramref name="p"/> the bound program, giving it this pass's shared values first if it has not got them.</summary>
    private void BindLit(RaylibLitProgram p)
    {
        Rlgl.EnableShader(p.Shader.Id);
        if (ReferenceEquals(currentLit, p) && p.FramePass == framePass) return;
        currentLit = p;
        currentKey = -1;
        if (p.FramePass == framePass) return;
        p.FramePass = framePass;
        Rlgl.SetUniformMatrix(p.ViewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(p.Ambient, ambient);
        SetVec3(p.SkyFill, skyFill);
        SetVec3(p.ViewFill, viewFill);
        SetVec3(p.RimColor, rimColor);
        SetVec3(p.SunDirection, sunDir);
        SetVec3(p.SunColor, sunColor);
        int lightCount = list.LightCount;
        if (lightCount > 0 && p.LightPositionRange >= 0)
        {
            fixed (Vector4* pr = lightPositionRange) Rlgl.SetUniform(p.LightPositionRange, pr, (int)ShaderUniformDataType.Vec4, lightCount);
            fixed (Vector4* pc = lightColor) Rlgl.SetUniform(p.LightColor, pc, (int)ShaderUniformDataType.Vec4, lightCount);
            fixed (Vector4* ps = lightSpot) Rlgl.SetUniform(p.LightSpot, ps, (int)ShaderUniformDataType.Vec4, lightCount);
        }
        SetVec3(p.ViewPos, viewPosition);
        var f = fog;
        Rlgl.SetUniform(p.Fog, &f, (int)ShaderUniformDataType.Vec4, 1);
        SetInt(p.Texture0, RaylibShaders.AlbedoUnit);
        SetInt(p.Texture1, RaylibShaders.DetailUnit);
        SetInt(p.ShadowMap, RaylibShaders.ShadowUnit);
        if (p.Variant.ShadowTaps > 0)
        {
            var shadow = new Vector3(shadowMap.Size > 0 ? 0.5f / shadowMap.Size : 0f, shadowStrength, 0f);
            Rlgl.SetUniform(p.ShadowParams, &shadow, (int)ShaderUniformDataType.Vec3, 1);
            var fade = new Vector2(preset.ShadowDistance * 0.75f, preset.ShadowDistance);
            Rlgl.SetUniform(p.ShadowFade, &fade, (int)ShaderUniformDataType.Vec2, 1);
            Rlgl.SetUniformMatrix(p.ShadowMatrix, Matrix4x4.Transpose(shadowMatrix));
            float offset = shadowTexel * 1.5f;
            Rlgl.SetUniform(p.ShadowNormalOffset, &offset, (int)ShaderUniformDataType.Float, 1);
        }
        SetGrade(new GradeLocations(p.GradeA, p.GradeLift, p.GradeGain, p.ScreenSize), grade, preset);
    }

    private readonly Vector4[] drawLights = new Vector4[3 * DrawList.LightsPerDraw];

    /// <summary>A single copy's own point lights, for a program that takes them as uniforms.</summary>
    private void SetDrawLights(RaylibLitProgram p, ulong lights)
    {
        int n = p.Variant.Lights;
        if (n == 0 || p.Variant.IndexedLights || p.DrawLightPositionRange < 0) return;
        if (p.DrawLightsPass == framePass && p.DrawLights == lights) return;
        p.DrawLightsPass = framePass;
        p.DrawLights = lights;
        for (int k = 0; k < n; k++)
        {
            int index = (int)((lights >> (8 * k)) & 0xFF);
            if (index == 0xFF || index >= list.LightCount)
            {
                drawLights[k] = new Vector4(0f, -1e6f, 0f, 1f);
                drawLights[n + k] = Vector4.Zero;
                drawLights[2 * n + k] = new Vector4(0f, 1f, 0f, -2f);
                continue;
            }
            drawLights[k] = lightPositionRange[index];
            drawLights[n + k] = lightColor[index];
            drawLights[2 * n + k] = lightSpot[index];
        }
        fixed (Vector4* d = drawLights)
        {
            Rlgl.SetUniform(p.DrawLightPositionRange, d, (int)ShaderUniformDataType.Vec4, n);
            Rlgl.SetUniform(p.DrawLightColor, d + n, (int)ShaderUniformDataType.Vec4, n);
            Rlgl.SetUniform(p.DrawLightSpot, d + 2 * n, (int)ShaderUniformDataType.Vec4, n);
        }
    }

    /// <summary>Exposure (the place's × the player's brightness), grade and vignette, for a shader that ends in <c>finish</c>.</summary>
    private void SetGrade(in GradeLocations loc, GradeSettings g, QualityPreset preset)
    {
        var a = new Vector4(g.Exposure * RenderSettings.Brightness, g.Saturation, g.Contrast, preset.Vignette ? g.Vignette : 0f);
        Rlgl.SetUniform(loc.A, &a, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(loc.Lift, ToVec3(g.Lift));
        SetVec3(loc.Gain, ToVec3(g.Gain));
        var size = new Vector2(view.ViewWidth, view.ViewHeight);
        Rlgl.SetUniform(loc.Screen, &size, (int)ShaderUniformDataType.Vec2, 1);
    }

    // ---------------- the key light's shadow map ----------------

    // The place's map is drawn again once the viewer has moved half this far (its box reaches this much further out).
    private const float CacheSlack = 4f;
    private bool cachedValid;
    private int cachedSize, cachedStatic;
    private float cachedDistance;
    private Quaternion cachedRotation;
    private Vector3 cachedAt;
    private ShadowView cachedView;
    private float shadowTexel;
    private uint shadowTexture;

    /// <summary>
    /// The key light's map for this frame. The place's casters go into a map that is kept while the view
    /// stays within reach of where it was drawn; where moving things cast too (high), they are drawn each
    /// frame over a copy of it, so what stands still is not drawn again for them.
    /// </summary>
    private void RenderShadowMap(RenderSystem system, Camera cam, QualityPreset preset)
    {
        shadowMatrix = Matrix4x4.Identity;
        var sun = system.Sun;
        if (preset.ShadowMapSize <= 0 || sun == null || sun.Intensity <= 0f || !RaylibGl.HasShadowCalls) return;
        int size = preset.ShadowMapSize;
        bool moving = preset.DynamicShadows;
        // Without a copy on the driver's side every caster goes in every frame, as one map.
        bool copy = moving && RaylibGl.HasCopyImage;
        if (!shadowMap.Ensure(size, working: copy)) return;
        var rotation = sun.Transform.Rotation;
        var at = cam.Transform.Position;
        float distance = preset.ShadowDistance;
        if (moving && !copy)
        {
            var all = ShadowView.Fit(cam, rotation, distance, size);
            system.BuildShadowCasters(cam, all, casters, distance, ShadowCasters.All);
            DrawCasters(all, place: true);
            UseShadowView(all, shadowMap.PlaceTexture);
            cachedValid = false;
            return;
        }
        if (!cachedValid || cachedSize != size || cachedStatic != system.StaticVersion || cachedRotation != rotation || cachedDistance != distance
            || Vector3.DistanceSquared(cachedAt, at) >= CacheSlack * CacheSlack * 0.25f)
        {
            var fit = ShadowView.Fit(cam, rotation, distance + CacheSlack, size);
            system.BuildShadowCasters(cam, fit, casters, distance + CacheSlack, ShadowCasters.Place);
            DrawCasters(fit, place: true);
            cachedValid = true;
            cachedSize = size;
            cachedStatic = system.StaticVersion;
            cachedRotation = rotation;
            cachedDistance = distance;
            cachedAt = at;
            cachedView = fit;
        }
        UseShadowView(cachedView, shadowMap.PlaceTexture);
        if (!copy) return;
        system.BuildShadowCasters(cam, cachedView, casters, distance, ShadowCasters.Moving);
        if (casters.Count == 0) return;
        DrawCasters(cachedView, place: false);
        shadowTexture = shadowMap.WorkingTexture;
    }

    private void UseShadowView(in ShadowView fit, uint texture)
    {
        shadowMatrix = fit.WorldToTexture;
        shadowTexel = fit.TexelSize;
        shadowTexture = texture;
        shadowsOn = true;
    }

    /// <summary>Draws the caster list into the place's map (cleared first) or over the working copy of it.</summary>
    private void DrawCasters(in ShadowView fit, bool place)
    {
        // Instance data for every caster, in batch order.
        // Sized to what the list has room for, which grows ahead of a crowd.
        if (casters.Capacity > casterInstances.Length) Array.Resize(ref casterInstances, casters.Capacity);
        for (int i = 0; i < casters.Count; i++)
        {
            ref readonly var item = ref casters.Item(i);
            casterInstances[i].Transform = item.Renderer!.InstanceMatrices;
        }
        if (casters.Count > 0)
        {
            EnsureInstanceBuffer(ref casterBuffer, ref casterBufferCapacity, casters.Count);
            Upload(casterBuffer, casterInstances, casters.Count);
        }

        if (place) shadowMap.BeginPlace();
        else shadowMap.BeginWorking();
        Rlgl.EnableShader(depth.Id);
        Rlgl.SetUniformMatrix(depthViewProjection, Matrix4x4.Transpose(fit.WorldToClip));
        // Back faces into the map: lit faces do not shadow themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (int b = 0; b < casters.BatchCount; b++)
        {
            var batch = casters.Batch(b);
            ref readonly var item = ref casters.Item(batch.Start);
            if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            DrawInstances(casterBuffer, item.Mesh!, item.SubMesh, batch.Start, batch.Count, positionsOnly: true);
        }
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        shadowMap.End();
        view.Bind();
    }

    // ---------------- sky ----------------

    /// <summary>The place's sky over every pixel nothing was drawn on: a full-screen triangle at the far plane, one lookup in its panorama.</summary>
    private void DrawSky(Camera cam, SkySettings s, Light? sun)
    {
        var moonDir = sun != null ? -Vector3.Normalize(sun.Transform.Forward) : Vector3.UnitY;
        if (moonDir.Y < 0.05f) moonDir = Vector3.Normalize(new Vector3(moonDir.X, 0.05f, moonDir.Z));
        if (!ReferenceEquals(s, panoramaSky) || moonDir != panoramaMoon || panorama.Id == 0)
        {
            MakePanorama(s, moonDir);
            view.Bind();
        }
        Rlgl.DrawRenderBatchActive();
        float tanY = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * cam.Aspect;
        Rlgl.EnableShader(sky.Id);
        SetVec3(skyLoc.Forward, cam.Transform.Forward);
        SetVec3(skyLoc.Right, cam.Transform.Right * tanX);
        SetVec3(skyLoc.Up, cam.Transform.Up * tanY);
        SetVec3(skyLoc.Horizon, ToVec3(s.Horizon));
        SetVec3(skyLoc.MoonDirection, moonDir);
        SetVec3(skyLoc.CloudColor, ToVec3(s.CloudColor));
        SetFloat(skyLoc.CloudDrift, (float)(Time.UnscaledTimeExact * s.CloudSpeed % 1.0));
        SetGrade(skyGrade, RenderSettings.Grade, RenderSettings.Preset);
        Rlgl.DisableShader();

        Rlgl.DisableDepthMask();
        RaylibGl.DepthFunc(RaylibGl.Lequal);
        Rlgl.EnableShader(sky.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(panorama.Texture.Id);
        quads.FullScreenTriangle();
        quads.Draw();
        Rlgl.DisableShader();
        RaylibGl.DepthFunc(RaylibGl.Less);
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private RenderTexture2D panorama;
    private SkySettings? panoramaSky;
    private Vector3 panoramaMoon;

    /// <summary>Paints the whole sky once (gradient, stars, moon, clouds, skyline) into a panorama the frames then look up.</summary>
    private void MakePanorama(SkySettings s, Vector3 moonDir)
    {
        const int width = 4096, height = 1024;
        if (panorama.Id == 0)
        {
            panorama = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(panorama.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(panorama.Texture, TextureWrap.Repeat);
        }
        panoramaSky = s;
        panoramaMoon = moonDir;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(panorama.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(panoramaShader.Id);
        SetVec3(panoLoc.Zenith, ToVec3(s.Zenith));
        SetVec3(panoLoc.Horizon, ToVec3(s.Horizon));
        SetFloat(panoLoc.GradientPower, s.GradientPower);
        SetVec3(panoLoc.MoonDirection, moonDir);
        var moon = new Vector4(ToVec3(s.MoonColor), s.MoonSize > 0f ? MathF.Cos(s.MoonSize * 0.5f * Mathx.Deg2Rad) : 2f);
        Rlgl.SetUniform(panoLoc.MoonColorSize, &moon, (int)ShaderUniformDataType.Vec4, 1);
        SetFloat(panoLoc.MoonGlow, s.MoonGlow);
        var clouds = new Vector4(ToVec3(s.CloudColor), s.Clouds);
        Rlgl.SetUniform(panoLoc.CloudColorCover, &clouds, (int)ShaderUniformDataType.Vec4, 1);
        SetFloat(panoLoc.Stars, s.Stars);
        var skyline = new Vector4((int)s.Skyline, MathF.Tan(Math.Clamp(s.SkylineHeight, 0f, 45f) * Mathx.Deg2Rad), s.Seed % 1000, 0f);
        Rlgl.SetUniform(panoLoc.Skyline, &skyline, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(panoLoc.SkylineColor, ToVec3(s.SkylineColor));
        SetVec3(panoLoc.SkylineLights, ToVec3(s.SkylineLights));
        Rlgl.DisableShader();
        Rlgl.SetShader(panoramaShader.Id, panoramaShader.Locs);
        // The alpha is data (cloud cover), not opacity: written as it is.
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.DisableFramebuffer();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    // ---------------- meshes ----------------

    /// <summary>One copy's data in the instance buffer, in the layout the lit shader's instance attributes read.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct InstanceData
    {
        public InstanceTransform Transform;
        public uint Color;
        public ulong Lights;
    }

    /// <summary>Writes every opaque batch's copies, then each blended mesh, into the instance buffer and uploads it once.</summary>
    private void FillInstances()
    {
        int meshBlended = 0;
        for (int i = 0; i < list.BlendedCount; i++)
            if (list.Blended(i).Particles is null) meshBlended++;
        // Sized to what the list has room for, which grows ahead of a crowd (and its blood) coming into view.
        int needed = Math.Max(list.OpaqueCount + meshBlended, list.OpaqueCapacity + list.BlendedCapacity);
        if (needed > instances.Length) Array.Resize(ref instances, Math.Max(needed, instances.Length * 2));
        int blendedNeeded = Math.Max(list.BlendedCount, list.BlendedCapacity);
        if (blendedNeeded > blendedInstance.Length) Array.Resize(ref blendedInstance, Math.Max(blendedNeeded, blendedInstance.Length * 2));

        int n = 0;
        for (int b = 0; b < list.BatchCount; b++)
        {
            var batch = list.Batch(b);
            for (int i = batch.Start; i < batch.Start + batch.Count; i++) Write(ref instances[n++], list.Opaque(i));
        }
        for (int i = 0; i < list.BlendedCount; i++)
        {
            ref readonly var item = ref list.Blended(i);
            if (item.Particles is not null) continue;
            blendedInstance[i] = n;
            Write(ref instances[n++], item);
        }
        if (n == 0) return;
        EnsureInstanceBuffer(ref instanceBuffer, ref instanceBufferCapacity, n);
        Upload(instanceBuffer, instances, n);
    }

    /// <summary>
    /// Expects an item with a renderer; particle items are filtered out by the caller.
    /// </summary>
    private static void Write(ref InstanceData d, in DrawItem item)
    {
        d.Transform = item.Renderer!.InstanceMatrices;
        var (r, g, b, a) = item.Material.Color.ToBytes();
        // Red goes in the lowest byte, so on a little-endian machine memory holds R, G, B, A, the
        // order in which the colour attribute reads its four bytes. For example (255, 128, 0, 255)
        // becomes 0xFF0080FF.
        d.Color = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
        d.Lights = item.Lights;
    }

    /// <summary>
    /// New storage for an instance buffer's contents rather than an update in place: a software renderer
    /// would otherwise wait for every queued draw that reads the buffer (the world's, before the held gun's).
    /// </summary>
    private static void Upload(uint buffer, InstanceData[] data, int count)
    {
        fixed (InstanceData* p = data)
        {
            if (!RaylibGl.HasBufferData)
            {
                Rlgl.UpdateVertexBuffer(buffer, p, count * sizeof(InstanceData), 0);
                return;
            }
            Rlgl.EnableVertexBuffer(buffer);
            RaylibGl.RespecifyArrayBuffer(p, count * sizeof(InstanceData));
            Rlgl.DisableVertexBuffer();
        }
    }

    private static void EnsureInstanceBuffer(ref uint buffer, ref int capacity, int count)
    {
        if (count <= capacity && buffer != 0) return;
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        capacity = Math.Max(count, capacity * 2);
        buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(InstanceData), true);
        // A new buffer may take a freed one's name: what a mesh's instance attributes point at is stale.
        instanceGeneration++;
    }

    // Bumped whenever an instance buffer is made, so a mesh part's record of where its instance attributes point expires.
    private static int instanceGeneration = 1;

    private int currentKey = -1;

    private void DrawOpaque()
    {
        if (list.BatchCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        currentLit = null;
        int first = 0;
        for (int b = 0; b < list.BatchCount; b++)
        {
            var batch = list.Batch(b);
            ref readonly var item = ref list.Opaque(batch.Start);
            UseMaterial(item.Material, batch.Count > 1, item.Lights);
            DrawInstances(instanceBuffer, item.Mesh!, item.SubMesh, first, batch.Count);
            first += batch.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        currentLit = null;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Binds the program a material draws with and sets the material (when it changed) and the draw's lights.</summary>
    private bool UseMaterial(Material m, bool manyCopies, ulong lights)
    {
        var p = LitProgramFor(m, manyCopies, lights);
        if (p is null) return false;
        BindLit(p);
        if (m.BatchKey != currentKey)
        {
            currentKey = m.BatchKey;
            ApplyMaterial(p, m);
        }
        SetDrawLights(p, lights);
        return true;
    }

    private void DrawBlended()
    {
        if (list.BlendedCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool inShader = false;
        for (int i = 0; i < list.BlendedCount; i++)
        {
            ref readonly var item = ref list.Blended(i);
            if (item.Particles is not null)
            {
                if (inShader)
                {
                    Rlgl.DisableVertexArray();
                    Rlgl.DisableShader();
                    inShader = false;
                }
                DrawParticles(item.Particles);
                continue;
            }
            // Changing the blend mode flushes raylib's batch, which unbinds any shader: set it first.
            Rlgl.SetBlendMode(item.Material.Additive ? RlBlend.Additive : RlBlend.Alpha);
            if (!inShader)
            {
                Rlgl.DrawRenderBatchActive();
                inShader = true;
            }
            currentLit = null;
            if (UseMaterial(item.Material, manyCopies: false, item.Lights))
                DrawInstances(instanceBuffer, item.Mesh!, item.SubMesh, blendedInstance[i], 1);
        }
        if (inShader)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Everything a material sets but its colour, which each copy carries.</summary>
    private void ApplyMaterial(RaylibLitProgram p, Material m)
    {
        SetVec3(p.Emissive, ToVec3(m.Emissive));
        SetFloat(p.FogToColor, m.Additive ? 0f : 1f);
        SetFloat(p.Rim, m.Rim);
        var uv = m.TextureScale;
        Rlgl.SetUniform(p.UvScale, &uv, (int)ShaderUniformDataType.Vec2, 1);
        if (p.Variant.Detail)
        {
            var detail = new Vector3(m.DetailScale, m.DetailStrength);
            Rlgl.SetUniform(p.DetailScaleStrength, &detail, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.ActiveTextureSlot(RaylibShaders.DetailUnit);
            Rlgl.EnableTexture(RaylibGpuCache.Texture(m.Detail).Id);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(RaylibGpuCache.Texture(m.Texture).Id);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One draw of <paramref name="count"/> copies of a sub-mesh, their data from <paramref name="first"/> on in the instance buffer.</summary>
    private void DrawInstances(uint buffer, Engine.Mesh mesh, int subMesh, int first, int count, bool positionsOnly = false)
    {
        var gpu = RaylibGpuCache.Mesh(mesh);
        if ((uint)subMesh >= (uint)gpu.Parts.Length) return;
        ref readonly var part = ref gpu.Parts[subMesh];
        if (part.VaoId == 0) return;
        Rlgl.EnableVertexArray(part.VaoId);
        if (RaylibGl.HasBaseInstance)
        {
            // The instance attributes point at the start of the buffer and the draw says where its copies
            // begin: most draws then change no vertex state at all, which a software renderer revalidates
            // on every change.
            long source = ((long)instanceGeneration << 33) | ((long)buffer << 1) | (positionsOnly ? 1L : 0L);
            if (gpu.InstanceSources.Length != gpu.Parts.Length) gpu.InstanceSources = new long[gpu.Parts.Length];
            // A part pointed at the whole copy (colour and lights too) serves a positions-only draw as well.
            long full = source & ~1L;
            ref long now = ref gpu.InstanceSources[subMesh];
            if (now != source && now != full)
            {
                PointInstanceAttributes(buffer, 0, positionsOnly);
                now = source;
            }
            RaylibGl.DrawTrianglesInstanced(part.TriangleCount * 3, count, first);
        }
        else
        {
            PointInstanceAttributes(buffer, first, positionsOnly);
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        }
        DrawCalls++;
        Triangles += part.TriangleCount * count;
    }

    /// <summary>Points the bound vertex array's instance attributes at <paramref name="buffer"/> from copy <paramref name="first"/> on.</summary>
    private static void PointInstanceAttributes(uint buffer, int first, bool positionsOnly)
    {
        Rlgl.EnableVertexBuffer(buffer);
        int stride = sizeof(InstanceData), at = first * stride;
        Attribute(RaylibShaders.InstanceX, 4, GlFloat, false, stride, at);
        Attribute(RaylibShaders.InstanceY, 4, GlFloat, false, stride, at + 16);
        Attribute(RaylibShaders.InstanceZ, 4, GlFloat, false, stride, at + 32);
        if (positionsOnly) return;
        Attribute(RaylibShaders.InstanceColor, 4, GlUnsignedByte, true, stride, at + 48);
        Attribute(RaylibShaders.InstanceLights, 4, GlUnsignedByte, false, stride, at + 52);
        Attribute(RaylibShaders.InstanceLightsB, 4, GlUnsignedByte, false, stride, at + 56);
    }

    /// <summary>
    /// Works on the vertex array and vertex buffer bound at the moment, so both must be bound
    /// first. Divisor 1 steps the attribute once per copy instead of once per vertex.
    /// </summary>
    private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    // ---------------- decals and particles (raylib's batch) ----------------

    /// <summary>Contact shadows: soft dark discs on the ground, one draw for all of them.</summary>
    private void DrawBlobs()
    {
        if (list.BlobCount == 0) return;
        BeginQuads(additive: false, Textures.SoftDot);
        // With a shadow map the key light's own shadow does most of it: the disc only darkens the contact.
        float share = shadowsOn ? 0.5f : 1f;
        for (int i = 0; i < list.BlobCount; i++)
        {
            var b = list.Blob(i);
            var c = b.Centre;
            float r = b.WorldRadius;
            byte a = (byte)Math.Clamp((int)(b.Strength * share * 255f), 0, 255);
            quads.Quad(c + new Vector3(-r, 0, -r), c + new Vector3(-r, 0, r), c + new Vector3(r, 0, r), c + new Vector3(r, 0, -r), new RlColor((byte)0, (byte)0, (byte)0, a));
        }
        quads.Draw();
        EndQuads();
        DrawCalls++;
        Triangles += list.BlobCount * 2;
    }

    /// <summary>The quad shader on the stream, blended, not writing depth, both sides drawn.</summary>
    private void BeginQuads(bool additive, Engine.Texture2D? texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(additive ? RlBlend.Additive : RlBlend.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(quad.Id);
        SetFloat(quadLoc.FogToColor, additive ? 0f : 1f);
        Rlgl.SetUniformMatrix(quadLoc.Mvp, Matrix4x4.Transpose(viewProjection));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(RaylibGpuCache.Texture(texture).Id);
    }

    private static void EndQuads()
    {
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The soft glow round each lamp and flash: camera-facing additive discs that fade with fog, hidden behind walls.</summary>
    private void DrawHalos()
    {
        int n = list.LightCount;
        if (n == 0) return;
        var viewPos = list.ViewPosition;
        bool begun = false;
        for (int i = 0; i < n; i++)
        {
            var l = list.Light(i);
            if (l.Halo <= 0f || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            // A light at the eye (the held gun's own) would fill the view.
            if (Vector3.DistanceSquared(p, viewPos) < 1.5f * 1.5f) continue;
            if (!begun)
            {
                BeginQuads(additive: true, Textures.SoftDot);
                begun = true;
            }
            float strength = MathF.Min(l.Intensity, 3f) * l.Halo;
            float half = (0.2f + 0.03f * l.Range) * MathF.Sqrt(MathF.Min(l.Intensity, 4f) * 0.5f);
            var c = l.Color;
            var rc = ToRl(new Engine.Color(c.R * strength * 0.14f, c.G * strength * 0.14f, c.B * strength * 0.14f, 1f));
            var r = camRight * half;
            var u = camUp * half;
            quads.Quad(p - r + u, p - r - u, p + r - u, p + r + u, rc);
        }
        if (!begun) return;
        quads.Draw();
        EndQuads();
        DrawCalls++;
    }

    private void DrawDecals()
    {
        if (list.DecalCount == 0) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        Material? current = null;
        int draws = 0;
        for (int i = 0; i < list.DecalCount; i++)
        {
            var d = list.Decal(i);
            var m = d.Material ?? Material.Default;
            // Decals come grouped by material: one draw for each look.
            if (!ReferenceEquals(m, current))
            {
                if (current != null)
                {
                    quads.Draw();
                    EndQuads();
                }
                BeginQuads(m.Additive, m.Texture);
                current = m;
                draws++;
            }
            d.GetCorners(corners);
            var c = m.Color;
            var tint = new Vector3(c.R, c.G, c.B);
            if (!m.Unlit) tint *= LightAt(d.Transform.Position, d.Normal);
            tint += ToVec3(m.Emissive);
            quads.Quad(corners[0], corners[1], corners[2], corners[3], ToRl(new Engine.Color(tint.X, tint.Y, tint.Z, c.A)), flipV: true);
        }
        quads.Draw();
        EndQuads();
        DrawCalls += draws;
        Triangles += list.DecalCount * 2;
    }

    /// <summary>
    /// Draws one system as camera-facing quads. Called from DrawBlended, it relies on depth writes
    /// being off already and leaves culling disabled, which the next material or the end of that
    /// pass sets again.
    /// </summary>
    private void DrawParticles(ParticleSystem ps)
    {
        var m = ps.DrawMaterial;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        SetQuadFog(m.Additive);
        Rlgl.SetShader(quad.Id, quad.Locs);
        Rlgl.SetBlendMode(m.Additive ? RlBlend.Additive : RlBlend.Alpha);
        Rlgl.SetTexture(RaylibGpuCache.Texture(m.Texture).Id);

        var tint = m.Color;
        var lt = ps.OverLifetime;
        var endColor = lt.EndColor;
        float endSize = lt.EndSize;
        bool local = ps.Main.SimulationSpace == ParticleSimulationSpace.Local;
        // Applied to positions in local simulation space only; the transform's scale does not
        // change the size of the quads.
        var toWorld = ps.Transform.LocalToWorldMatrix;
        var right = camRight;
        var up = camUp;
        var p = ps.particles;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < ps.count; i++)
        {
            ref readonly var q = ref p[i];
            // Share of life passed, 0 at birth and 1 at the end, so Lifetime must be above zero.
            float t = q.Age / q.Lifetime;
            var pos = local ? Vector3.Transform(q.Position, toWorld) : q.Position;
            // EndSize is a factor on the starting size, not a size: Size 2 with EndSize 0.5 at t =
            // 0.5 gives 2 * 0.75 * 0.5 = 0.75 as half the edge.
            float half = q.Size * (1f + (endSize - 1f) * t) * 0.5f;
            var col = q.Color * tint;
            // The end colour is a factor too, blended in from 1. With an end alpha of 0, a quarter
            // of the way through life leaves 0.75 of the alpha.
            col = new Engine.Color(
                col.R * (1f + (endColor.R - 1f) * t),
                col.G * (1f + (endColor.G - 1f) * t),
                col.B * (1f + (endColor.B - 1f) * t),
                col.A * (1f + (endColor.A - 1f) * t));
            var rc = ToRl(col);
            float cs = MathF.Cos(q.Rotation), sn = MathF.Sin(q.Rotation);
            // Turns the camera's axes within their own plane, by radians, so the quad spins but
            // keeps facing the camera. At a quarter turn, r points along up and u along minus
            // right.
            var r = (right * cs + up * sn) * half;
            var u = (up * cs - right * sn) * half;
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Rlgl.TexCoord2f(0, 0); Vertex(pos - r + u);
            Rlgl.TexCoord2f(0, 1); Vertex(pos - r - u);
            Rlgl.TexCoord2f(1, 1); Vertex(pos + r - u);
            Rlgl.TexCoord2f(1, 0); Vertex(pos + r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(RlBlend.Alpha);
        DrawCalls++;
        Triangles += ps.count * 2;
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Flushes first, so that quads queued earlier are drawn with the old value: the batch reads
    /// the uniform when it is drawn, not when a quad is added.
    /// </summary>
    private void SetQuadFog(bool additive)
    {
        float fogToColor = additive ? 0f : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(quad.Id);
        Rlgl.SetUniform(quadLoc.FogToColor, &fogToColor, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>The lit shader's lighting at a point, for decals drawn through the batch.</summary>
    private Vector3 LightAt(Vector3 position, Vector3 normal)
    {
        var light = ambient + skyFill * (0.55f + 0.45f * normal.Y) + viewFill * 0.5f + sunColor * MathF.Max(Vector3.Dot(normal, -sunDir), 0f);
        for (int i = 0; i < list.LightCount; i++)
        {
            var l = list.Light(i);
            var d = l.Transform.Position - position;
            float dist = d.Length();
            float att = Mathx.Clamp01(1f - dist * dist / (l.Range * l.Range));
            light += ToVec3(l.Color) * l.Intensity * (att * att) * MathF.Max(Vector3.Dot(normal, d / MathF.Max(dist, 1e-4f)), 0f);
        }
        return light;
    }

    // ---------------- helpers ----------------

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static Vector3 ToVec3(Engine.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private readonly struct GradeLocations
    {
        public readonly int A, Lift, Gain, Screen;

        public GradeLocations(int a, int lift, int gain, int screen)
        {
            A = a;
            Lift = lift;
            Gain = gain;
            Screen = screen;
        }

        public GradeLocations(Shader s)
        {
            A = Loc(s, "gradeA");
            Lift = Loc(s, "gradeLift");
            Gain = Loc(s, "gradeGain");
            Screen = Loc(s, "screenSize");
        }
    }

    private readonly struct SkyLocations
    {
        public readonly int Forward, Right, Up, Horizon, MoonDirection, CloudColor, CloudDrift;

        public SkyLocations(Shader s)
        {
            Forward = Loc(s, "camForward");
            Right = Loc(s, "camRight");
            Up = Loc(s, "camUp");
            Horizon = Loc(s, "horizon");
            MoonDirection = Loc(s, "moonDirection");
            CloudColor = Loc(s, "cloudColor");
            CloudDrift = Loc(s, "cloudDrift");
        }
    }

    private readonly struct QuadLocations
    {
        public readonly int ViewPos, Fog, FogToColor, Mvp;

        public QuadLocations(Shader s)
        {
            Mvp = Loc(s, "mvp");
            ViewPos = Loc(s, "viewPos");
            Fog = Loc(s, "fogColorDensity");
            FogToColor = Loc(s, "fogToColor");
        }
    }

    private readonly struct PanoramaLocations
    {
        public readonly int Zenith, Horizon, GradientPower, MoonDirection, MoonColorSize, MoonGlow, CloudColorCover, Stars;
        public readonly int Skyline, SkylineColor, SkylineLights;

        public PanoramaLocations(Shader s)
        {
            Zenith = Loc(s, "zenith");
            Horizon = Loc(s, "horizon");
            GradientPower = Loc(s, "gradientPower");
            MoonDirection = Loc(s, "moonDirection");
            MoonColorSize = Loc(s, "moonColorSize");
            MoonGlow = Loc(s, "moonGlow");
            CloudColorCover = Loc(s, "cloudColorCover");
            Stars = Loc(s, "stars");
            Skyline = Loc(s, "skylineKindHeight");
            SkylineColor = Loc(s, "skylineColor");
            SkylineLights = Loc(s, "skylineLights");
        }
    }

    /// <summary>
    /// Gives -1 for a name the linked shader does not have, including a uniform the compiler
    /// dropped as unused. OpenGL ignores writes to -1, so a mistyped name shows up as a missing
    /// effect, not as an error.
    /// </summary>
    private static int Loc(Shader s, string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);

    internal static RlTexture White => RaylibGpuCache.WhiteTexture;
}
