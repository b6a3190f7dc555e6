using System.Reflection;
using System.Runtime.InteropServices;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name and multisampled renderbuffers. The
/// entry points come from raylib's own loader where the library exports its pointers, else from the
/// platform's GL loader. Main thread, after the window exists; <see cref="Load"/> again for every new
/// window, whose context may hand out other entry points.
/// </summary>
internal static unsafe class RaylibGl
{
    public const int Renderbuffer = 0x8D41, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    private const int GlRenderer = 0x1F01;

    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>True when multisampled renderbuffers can be made (MSAA at any time, without reopening the window).</summary>
    public static bool HasMultisample => genRenderbuffers != null && bindRenderbuffer != null && renderbufferStorageMultisample != null && deleteRenderbuffers != null
        && blitFramebuffer != null;

    public static void Load()
    {
        getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
    }

    /// <summary>The GL_RENDERER string ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (getString == null) return "";
        var p = getString(GlRenderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>A multisampled renderbuffer of the given format and size.</summary>
    public static uint MultisampleRenderbuffer(int samples, int format, int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>Copies the colour of the bound read framebuffer into the bound draw framebuffer, same size (a resolve).</summary>
    public static void BlitColor(int width, int height)
    {
        const int nearest = 0x2600;
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, nearest);
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && deleteRenderbuffers != null) deleteRenderbuffers(1, &id);
    }

    private static nint Find(string name)
    {
        // raylib keeps its loaded GL entry points in exported pointer variables (glad_glName).
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && slot != 0)
        {
            nint fn = *(nint*)slot;
            if (fn != 0) return fn;
        }
        return PlatformLookup(name);
    }

    private static nint PlatformLookup(string name)
    {
        byte* text = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++) text[i] = (byte)name[i];
        text[name.Length] = 0;
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var gl)) return 0;
            if (NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl))
            {
                nint fn = ((delegate* unmanaged<byte*, nint>)wgl)(text);
                if (fn != 0 && fn != 1 && fn != 2 && fn != 3 && fn != -1) return fn;
            }
            return NativeLibrary.TryGetExport(gl, name, out var direct) ? direct : 0;
        }
        if (OperatingSystem.IsMacOS())
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var mac) && NativeLibrary.TryGetExport(mac, name, out var f) ? f : 0;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib)) return 0;
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var glx))
            return ((delegate* unmanaged<byte*, nint>)glx)(text);
        return NativeLibrary.TryGetExport(lib, name, out var plain) ? plain : 0;
    }
}
