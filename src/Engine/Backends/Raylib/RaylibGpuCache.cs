using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh, with the winding reversed for the mirrored projection.</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Parts = [];
    public int Version;

    /// <summary>Per part, which instance buffer its vertex array's instance attributes point at (the renderer's record).</summary>
    public long[] InstanceSources = [];
}

/// <summary>A texture on the GPU.</summary>
internal sealed class GpuTexture
{
    public RlTexture Texture;
    public int Version;
    public bool Bilinear;

    /// <summary>How a surface texture is filtered now: 0 not yet, 1 nearest mipmap, 2 between mipmaps.</summary>
    public int SurfaceFilter;
}

/// <summary>
/// Uploads CPU meshes and textures on first use (and again after they change) and frees the GPU copy
/// once the CPU object has been collected, so scene after scene does not pile up GPU memory. Main
/// thread only, and only while the window's GL context lives. The interface painter shares the
/// texture side through <see cref="Texture"/>.
/// </summary>
internal static class RaylibGpuCache
{
    private static readonly List<(WeakReference<Engine.Mesh> Owner, GpuMesh Gpu)> meshes = new();
    private static readonly List<(WeakReference<Engine.Texture2D> Owner, GpuTexture Gpu)> textures = new();
    private static int sweepCountdown = 300;

    public static bool IsReady { get; private set; }

    public static void Open() => IsReady = true;

    /// <summary>The uploaded mesh, uploading it now if needed.</summary>
    public static GpuMesh Mesh(Engine.Mesh mesh)
    {
        if (mesh.NativeHandle is GpuMesh g)
        {
            if (g.Version == mesh.Version) return g;
            Unload(g);
        }
        else
        {
            g = new GpuMesh();
            mesh.NativeHandle = g;
            meshes.Add((new WeakReference<Engine.Mesh>(mesh), g));
        }
        Upload(mesh, g);
        return g;
    }

    /// <summary>The uploaded texture (raylib's white one for null), uploading it now if needed.</summary>
    public static RlTexture Texture(Engine.Texture2D? texture)
    {
        if (texture is null) return WhiteTexture;
        if (texture.NativeHandle is GpuTexture g)
        {
            if (g.Version != texture.Version) Update(texture, g);
            if (texture.Surface) SetSurfaceFilter(g);
            else if (g.Bilinear != texture.Bilinear) SetFilter(g, texture.Bilinear);
            return g.Texture;
        }
        g = new GpuTexture();
        texture.NativeHandle = g;
        textures.Add((new WeakReference<Engine.Texture2D>(texture), g));
        Load(texture, g);
        return g.Texture;
    }

