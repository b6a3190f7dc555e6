using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Quads in world space (contact shadows, decals, halos, the sky's triangle) drawn from a vertex buffer of
/// their own that takes new storage at every draw. Raylib's shared batch buffer is updated in place, and on a
/// software renderer each such update waits until every draw queued before it has been rasterized; this one
/// never waits. The bound shader reads vertexPosition, vertexTexCoord and vertexColor (raylib's locations).
/// </summary>
internal sealed unsafe class RaylibQuadStream : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
    }

    private Vertex[] vertices = new Vertex[6 * 256];
    private uint vao, vbo;

    public int Count { get; private set; }

    public bool IsReady => vao != 0 && RaylibGl.HasBufferData;

    public void Load()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, sizeof(Vertex) * 6, true);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Clear() => Count = 0;

    /// <summary>A quad a-b-c-d with texture corners (0,0) (0,1) (1,1) (1,0), as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color, bool flipV = false)
    {
        if (Count + 6 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        uint col = color.R | ((uint)color.G << 8) | ((uint)color.B << 16) | ((uint)color.A << 24);
        float v0 = flipV ? 1f : 0f, v1 = flipV ? 0f : 1f;
        Put(a, new Vector2(0, v0), col);
        Put(b, new Vector2(0, v1), col);
        Put(c, new Vector2(1, v1), col);
        Put(a, new Vector2(0, v0), col);
        Put(c, new Vector2(1, v1), col);
        Put(d, new Vector2(1, v0), col);
    }

    /// <summary>One triangle covering the whole view at the far plane (for a shader that ignores the matrices).</summary>
    public void FullScreenTriangle()
    {
        if (Count + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        Put(new Vector3(-1f, -1f, 0f), Vector2.Zero, 0xFFFFFFFF);
        Put(new Vector3(3f, -1f, 0f), new Vector2(2f, 0f), 0xFFFFFFFF);
        Put(new Vector3(-1f, 3f, 0f), new Vector2(0f, 2f), 0xFFFFFFFF);
    }

    private void Put(Vector3 p, Vector2 uv, uint color)
    {
        ref var v = ref vertices[Count++];
        v.Position = p;
        v.Uv = uv;
        v.Color = color;
    }

    /// <summary>Draws what was added since <see cref="Clear"/> with the bound shader and texture, then clears.</summary>
    public void Draw()
    {
        if (Count == 0 || !IsReady) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        fixed (Vertex* p = vertices) RaylibGl.RespecifyArrayBuffer(p, Count * sizeof(Vertex));
        Rlgl.DrawVertexArray(0, Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Count = 0;
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = vbo = 0;
    }
}
