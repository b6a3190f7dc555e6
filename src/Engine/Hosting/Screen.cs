namespace LastWaypoint.Engine;

/// <summary>Size of the drawing surface in pixels; the window host keeps it current, the headless host fixes it.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    /// <summary>For hosts: the surface changed size (window resized).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>
/// Drawn by the window host after the 3D scene, lowest order first (the UI, then overlays above it).
/// Engine systems implement it; the headless host never calls it.
/// </summary>
public interface IScreenOverlay
{
    int OverlayOrder { get; }

    void DrawOverlay();
}
