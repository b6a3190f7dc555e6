using System.Numerics;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Where the 3D view is drawn. With no antialiasing at full scale, straight into the window (nothing
/// extra to pay); otherwise into an offscreen framebuffer of the window's size times the render scale,
/// multisampled when antialiasing is on, which is then resolved and stretched over the window before the
/// interface is drawn at full size. The targets follow the options and the window's size from frame to
/// frame, so antialiasing and render scale change at run time without reopening the window.
/// </summary>
internal sealed class RaylibViewTarget : IDisposable
{
    private uint msFramebuffer, msColor, msDepth;
    private RenderTexture2D scaled;
    private int width, height, samples;
    private bool warnedNoMultisample;
    private int screenWidth, screenHeight;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/> when the view goes offscreen.</summary>
    public bool Offscreen { get; private set; }

    /// <summary>Directs the 3D drawing that follows; call <see cref="End"/> after it.</summary>
    public void Begin(int windowWidth, int windowHeight, int msaa, float renderScale)
    {
        screenWidth = windowWidth;
        screenHeight = windowHeight;
        int wantSamples = msaa;
        if (wantSamples > 0 && !RaylibGl.HasMultisample)
        {
            if (!warnedNoMultisample) Log.Warning("Antialiasing is not available with this OpenGL driver; drawing without it.");
            warnedNoMultisample = true;
            wantSamples = 0;
        }
        int w = Math.Max(1, (int)MathF.Round(windowWidth * renderScale));
        int h = Math.Max(1, (int)MathF.Round(windowHeight * renderScale));
        Offscreen = wantSamples > 0 || w != windowWidth || h != windowHeight;
        if (!Offscreen)
        {
            Release();
            return;
        }
        if (w != width || h != height || wantSamples != samples) Create(w, h, wantSamples);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(samples > 0 ? msFramebuffer : scaled.Id);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Pixel size the 3D view is drawn at.</summary>
    public int ViewWidth => Offscreen ? width : screenWidth;

    public int ViewHeight => Offscreen ? height : screenHeight;

    /// <summary>Makes the view the drawing target again (after drawing elsewhere: the shadow map).</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        if (Offscreen)
        {
            Rlgl.EnableFramebuffer(samples > 0 ? msFramebuffer : scaled.Id);
            Rlgl.Viewport(0, 0, width, height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        }
    }

    /// <summary>Resolves and shows what was drawn offscreen; the window is the target again.</summary>
    public void End()
    {
        if (!Offscreen) return;
        Rlgl.DrawRenderBatchActive();
        bool stretched = width != screenWidth || height != screenHeight;
        if (samples > 0)
        {
            // Resolving a multisampled buffer is a blit to a single-sampled one of the same size.
            Rlgl.BindFramebuffer(RaylibGl.ReadFramebuffer, msFramebuffer);
            Rlgl.BindFramebuffer(RaylibGl.DrawFramebuffer, stretched ? scaled.Id : 0);
            RaylibGl.BlitColor(width, height);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        if (stretched)
        {
            // Render textures come back upside down: a negative source height flips them.
            Raylib_cs.Raylib.DrawTexturePro(scaled.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screenWidth, screenHeight),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Offscreen = false;
    }

    public void Dispose() => Release();

    private void Create(int w, int h, int wantSamples)
    {
        Release();
        width = w;
        height = h;
        samples = wantSamples;
        if (samples > 0)
        {
            msFramebuffer = Rlgl.LoadFramebuffer();
            msColor = RaylibGl.MultisampleRenderbuffer(samples, RaylibGl.Rgba8, w, h);
            msDepth = RaylibGl.MultisampleRenderbuffer(samples, RaylibGl.DepthComponent24, w, h);
            Rlgl.FramebufferAttach(msFramebuffer, msColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(msFramebuffer, msDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            if (!Rlgl.FramebufferComplete(msFramebuffer))
            {
                if (!warnedNoMultisample) Log.Warning("Antialiasing could not be set up with this OpenGL driver; drawing without it.");
                warnedNoMultisample = true;
                ReleaseMultisample();
                samples = 0;
            }
        }
        // A scaled view, and the resolve step of a scaled multisampled one, go through a texture.
        if (samples == 0 || w != screenWidth || h != screenHeight)
        {
            scaled = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            Raylib_cs.Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        }
    }

    private void ReleaseMultisample()
    {
        if (msFramebuffer != 0) Rlgl.UnloadFramebuffer(msFramebuffer);
        RaylibGl.DeleteRenderbuffer(msColor);
        RaylibGl.DeleteRenderbuffer(msDepth);
        msFramebuffer = msColor = msDepth = 0;
    }

    private void Release()
    {
        ReleaseMultisample();
        if (scaled.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(scaled);
        scaled = default;
        width = height = samples = 0;
    }
}
