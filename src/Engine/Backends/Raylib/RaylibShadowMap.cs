using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The key light's depth maps: depth textures the lit shader compares against (sampler2DShadow, so each
/// lookup is already a smoothed 2 × 2 test) behind framebuffers that draw no colour. The place's map holds
/// what stands still and is kept while the view stays; where moving things cast too, the working map takes
/// a copy of it each frame and they are drawn over that, so the place is never drawn again for them.
/// Remade when the quality asks for another size; never made when shadows are off.
/// </summary>
internal sealed class RaylibShadowMap : IDisposable
{
    private uint placeFramebuffer, workingFramebuffer;
    private bool failed;

    /// <summary>The place's map (what stands still).</summary>
    public uint PlaceTexture { get; private set; }

    /// <summary>The place's map with this frame's moving casters drawn over it (0 when there is none).</summary>
    public uint WorkingTexture { get; private set; }

    public int Size { get; private set; }

    /// <summary>Makes the maps at <paramref name="size"/> (the working one too when <paramref name="working"/>); false when this driver cannot.</summary>
    public bool Ensure(int size, bool working)
    {
        if (Size == size && placeFramebuffer != 0 && (!working || workingFramebuffer != 0)) return true;
        if (failed) return false;
        if (Size != size) Release();
        if (placeFramebuffer == 0)
        {
            if (!Make(size, out var texture, out var framebuffer)) return Fail();
            PlaceTexture = texture;
            placeFramebuffer = framebuffer;
        }
        if (working && workingFramebuffer == 0)
        {
            if (!Make(size, out var wt, out var wf)) return Fail();
            WorkingTexture = wt;
            workingFramebuffer = wf;
        }
        Size = size;
        return true;
    }

    private bool Fail()
    {
        Log.Warning("Shadows are not available with this OpenGL driver; drawing without them.");
        failed = true;
        Release();
        return false;
    }

    private static bool Make(int size, out uint texture, out uint framebuffer)
    {
        texture = Rlgl.LoadTextureDepth(size, size, false);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        RaylibGl.NoColorBuffers();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (texture == 0 || framebuffer == 0 || !complete)
        {
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            if (texture != 0) Rlgl.UnloadTexture(texture);
            texture = framebuffer = 0;
            return false;
        }
        RaylibGl.MakeDepthCompare(texture);
        return true;
    }

    /// <summary>Directs drawing into the place's map, cleared to the farthest depth.</summary>
    public void BeginPlace() => Begin(placeFramebuffer, clear: true);

    /// <summary>Directs drawing into the working map, which starts as a copy of the place's.</summary>
    public void BeginWorking()
    {
        Rlgl.DrawRenderBatchActive();
        RaylibGl.CopyTexture(PlaceTexture, WorkingTexture, Size, Size);
        Begin(workingFramebuffer, clear: false);
    }

    private void Begin(uint framebuffer, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void End() => Rlgl.DisableFramebuffer();

    public void Dispose() => Release();

    private void Release()
    {
        if (placeFramebuffer != 0) Rlgl.UnloadFramebuffer(placeFramebuffer);
        if (PlaceTexture != 0) Rlgl.UnloadTexture(PlaceTexture);
        if (workingFramebuffer != 0) Rlgl.UnloadFramebuffer(workingFramebuffer);
        if (WorkingTexture != 0) Rlgl.UnloadTexture(WorkingTexture);
        placeFramebuffer = workingFramebuffer = 0;
        PlaceTexture = WorkingTexture = 0;
        Size = 0;
    }
}
