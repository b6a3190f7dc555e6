using System.Runtime.InteropServices;

namespace LastWaypoint.App;

/// <summary>
/// On Windows the game is a window program: started from Explorer it opens no console. Started from a
/// console (cmd, PowerShell) it writes to that one, so --help, --version and a bad flag's message are seen.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
