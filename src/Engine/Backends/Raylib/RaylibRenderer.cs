using System.Numerics;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Draws the render system's view through raylib: each enabled camera in depth order, opaque
/// sub-meshes grouped by material with the lit shader, then decals, then blended meshes and particles
/// from far to near. Opaque and blended meshes skip raylib's DrawMesh and bind only what changes.
/// Main thread, inside BeginDrawing/EndDrawing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    // Projection stage: mirror Z so the left-handed world comes out right in OpenGL.
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly DrawList list = new();
    private readonly Light[] pointLights = new Light[RenderSystem.MaxPointLights];
    private Shader lit;
    private Shader quad;
    private LitLocations litLoc;
    private QuadLocations quadLoc;
    private Matrix4x4 viewProjection;
    private Vector3 camRight, camUp;
    private int pointCount;
    private Vector3 sunDir;
    private Vector3 sunColor;
    private Vector3 ambient;
    private bool loaded;

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void Load()
    {
        lit = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        quad = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.QuadVertex, RaylibShaders.QuadFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(lit) || !Raylib_cs.Raylib.IsShaderValid(quad))
            throw new InvalidOperationException("the lit shader did not compile on this GPU driver (OpenGL 3.3 is needed)");
        litLoc = new LitLocations(lit);
        quadLoc = new QuadLocations(quad);
        RaylibGpuCache.Open();
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        RaylibGpuCache.Close();
        Raylib_cs.Raylib.UnloadShader(lit);
        Raylib_cs.Raylib.UnloadShader(quad);
    }

    /// <summary>Draws every enabled camera's view; without a camera, clears to the sky colour.</summary>
    public void Render(RenderSystem system)
    {
        DrawCalls = 0;
        Triangles = 0;
        RaylibGpuCache.Sweep();
        var cams = system.CamerasInDrawOrder();
        if (cams.Count == 0)
        {
            Raylib_cs.Raylib.ClearBackground(ToRl(system.Environment.SkyColor));
            return;
        }
        for (int i = 0; i < cams.Count; i++) RenderCamera(system, cams[i]);
    }

    private void RenderCamera(RenderSystem system, Camera cam)
    {
        var env = system.Environment;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                Raylib_cs.Raylib.ClearBackground(ToRl(env.SkyColor));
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

        SetFrameUniforms(system, env, list.ViewPosition);
        DrawOpaque();
        DrawDecals();
        DrawBlended();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>OpenGL's perspective matrix (view looks along −Z, depth to [−1, 1]) in row-vector form.</summary>
    internal static Matrix4x4 GlPerspective(float fovYDegrees, float aspect, float near, float far)
    {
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

    private void SetFrameUniforms(RenderSystem system, RenderEnvironment env, Vector3 viewPos)
    {
        var sun = system.Sun;
        sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0, -1, 0);
        sunColor = sun != null ? ToVec3(sun.Color) * sun.Intensity : Vector3.Zero;
        ambient = ToVec3(env.AmbientColor);
        pointCount = system.SelectPointLights(viewPos, pointLights);

        var fog = new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, env.Fog ? env.FogDensity : 0f);
        Vector4* pr = stackalloc Vector4[RenderSystem.MaxPointLights];
        Vector3* pc = stackalloc Vector3[RenderSystem.MaxPointLights];
        for (int i = 0; i < pointCount; i++)
        {
            var l = pointLights[i];
            var p = l.Transform.Position;
            pr[i] = new Vector4(p, l.Range);
            pc[i] = ToVec3(l.Color) * l.Intensity;
        }

        Rlgl.EnableShader(lit.Id);
        SetVec3(litLoc.Ambient, ambient);
        SetVec3(litLoc.SunDirection, sunDir);
        SetVec3(litLoc.SunColor, sunColor);
        int count = pointCount;
        Rlgl.SetUniform(litLoc.PointCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (pointCount > 0)
        {
            Rlgl.SetUniform(litLoc.PointPositionRange, pr, (int)ShaderUniformDataType.Vec4, pointCount);
            Rlgl.SetUniform(litLoc.PointColor, pc, (int)ShaderUniformDataType.Vec3, pointCount);
        }
        SetVec3(litLoc.ViewPos, viewPos);
        Rlgl.SetUniform(litLoc.Fog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(litLoc.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);

        Rlgl.EnableShader(quad.Id);
        SetVec3(quadLoc.ViewPos, viewPos);
        Rlgl.SetUniform(quadLoc.Fog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DisableShader();
    }

    // ---------------- meshes ----------------

    private void DrawOpaque()
    {
        if (list.OpaqueCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        Material? current = null;
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref readonly var item = ref list.Opaque(i);
            if (!ReferenceEquals(item.Material, current))
            {
                current = item.Material;
                ApplyMaterial(current);
            }
            DrawSubMesh(item.Renderer!, item.SubMesh);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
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
            Rlgl.EnableShader(lit.Id);
            ApplyMaterial(item.Material);
            DrawSubMesh(item.Renderer!, item.SubMesh);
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

    private void ApplyMaterial(Material m)
    {
        var c = m.Color;
        var col = new Vector4(c.R, c.G, c.B, c.A);
        Rlgl.SetUniform(litLoc.ColDiffuse, &col, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(litLoc.Emissive, ToVec3(m.Emissive));
        float unlit = m.Unlit ? 1f : 0f;
        Rlgl.SetUniform(litLoc.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        float fogToColor = m.Additive ? 0f : 1f;
        Rlgl.SetUniform(litLoc.FogToColor, &fogToColor, (int)ShaderUniformDataType.Float, 1);
        var uv = m.TextureScale;
        Rlgl.SetUniform(litLoc.UvScale, &uv, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(RaylibGpuCache.Texture(m.Texture).Id);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    private void DrawSubMesh(MeshRenderer r, int subMesh)
    {
        var gpu = RaylibGpuCache.Mesh(r.Mesh!);
        if ((uint)subMesh >= (uint)gpu.Parts.Length) return;
        ref readonly var part = ref gpu.Parts[subMesh];
        if (part.VaoId == 0) return;
        ref readonly var shaderMatrices = ref r.ShaderMatrices;
        Rlgl.SetUniformMatrix(litLoc.Mvp, Matrix4x4.Transpose(shaderMatrices.Model * viewProjection));
        Rlgl.SetUniformMatrix(litLoc.MatModel, shaderMatrices.ModelColumns);
        Rlgl.SetUniformMatrix(litLoc.MatNormal, shaderMatrices.NormalColumns);
        Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    // ---------------- decals and particles (raylib's batch) ----------------

    private void DrawDecals()
    {
        if (list.DecalCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetShader(quad.Id, quad.Locs);
        Span<Vector3> corners = stackalloc Vector3[4];
        int fogMode = -1;
        for (int i = 0; i < list.DecalCount; i++)
        {
            var d = list.Decal(i);
            var m = d.Material ?? Material.Default;
            int mode = m.Additive ? 1 : 0;
            if (mode != fogMode)
            {
                fogMode = mode;
                SetQuadFog(m.Additive);
                Rlgl.SetBlendMode(m.Additive ? RlBlend.Additive : RlBlend.Alpha);
            }
            d.GetCorners(corners);
            var c = m.Color;
            var tint = new Vector3(c.R, c.G, c.B);
            if (!m.Unlit) tint *= LightAt(d.Transform.Position, d.Normal);
            tint += ToVec3(m.Emissive);
            var rc = ToRl(new Engine.Color(tint.X, tint.Y, tint.Z, c.A));
            // Consecutive decals of one material share a texture, so raylib's batch keeps them in one draw.
            Rlgl.SetTexture(RaylibGpuCache.Texture(m.Texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Rlgl.TexCoord2f(0, 1); Vertex(corners[0]);
            Rlgl.TexCoord2f(0, 0); Vertex(corners[1]);
            Rlgl.TexCoord2f(1, 0); Vertex(corners[2]);
            Rlgl.TexCoord2f(1, 1); Vertex(corners[3]);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Triangles += list.DecalCount * 2;
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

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
        var toWorld = ps.Transform.LocalToWorldMatrix;
        var right = camRight;
        var up = camUp;
        var p = ps.particles;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < ps.count; i++)
        {
            ref readonly var q = ref p[i];
            float t = q.Age / q.Lifetime;
            var pos = local ? Vector3.Transform(q.Position, toWorld) : q.Position;
            float half = q.Size * (1f + (endSize - 1f) * t) * 0.5f;
            var col = q.Color * tint;
            col = new Engine.Color(
                col.R * (1f + (endColor.R - 1f) * t),
                col.G * (1f + (endColor.G - 1f) * t),
                col.B * (1f + (endColor.B - 1f) * t),
                col.A * (1f + (endColor.A - 1f) * t));
            var rc = ToRl(col);
            float cs = MathF.Cos(q.Rotation), sn = MathF.Sin(q.Rotation);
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
        var light = ambient + sunColor * MathF.Max(Vector3.Dot(normal, -sunDir), 0f);
        for (int i = 0; i < pointCount; i++)
        {
            var l = pointLights[i];
            var d = l.Transform.Position - position;
            float dist = d.Length();
            float att = Mathx.Clamp01(1f - dist * dist / (l.Range * l.Range));
            light += ToVec3(l.Color) * l.Intensity * (att * att) * MathF.Max(Vector3.Dot(normal, d / MathF.Max(dist, 1e-4f)), 0f);
        }
        return light;
    }

    // ---------------- helpers ----------------

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 ToVec3(Engine.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private readonly struct LitLocations
    {
        public readonly int Mvp, MatModel, MatNormal, UvScale, Texture0, ColDiffuse, Emissive, Unlit, FogToColor;
        public readonly int Ambient, SunDirection, SunColor, PointCount, PointPositionRange, PointColor, ViewPos, Fog;

        public LitLocations(Shader s)
        {
            Mvp = Loc(s, "mvp");
            MatModel = Loc(s, "matModel");
            MatNormal = Loc(s, "matNormal");
            UvScale = Loc(s, "uvScale");
            Texture0 = Loc(s, "texture0");
            ColDiffuse = Loc(s, "colDiffuse");
            Emissive = Loc(s, "emissive");
            Unlit = Loc(s, "unlit");
            FogToColor = Loc(s, "fogToColor");
            Ambient = Loc(s, "ambient");
            SunDirection = Loc(s, "sunDirection");
            SunColor = Loc(s, "sunColor");
            PointCount = Loc(s, "pointCount");
            PointPositionRange = Loc(s, "pointPositionRange");
            PointColor = Loc(s, "pointColor");
            ViewPos = Loc(s, "viewPos");
            Fog = Loc(s, "fogColorDensity");
        }
    }

    private readonly struct QuadLocations
    {
        public readonly int ViewPos, Fog, FogToColor;

        public QuadLocations(Shader s)
        {
            ViewPos = Loc(s, "viewPos");
            Fog = Loc(s, "fogColorDensity");
            FogToColor = Loc(s, "fogToColor");
        }
    }

    private static int Loc(Shader s, string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);

    internal static RlTexture White => RaylibGpuCache.WhiteTexture;
}