    public static RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Once every few seconds: free the GPU copies of collected meshes and textures.</summary>
    public static void Sweep(bool now = false)
    {
        if (!now && --sweepCountdown > 0) return;
        sweepCountdown = 300;
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshes[i].Owner.TryGetTarget(out _)) continue;
            Unload(meshes[i].Gpu);
            meshes[i] = meshes[^1];
            meshes.RemoveAt(meshes.Count - 1);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            if (textures[i].Owner.TryGetTarget(out _)) continue;
            Raylib_cs.Raylib.UnloadTexture(textures[i].Gpu.Texture);
            textures[i] = textures[^1];
            textures.RemoveAt(textures.Count - 1);
        }
    }

    /// <summary>Frees everything; CPU objects that outlive the window upload again in the next one.</summary>
    public static void Close()
    {
        foreach (var (owner, gpu) in meshes)
        {
            Unload(gpu);
            if (owner.TryGetTarget(out var m) && ReferenceEquals(m.NativeHandle, gpu)) m.NativeHandle = null;
        }
        foreach (var (owner, gpu) in textures)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu.Texture);
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.NativeHandle, gpu)) t.NativeHandle = null;
        }
        meshes.Clear();
        textures.Clear();
        IsReady = false;
    }

    private static void Unload(GpuMesh g)
    {
        // UnloadMesh frees the raylib-side CPU buffers and the GPU buffers together.
        foreach (var part in g.Parts)
            if (part.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(part);
        g.Parts = [];
    }

    private static unsafe void Upload(Engine.Mesh mesh, GpuMesh g)
    {
        var parts = new RlMesh[mesh.SubMeshCount];
        var remap = new int[mesh.VertexCount];
        var order = new List<int>();
        for (int s = 0; s < parts.Length; s++)
        {
            var sub = mesh.SubMeshes[s];
            if (sub.IndexCount == 0) continue;
            // Only the vertices this sub-mesh uses.
            Array.Fill(remap, -1);
            order.Clear();
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
            {
                int v = mesh.Indices[i];
                if (remap[v] >= 0) continue;
                remap[v] = order.Count;
                order.Add(v);
            }
            var rm = new RlMesh(order.Count, sub.IndexCount / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocColors();
            rm.AllocTexCoords();
            rm.AllocIndices();
            var pos = rm.VerticesAs<Vector3>();
            var nor = rm.NormalsAs<Vector3>();
            var col = rm.ColorsAs<RlColor>();
            var uv = rm.TexCoordsAs<Vector2>();
            var idx = rm.IndicesAs<ushort>();
            for (int k = 0; k < order.Count; k++)
            {
                int v = order[k];
                pos[k] = mesh.Positions[v];
                nor[k] = mesh.Normals[v];
                var (r, gg, b, a) = mesh.Colors[v].ToBytes();
                col[k] = new RlColor(r, gg, b, a);
                uv[k] = mesh.Uvs[v];
            }
            // The projection mirrors Z, which turns clockwise faces counter-clockwise: reverse each triangle
            // so that OpenGL's counter-clockwise front faces are the mesh's front faces.
            for (int i = 0, t = sub.IndexStart; i < sub.IndexCount; i += 3, t += 3)
            {
                idx[i] = (ushort)remap[mesh.Indices[t]];
                idx[i + 1] = (ushort)remap[mesh.Indices[t + 2]];
                idx[i + 2] = (ushort)remap[mesh.Indices[t + 1]];
            }
            Raylib_cs.Raylib.UploadMesh(ref rm, false);
            parts[s] = rm;
        }
        g.Parts = parts;
        g.InstanceSources = new long[parts.Length];
        g.Version = mesh.Version;
    }

    private static unsafe void Load(Engine.Texture2D texture, GpuTexture g)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new RlImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (texture.Surface)
            {
                // The chain is made on the CPU and uploaded with the image: a software OpenGL (Mesa's llvmpipe)
                // builds its mipmap path on the first glGenerateMipmap, about 50 ms of the first frame shown.
                var chain = Raylib_cs.Raylib.ImageCopy(image);
                Raylib_cs.Raylib.ImageMipmaps(ref chain);
                g.Texture = Raylib_cs.Raylib.LoadTextureFromImage(chain);
                Raylib_cs.Raylib.UnloadImage(chain);
            }
            else g.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        g.Version = texture.Version;
        if (texture.Surface)
        {
            g.SurfaceFilter = 0;
            SetSurfaceFilter(g);
        }
        else SetFilter(g, texture.Bilinear);
    }

    private static unsafe void Update(Engine.Texture2D texture, GpuTexture g)
    {
        fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(g.Texture, p);
        g.Version = texture.Version;
        if (texture.Surface) MakeMipmaps(g);
    }

    private static void MakeMipmaps(GpuTexture g)
    {
        var t = g.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        g.Texture = t;
        g.SurfaceFilter = 0;
        SetSurfaceFilter(g);
    }

    // Texels stay sharp up close (nearest magnification); far off the mipmaps keep them from shimmering.
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, NearestMipmapNearest = 0x2700, NearestMipmapLinear = 0x2702;

    private static void SetSurfaceFilter(GpuTexture g)
    {
        int want = RenderSettings.Preset.SmoothMipmaps ? 2 : 1;
        if (g.SurfaceFilter == want) return;
        g.SurfaceFilter = want;
        Rlgl.TextureParameters(g.Texture.Id, MagFilter, Nearest);
        Rlgl.TextureParameters(g.Texture.Id, MinFilter, g.Texture.Mipmaps > 1 ? (want == 2 ? NearestMipmapLinear : NearestMipmapNearest) : Nearest);
    }

    private static void SetFilter(GpuTexture g, bool bilinear)
    {
        Raylib_cs.Raylib.SetTextureFilter(g.Texture, bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        g.Bilinear = bilinear;
    }
}
