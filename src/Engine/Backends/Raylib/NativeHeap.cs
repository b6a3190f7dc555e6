using System.Runtime.InteropServices;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Gives the memory the last scene freed back to the system after a scene switch. The GPU copies of a
/// scene's meshes and textures live in the C heap on a software renderer, and glibc keeps what is freed
/// there for later use, so a campaign's process kept the high-water mark of its largest level: after the
/// switch, the old scene is collected, its GPU copies unloaded, and the C heap trimmed. Linux with glibc
/// only; elsewhere (or where the call is missing) it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Collects the managed heap, frees the GPU copies nothing uses any more, and trims the C heap.</summary>
    public static void GiveBack()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        RaylibGpuCache.Sweep(now: true);
        if (unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
        }
    }
}
