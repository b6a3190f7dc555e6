/*
 * Turns the render system's scene into OpenGL calls along two paths that share one GL state. Load
 * must run first, with the window open. Render then uploads pending resources and has RenderCamera
 * rebuild the draw list, set matrices and uniforms, and fill the instance buffer before the passes
 * that read it. Meshes go straight to instanced draws with the lit shader, while decals and
 * particles are queued as quads in raylib's batch under the quad shader. The passes therefore
 * flush that batch before changing state and restore the defaults afterwards.
 */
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

    /// <summary>
    /// Refilled by BuildDrawList for each camera, so its batches, lights and decals are valid only
    /// until the next camera starts.
    /// </summary>
    private readonly DrawList list = new();
    private readonly RaylibViewTarget view = new();
    /// <summary>
    /// CPU copy of the instance buffer. FillInstances writes it in draw order and uploads just the
    /// filled front part.
    /// </summary>
    private InstanceData[] instances = new InstanceData[1024];
    /// <summary>
    /// Maps an index in the blended list to that mesh's slot in the instance buffer. Entries at
    /// particle items are left stale, and DrawBlended does not read them.
    /// </summary>
    private int[] blendedInstance = new int[64];
    private uint instanceBuffer;
    /// <summary>
    /// Counted in instances, not bytes.
    /// </summary>
    private int instanceBufferCapacity;
    private Shader lit;
    private Shader quad;
    private LitLocations litLoc;
    private QuadLocations quadLoc;
    /// <summary>
    /// World to clip for the current camera in row-vector form; it is transposed when it goes to
    /// the shader.
    /// </summary>
    private Matrix4x4 viewProjection;
    private Vector3 camRight, camUp;
    /// <summary>
    /// Sun and ambient values of the current camera's frame, kept after SetFrameUniforms because
    /// LightAt repeats the lighting on the CPU for decals.
    /// </summary>
    private Vector3 sunDir;
    private Vector3 sunColor;
    private Vector3 ambient;
    private bool loaded;

    /// <summary>
    /// Totals since the start of the latest Render, summed over its cameras.
    /// </summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>
    /// Needs a live OpenGL context, so the window must already be open. Calling it again after
    /// Dispose starts from empty buffers.
    /// </summary>
    public void Load()
    {
        lit = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        quad = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.QuadVertex, RaylibShaders.QuadFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(lit) || !Raylib_cs.Raylib.IsShaderValid(quad))
            throw new InvalidOperationException("the lit shader did not compile on this GPU driver (OpenGL 3.3 is needed)");
        RaylibGl.Load();
        RenderSettings.GpuRenderer = RaylibGl.RendererName();
        RenderSettings.IsSoftwareRenderer = RenderSettings.NamesSoftwareRenderer(RenderSettings.GpuRenderer);
        litLoc = new LitLocations(lit);
        quadLoc = new QuadLocations(quad);
        EnsureInstanceBuffer(instances.Length);
        RaylibGpuCache.Open();
        // Set last, so Dispose acts only after a Load that ran to its end.
        loaded = true;
    }

    public void Dispose()
    {
        // Makes a second Dispose, or one without a finished Load, do nothing.
        if (!loaded) return;
        loaded = false;
        view.Dispose();
        RaylibGpuCache.Close();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        // With id and capacity both zeroed, EnsureInstanceBuffer creates a new buffer at its next
        // call instead of using the freed one.
        instanceBuffer = 0;
        instanceBufferCapacity = 0;
        Raylib_cs.Raylib.UnloadShader(lit);
        Raylib_cs.Raylib.UnloadShader(quad);
    }

    /// <summary>Draws every enabled camera's view; without a camera, clears to the sky colour.</summary>
    public void Render(RenderSystem system)
    {
        DrawCalls = 0;
        Triangles = 0;
        RaylibGpuCache.Sweep();
        UploadPending(system);
        var cams = system.CamerasInDrawOrder();
        if (cams.Count == 0)
        {
            Raylib_cs.Raylib.ClearBackground(ToRl(system.Environment.SkyColor));
            return;
        }
        // One Begin/End pair encloses the whole camera loop, so later cameras draw over what
        // earlier ones left in the same target. That is what gives the depth-only clear its use as
        // an overlay.
        view.Begin(Screen.Width, Screen.Height, RenderSettings.Msaa, RenderSettings.RenderScale);
        for (int i = 0; i < cams.Count; i++) RenderCamera(system, cams[i]);
        view.End();
    }

    /// <summary>Uploads what enabled or prepared renderers brought, before any of it is first drawn.</summary>
    private static void UploadPending(RenderSystem system)
    {
        // Fills the two pending lists read below. They are cleared once handled, so the next frame
        // does not go through the same entries again.
        system.CollectUploads();
        var meshes = system.PendingMeshes;
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].NativeHandle is null) RaylibGpuCache.Mesh(meshes[i]);
        meshes.Clear();
        var textures = system.PendingTextures;
        // The returned texture is ignored here; the call is made so that the cache holds it before
        // the first draw asks for it.
        for (int i = 0; i < textures.Count; i++) RaylibGpuCache.Texture(textures[i]);
        textures.Clear();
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
                // The flush above has to come before the mask: quads still queued would otherwise
                // be drawn with colour writes off and vanish.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // Everything from here to the end of the method reads this list, so it has to be built
        // before uniforms, instances and passes.
        system.BuildDrawList(cam, list);

        var view = cam.WorldToCameraMatrix;
        var projection = GlPerspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);
        // A point 5 units ahead of the camera has view z = 5. The mirror makes it -5, which is the
        // side the OpenGL projection looks at.
        viewProjection = view * MirrorZ * projection;
        // DrawParticles spans its quads along these two axes so that they face the camera.
        camRight = cam.Transform.Right;
        camUp = cam.Transform.Up;

        // BeginMode3D pushes raylib's matrices and turns depth testing on; ours replace its own.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        // Has to follow BeginMode3D, which loads matrices of its own. They serve the quads in
        // raylib's batch, as the lit shader gets viewProjection directly. Transposed because
        // System.Numerics multiplies row vectors and raylib column vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * MirrorZ));

        SetFrameUniforms(system, env, list.ViewPosition);
        // Must precede DrawOpaque and DrawBlended, which only point at offsets inside the buffer
        // filled here.
        FillInstances();
        DrawOpaque();
        // After the opaque pass, so decals are tested against finished depth, and before blended
        // items, which then blend over them.
        DrawDecals();
        DrawBlended();

        // Draws what is still queued while this camera's matrices are in force; EndMode3D puts the
        // former ones back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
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

    private void SetFrameUniforms(RenderSystem system, RenderEnvironment env, Vector3 viewPos)
    {
        var sun = system.Sun;
        // Without a sun the direction still is a unit vector, and the black colour below removes
        // its share of the light.
        sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0, -1, 0);
        sunColor = sun != null ? ToVec3(sun.Color) * sun.Intensity : Vector3.Zero;
        ambient = ToVec3(env.AmbientColor);

        // The density travels in w, and switching fog off is expressed as density 0.
        var fog = new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, env.Fog ? env.FogDensity : 0f);
        int lightCount = list.LightCount;
        // Room for MaxLights entries on the stack, so the list's LightCount must not exceed that
        // constant.
        Vector4* pr = stackalloc Vector4[DrawList.MaxLights];
        Vector3* pc = stackalloc Vector3[DrawList.MaxLights];
        for (int i = 0; i < lightCount; i++)
        {
            var l = list.Light(i);
            pr[i] = new Vector4(l.Transform.Position, l.Range);
            pc[i] = ToVec3(l.Color) * l.Intensity;
        }

        Rlgl.EnableShader(lit.Id);
        Rlgl.SetUniformMatrix(litLoc.ViewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(litLoc.Ambient, ambient);
        SetVec3(litLoc.SunDirection, sunDir);
        SetVec3(litLoc.SunColor, sunColor);
        // With no lights, nothing is sent and the arrays keep their earlier contents.
        if (lightCount > 0)
        {
            Rlgl.SetUniform(litLoc.PointPositionRange, pr, (int)ShaderUniformDataType.Vec4, lightCount);
            Rlgl.SetUniform(litLoc.PointColor, pc, (int)ShaderUniformDataType.Vec3, lightCount);
        }
        SetVec3(litLoc.ViewPos, viewPos);
        Rlgl.SetUniform(litLoc.Fog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        // Sampler uniforms take a texture unit, not a texture id. Unit 0 matches the slot
        // ApplyMaterial activates.
        int unit = 0;
        Rlgl.SetUniform(litLoc.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);

        // Uniforms belong to the program that is bound, so the values both shaders need are sent
        // twice. They stay with the program, which is why once per camera is enough.
        Rlgl.EnableShader(quad.Id);
        SetVec3(quadLoc.ViewPos, viewPos);
        Rlgl.SetUniform(quadLoc.Fog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DisableShader();
    }

    // ---------------- meshes ----------------

    /// <summary>One copy's data in the instance buffer, in the layout the lit shader's instance attributes read.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct InstanceData
    {
        /// <summary>
        /// The layout is a contract with DrawInstances: the transform takes bytes 0 to 83, the
        /// colour starts at 84 and the lights at 88, 92 bytes in all. Moving or adding a field
        /// means changing the offsets there too.
        /// </summary>
        public InstanceTransform Transform;
        public uint Color;
        public uint Lights;
    }

    /// <summary>Writes every opaque batch's copies, then each blended mesh, into the instance buffer and uploads it once.</summary>
    private void FillInstances()
    {
        int meshBlended = 0;
        for (int i = 0; i < list.BlendedCount; i++)
            if (list.Blended(i).Particles is null) meshBlended++;
        // Sized to what the list has room for, which grows ahead of a crowd (and its blood) coming into view.
        int needed = Math.Max(list.OpaqueCount + meshBlended, list.OpaqueCapacity + list.BlendedCapacity);
        // Grows to at least double, so a slowly rising count does not reallocate each frame: from
        // 1024, a need of 1100 gives 2048.
        if (needed > instances.Length) Array.Resize(ref instances, Math.Max(needed, instances.Length * 2));
        int blendedNeeded = Math.Max(list.BlendedCount, list.BlendedCapacity);
        if (blendedNeeded > blendedInstance.Length) Array.Resize(ref blendedInstance, Math.Max(blendedNeeded, blendedInstance.Length * 2));

        // Running slot number. Batches are written in list order and blended meshes after them;
        // DrawOpaque relies on this when it adds up batch sizes to find where a batch starts.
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
            // Particle items take no slot, so the blended index and the slot drift apart and the
            // slot has to be remembered.
            blendedInstance[i] = n;
            Write(ref instances[n++], item);
        }
        if (n == 0) return;
        EnsureInstanceBuffer(n);
        // Uploads n entries rather than the whole array, whose tail may hold data from earlier
        // cameras or frames.
        fixed (InstanceData* p = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, n * sizeof(InstanceData), 0);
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
    /// Makes room for count instances. Growing replaces the buffer and drops its contents and id,
    /// so it has to happen before the upload, and attributes must be pointed at the new id
    /// afterwards, as DrawInstances does for every draw.
    /// </summary>
    private void EnsureInstanceBuffer(int count)
    {
        if (count <= instanceBufferCapacity && instanceBuffer != 0) return;
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBufferCapacity = Math.Max(count, instanceBufferCapacity * 2);
        instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceBufferCapacity * sizeof(InstanceData), true);
    }

    private void DrawOpaque()
    {
        if (list.BatchCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        // Stands for no material applied yet. Since equal keys skip ApplyMaterial, materials
        // sharing a BatchKey must agree on everything that method sets.
        int currentKey = -1;
        // Slot of the batch's first copy. Batches of 3 and 5 copies start at 0 and 3, and the
        // blended meshes follow from 8.
        int first = 0;
        for (int b = 0; b < list.BatchCount; b++)
        {
            var batch = list.Batch(b);
            // One item stands for the whole batch's mesh, sub-mesh and material; colour, transform
            // and lights differ per copy and come from the buffer.
            ref readonly var item = ref list.Opaque(batch.Start);
            if (item.Material.BatchKey != currentKey)
            {
                currentKey = item.Material.BatchKey;
                ApplyMaterial(item.Material);
            }
            DrawInstances(item.Mesh!, item.SubMesh, first, batch.Count);
            // Advances even when DrawInstances returned without drawing, because FillInstances
            // gave those copies slots all the same.
            first += batch.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBlended()
    {
        if (list.BlendedCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Blended surfaces are tested against depth but do not write it, so they cannot hide one
        // another.
        Rlgl.DisableDepthMask();
        // True while the lit shader and a vertex array may be bound by a run of meshes. Particles
        // go through raylib's batch, so the run is closed before them.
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
                // Flushes at the start of a run of meshes, before the shader is enabled, because a
                // flush would unbind it.
                Rlgl.DrawRenderBatchActive();
                inShader = true;
            }
            Rlgl.EnableShader(lit.Id);
            ApplyMaterial(item.Material);
            DrawInstances(item.Mesh!, item.SubMesh, blendedInstance[i], 1);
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
    private void ApplyMaterial(Material m)
    {
        // The lit shader must be bound already, since uniforms go to the current program.
        SetVec3(litLoc.Emissive, ToVec3(m.Emissive));
        float unlit = m.Unlit ? 1f : 0f;
        Rlgl.SetUniform(litLoc.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        float fogToColor = m.Additive ? 0f : 1f;
        Rlgl.SetUniform(litLoc.FogToColor, &fogToColor, (int)ShaderUniformDataType.Float, 1);
        var uv = m.TextureScale;
        Rlgl.SetUniform(litLoc.UvScale, &uv, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(RaylibGpuCache.Texture(m.Texture).Id);
        // Culling is set in both cases, as the previous material or a particle system may have
        // left it either way.
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One draw of <paramref name="count"/> copies of a sub-mesh, their data from <paramref name="first"/> on in the instance buffer.</summary>
    private void DrawInstances(Engine.Mesh mesh, int subMesh, int first, int count)
    {
        var gpu = RaylibGpuCache.Mesh(mesh);
        // The unsigned comparison rejects negative indices as well as those past the end. A part
        // without a vertex array is skipped below; neither case touches the counters.
        if ((uint)subMesh >= (uint)gpu.Parts.Length) return;
        ref readonly var part = ref gpu.Parts[subMesh];
        if (part.VaoId == 0) return;
        Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        // The draw call takes no starting instance, so the byte offset carries it: with first =
        // 10, at is 920 and the colours start at 1004. This is why the attributes are pointed anew
        // for each draw.
        int stride = sizeof(InstanceData), at = first * stride;
        Attribute(RaylibShaders.InstanceX, 4, GlFloat, false, stride, at);
        Attribute(RaylibShaders.InstanceY, 4, GlFloat, false, stride, at + 16);
        Attribute(RaylibShaders.InstanceZ, 4, GlFloat, false, stride, at + 32);
        Attribute(RaylibShaders.InstanceNormalX, 3, GlFloat, false, stride, at + 48);
        Attribute(RaylibShaders.InstanceNormalY, 3, GlFloat, false, stride, at + 60);
        Attribute(RaylibShaders.InstanceNormalZ, 3, GlFloat, false, stride, at + 72);
        // Normalized, so byte 255 arrives as 1.0. The lights on the next line are not, and arrive
        // as the plain numbers 0 to 255.
        Attribute(RaylibShaders.InstanceColor, 4, GlUnsignedByte, true, stride, at + 84);
        Attribute(RaylibShaders.InstanceLights, 4, GlUnsignedByte, false, stride, at + 88);
        // Three indices per triangle, taken from the index buffer attached to the bound vertex
        // array, hence the null pointer.
        Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        DrawCalls++;
        Triangles += part.TriangleCount * count;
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

    private void DrawDecals()
    {
        if (list.DecalCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetShader(quad.Id, quad.Locs);
        Span<Vector3> corners = stackalloc Vector3[4];
        // Matches neither mode, so the first decal sets fog and blending. After that they change
        // only where additive and ordinary decals meet.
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
            // Light is taken once, at the decal's position, and tints all four corners alike.
            // Emissive is added afterwards, so it shows without any light.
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
        // Has to come before the default shader and blend mode return, or the queued decals would
        // be drawn with those.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Triangles += list.DecalCount * 2;
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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
        // sunDir is the way the light travels, so its negative points to the sun. Surfaces turned
        // away get 0 rather than negative light. The fields used here must come from
        // SetFrameUniforms for the same camera.
        var light = ambient + sunColor * MathF.Max(Vector3.Dot(normal, -sunDir), 0f);
        for (int i = 0; i < list.LightCount; i++)
        {
            var l = list.Light(i);
            var d = l.Transform.Position - position;
            float dist = d.Length();
            // Squared again below for a soft edge: at half the range this is 0.75 and the light
            // keeps 0.5625 of its strength; from the range outwards it is 0, so no separate
            // distance test is needed.
            float att = Mathx.Clamp01(1f - dist * dist / (l.Range * l.Range));
            // The lower bound on the distance avoids 0 / 0 when a light sits exactly on the point;
            // the direction is then zero and the light adds nothing.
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

    /// <summary>
    /// Uniform locations, looked up once in Load because a search by name is too slow to repeat per
    /// draw. The strings must match the names in the shader source.
    /// </summary>
    private readonly struct LitLocations
    {
        public readonly int ViewProjection, UvScale, Texture0, Emissive, Unlit, FogToColor;
        public readonly int Ambient, SunDirection, SunColor, PointPositionRange, PointColor, ViewPos, Fog;

        public LitLocations(Shader s)
        {
            ViewProjection = Loc(s, "viewProjection");
            UvScale = Loc(s, "uvScale");
            Texture0 = Loc(s, "texture0");
            Emissive = Loc(s, "emissive");
            Unlit = Loc(s, "unlit");
            FogToColor = Loc(s, "fogToColor");
            Ambient = Loc(s, "ambient");
            SunDirection = Loc(s, "sunDirection");
            SunColor = Loc(s, "sunColor");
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

    /// <summary>
    /// Gives -1 for a name the linked shader does not have, including a uniform the compiler
    /// dropped as unused. OpenGL ignores writes to -1, so a mistyped name shows up as a missing
    /// effect, not as an error.
    /// </summary>
    private static int Loc(Shader s, string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);

    internal static RlTexture White => RaylibGpuCache.WhiteTexture;
}
