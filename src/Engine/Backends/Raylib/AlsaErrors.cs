using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The Linux sound library writes its own complaints to standard error (a dozen lines where there is no
/// sound card). The game says what matters itself ("No audio device is available…"), so the library's
/// error handler is set to one that drops them before the audio device is opened.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        try
        {
            Native.snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing to silence.
        }
    }

    // The library calls it as (file, line, function, err, fmt, ...): the fixed arguments are read the same
    // way on the System V and AArch64 calling conventions, and the variadic rest is never touched.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    private static partial class Native
    {
        [LibraryImport("libasound.so.2")]
        internal static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
    }
}
