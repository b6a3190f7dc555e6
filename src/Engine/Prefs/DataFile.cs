using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LastWaypoint.Engine;

/// <summary>What stands at a data file's name is no file that could be read: a folder, a pipe, a socket, a link in a loop, or far too large.</summary>
public sealed class NotAFileException(string message) : IOException(message);

/// <summary>
/// Reading a file of the data folder whatever stands at its name: a folder, a pipe nobody writes, a
/// socket, a link to a device or to itself, or a file far larger than the game ever writes. Each is
/// refused with an exception that says what it is, at once: nothing here blocks or fills memory.
/// </summary>
public static partial class DataFile
{
    /// <summary>Far more than any file the game writes in its data folder.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly bool Posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> when nothing (or a link to nothing)
    /// stands there, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> with the
    /// reason for anything that is not a readable regular file of at most <paramref name="maxBytes"/>
    /// (a <see cref="NotAFileException"/> when what stands there is no such file at all).
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes = MaxBytes)
    {
        if (Directory.Exists(path)) throw new NotAFileException("it is a folder, not a file");
        using var stream = OpenForReading(path);
        // A pipe, a socket or a terminal cannot seek; a regular file (and a device such as /dev/zero) can.
        if (!stream.CanSeek) throw new NotAFileException("it is a pipe or a socket, not a file");
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        for (int n; (n = stream.Read(chunk)) > 0;)
        {
            if (buffer.Length + n > maxBytes) throw new NotAFileException($"it is larger than {maxBytes / (1024 * 1024)} MB, far more than the game writes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    // Opened without blocking: a pipe with no writer would hold an ordinary open for ever.
    private static FileStream OpenForReading(string path)
    {
        if (!Posix) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        int flags = OperatingSystem.IsLinux() ? LinuxNonBlock | LinuxCloseOnExec : MacNonBlock | MacCloseOnExec;
        int fd = Native.open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT => new FileNotFoundException(why, path),
                EACCES or EPERM => new UnauthorizedAccessException(why),
                ENXIO => new NotAFileException("it is a socket or a device, not a file"),
                _ when errno == (OperatingSystem.IsLinux() ? LinuxELOOP : MacELOOP) => new NotAFileException("it is a link that leads round in a loop"),
                _ => new IOException(why),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const int ENOENT = 2, EPERM = 1, ENXIO = 6, EACCES = 13, LinuxELOOP = 40, MacELOOP = 62;
    private const int LinuxNonBlock = 0x800, LinuxCloseOnExec = 0x80000;
    private const int MacNonBlock = 0x4, MacCloseOnExec = 0x1000000;

    private static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);
    }
}
