using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The key light's depth map: a depth texture the lit shader compares against (sampler2DShadow, so each
/// lookup is already a smoothed 2 × 2 test) behind a framebuffer that draws no colour. Remade when the
/// quality asks for another size; never made when shadows are off.
/// </summary>
internal sealed class RaylibShadowMap : IDisposable
{
    private uint framebuffer;
    private bool failed;

    public uint DepthTexture { get; private set; }

    public int Size { get; private set; }

    /// <summary>Makes the map at <paramref name="size"/> if it is not that already; false when this driver cannot.</summary>
    public bool Ensure(int size)
    {
        if (Size == size && framebuffer != 0) return true;
        if (failed) return false;
        Release();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        RaylibGl.NoColorBuffers();
        Rlgl.FramebufferAttach(framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (DepthTexture == 0 || framebuffer == 0 || !complete)
        {
            Log.Warning("Shadows are not available with this OpenGL driver; drawing without them.");
            failed = true;
            Release();
            return false;
        }
        RaylibGl.MakeDepthCompare(DepthTexture);
        Size = size;
        return true;
    }

    /// <summary>Directs drawing into the map, cleared to the farthest depth.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void End() => Rlgl.DisableFramebuffer();

    public void Dispose() => Release();

    private void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
        framebuffer = 0;
        DepthTexture = 0;
        Size = 0;
    }
}
