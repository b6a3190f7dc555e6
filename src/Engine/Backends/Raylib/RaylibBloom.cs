using System.Numerics;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Bloom over the finished 3D view: the window's picture is shrunk to a quarter by two smoothed blits,
/// what is brighter than the threshold is blurred across and down at that size in one pass, and the
/// glow is added back over the window. Three small passes and one full-screen additive one, so it stays
/// cheap on a renderer that shades every pixel on the CPU.
/// </summary>
internal sealed unsafe class RaylibBloom : IDisposable
{
    private Shader shader;
    private int stepLoc, thresholdLoc;
    private RenderTexture2D half, quarterA, quarterB;
    private int width, height;

    public void Load()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.BloomVertex, RaylibShaders.BloomFragment);
        stepLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "texelStep");
        thresholdLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "threshold");
    }

    /// <summary>Adds the glow of what the window shows now; returns the draws it took.</summary>
    public int Apply(int windowWidth, int windowHeight, float threshold, float strength)
    {
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || windowWidth < 8 || windowHeight < 8) return 0;
        Ensure(windowWidth, windowHeight);
        Rlgl.DrawRenderBatchActive();
        int hw = Math.Max(1, windowWidth / 2), hh = Math.Max(1, windowHeight / 2);
        int qw = Math.Max(1, windowWidth / 4), qh = Math.Max(1, windowHeight / 4);
        Rlgl.BindFramebuffer(RaylibGl.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(RaylibGl.DrawFramebuffer, half.Id);
        RaylibGl.BlitScaled(windowWidth, windowHeight, hw, hh);
        Rlgl.BindFramebuffer(RaylibGl.ReadFramebuffer, half.Id);
        Rlgl.BindFramebuffer(RaylibGl.DrawFramebuffer, quarterA.Id);
        RaylibGl.BlitScaled(hw, hh, qw, qh);
        Rlgl.BindFramebuffer(RaylibGl.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(RaylibGl.DrawFramebuffer, 0);

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Across and down in one pass: one render target fewer, and each switch costs a software renderer a wait.
        Blur(quarterA, quarterB, new Vector2(1f / qw, 1f / qh), threshold, qw, qh);

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        byte a = (byte)Math.Clamp((int)(strength * 255f), 0, 255);
        Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        // Render textures come back upside down: a negative source height flips them.
        Raylib_cs.Raylib.DrawTexturePro(quarterB.Texture, new Rectangle(0, 0, qw, -qh), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0f, new Raylib_cs.Color(a, a, a, (byte)255));
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        return 2;
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 step, float threshold, int w, int h)
    {
        Rlgl.EnableFramebuffer(to.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetShader(shader.Id, shader.Locs);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(stepLoc, &step, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(thresholdLoc, &threshold, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetTexture(from.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.DisableFramebuffer();
    }

    private void Ensure(int w, int h)
    {
        if (w == width && h == height && half.Id != 0) return;
        Release();
        width = w;
        height = h;
        half = Make(Math.Max(1, w / 2), Math.Max(1, h / 2));
        quarterA = Make(Math.Max(1, w / 4), Math.Max(1, h / 4));
        quarterB = Make(Math.Max(1, w / 4), Math.Max(1, h / 4));
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var t = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void Release()
    {
        foreach (var t in new[] { half, quarterA, quarterB })
            if (t.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(t);
        half = quarterA = quarterB = default;
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        if (shader.Id != 0) Raylib_cs.Raylib.UnloadShader(shader);
        shader = default;
    }
}
