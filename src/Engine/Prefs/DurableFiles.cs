using System.Runtime.InteropServices;

namespace LastWaypoint.Engine;

/// <summary>The two file-system calls a safe save needs that .NET does not offer: a hard link and a folder sync.</summary>
internal static partial class DurableFiles
{
    private static readonly bool Posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Makes <paramref name="link"/> a second name of <paramref name="existing"/>; false where that is not possible.</summary>
    public static bool TryHardLink(string existing, string link) => Posix && Native.link(existing, link) == 0;

    /// <summary>Makes the renames in <paramref name="folder"/> durable. Best effort: a file system that cannot sync a folder is left as it is.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Posix) return;
        int fd = Native.open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int link(string oldPath, string newPath);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int close(int fd);
    }
}
