namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The game's icon on its window (title bar, taskbar, task switcher): assets/icon beside the program. macOS
/// takes the icon from the application bundle instead, and a window there has none of its own; Wayland
/// takes it from the desktop file.
/// </summary>
internal static class RaylibWindowIcon
{
    public const string FileName = "icon-64.png";

    public static void Set()
    {
        if (OperatingSystem.IsMacOS() || (OperatingSystem.IsLinux() && string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))) return;
        string? path = Find();
        if (path is null) return;
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (!Raylib_cs.Raylib.IsImageValid(image)) return;
        Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "icon", FileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
