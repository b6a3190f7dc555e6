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
    private const int GlRenderer = 0x1F01, GlVersion = 0x1F02;

    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static delegate* unmanaged<int, void> drawBuffer;
    private static delegate* unmanaged<int, void> readBuffer;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, void> depthFunc;
    private static delegate* unmanaged<int, nint, void*, int, void> bufferData;
    private static delegate* unmanaged<void> finish;
    private static delegate* unmanaged<int, int, int, void*, int, uint, void> drawElementsInstancedBaseInstance;
    private static bool baseInstance, copyImage;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void> copyImageSubData;

    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203, Less = 0x0201, None = 0, Linear = 0x2601;

    /// <summary>True when the calls a shadow map needs (depth comparison, a framebuffer with no colour) are there.</summary>
    public static bool HasShadowCalls => drawBuffer != null && readBuffer != null && bindTexture != null && texParameteri != null;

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
        drawBuffer = (delegate* unmanaged<int, void>)Find("glDrawBuffer");
        readBuffer = (delegate* unmanaged<int, void>)Find("glReadBuffer");
        bindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        depthFunc = (delegate* unmanaged<int, void>)Find("glDepthFunc");
        bufferData = (delegate* unmanaged<int, nint, void*, int, void>)Find("glBufferData");
        finish = (delegate* unmanaged<void>)Find("glFinish");
        copyImageSubData = (delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void>)Find("glCopyImageSubData");
        drawElementsInstancedBaseInstance = (delegate* unmanaged<int, int, int, void*, int, uint, void>)Find("glDrawElementsInstancedBaseInstance");
        // Asked once: reading the version string makes a new string each time.
        baseInstance = drawElementsInstancedBaseInstance != null && VersionAtLeast(4, 2);
        copyImage = copyImageSubData != null && VersionAtLeast(4, 3);
    }

    /// <summary>True when an instanced draw can say which copy it starts at (glDrawElementsInstancedBaseInstance, OpenGL 4.2).</summary>
    public static bool HasBaseInstance => baseInstance;

    /// <summary>Draws the bound vertex array's 16-bit indexed triangles, <paramref name="instances"/> copies from copy <paramref name="firstInstance"/> on.</summary>
    public static void DrawTrianglesInstanced(int indexCount, int instances, int firstInstance)
    {
        const int Triangles = 0x0004, UnsignedShort = 0x1403;
        drawElementsInstancedBaseInstance(Triangles, indexCount, UnsignedShort, null, instances, (uint)firstInstance);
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

    /// <summary>Copies a rectangle of the bound read framebuffer's colour into the bound draw framebuffer, scaled with smoothing.</summary>
    public static void BlitScaled(int srcWidth, int srcHeight, int dstWidth, int dstHeight)
    {
        if (blitFramebuffer == null) return;
        blitFramebuffer(0, 0, srcWidth, srcHeight, 0, 0, dstWidth, dstHeight, ColorBufferBit, Linear);
    }

    /// <summary>The bound framebuffer draws and reads no colour (a depth-only target).</summary>
    public static void NoColorBuffers()
    {
        drawBuffer(None);
        readBuffer(None);
    }

    /// <summary>A depth texture compared against in the shader (sampler2DShadow), with 2 × 2 smoothing.</summary>
    public static void MakeDepthCompare(uint texture)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        texParameteri(Texture2D, 0x2801, Linear);
        texParameteri(Texture2D, 0x2800, Linear);
        texParameteri(Texture2D, 0x2802, 0x812F);
        texParameteri(Texture2D, 0x2803, 0x812F);
        bindTexture(Texture2D, 0);
    }

    public static bool HasBufferData => bufferData != null;

    /// <summary>True when one texture's contents can be copied into another on the driver's side (glCopyImageSubData, OpenGL 4.3).</summary>
    public static bool HasCopyImage => copyImage;

    /// <summary>Whether the context's OpenGL version (GL_VERSION, "4.5 (Core Profile) Mesa …") is at least major.minor.</summary>
    public static bool VersionAtLeast(int major, int minor)
    {
        if (getString == null) return false;
        var p = getString(GlVersion);
        var text = p == null ? null : Marshal.PtrToStringUTF8((nint)p);
        return ParseVersion(text) is var (a, b) && (a > major || (a == major && b >= minor));
    }

    /// <summary>The leading "major.minor" of a GL_VERSION string, or null.</summary>
    internal static (int Major, int Minor)? ParseVersion(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int dot = text.IndexOf('.');
        if (dot <= 0) return null;
        int end = dot + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return int.TryParse(text.AsSpan(0, dot), out int major) && int.TryParse(text.AsSpan(dot + 1, end - dot - 1), out int minor) ? (major, minor) : null;
    }

    /// <summary>Copies the whole first level of one 2D texture into another of the same size and format.</summary>
    public static void CopyTexture(uint from, uint to, int width, int height)
    {
        copyImageSubData(from, Texture2D, 0, 0, 0, 0, to, Texture2D, 0, 0, 0, 0, width, height, 1);
    }

    /// <summary>Waits until the driver has done everything queued so far (glFinish); for timing passes.</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    /// <summary>
    /// Gives the bound vertex buffer new storage holding <paramref name="bytes"/> (glBufferData): a software
    /// renderer then need not wait for the draws still reading the old contents, as it must for an update in place.
    /// </summary>
    public static void RespecifyArrayBuffer(void* data, int bytes)
    {
        const int arrayBuffer = 0x8892, streamDraw = 0x88E0;
        bufferData(arrayBuffer, bytes, data, streamDraw);
    }

    /// <summary>glDepthFunc, where the driver gives it (raylib keeps GL_LESS otherwise).</summary>
    public static void DepthFunc(int func)
    {
        if (depthFunc != null) depthFunc(func);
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
