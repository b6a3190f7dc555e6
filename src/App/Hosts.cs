using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.App;

/// <summary>The host could not be started (no display, for example); the App reports it and exits 2.</summary>
public sealed class HostUnavailableException(string message) : Exception(message);

/// <summary>Picks the host and wires what only the window has: the interface painter.</summary>
internal static class Hosts
{
    public static GameHost Create(CommandLine cl, HostOptions options)
    {
        if (cl.Headless) return new HeadlessHost(options);
        WindowHost window;
        try
        {
            window = new WindowHost(options);
        }
        catch (DisplayUnavailableException e)
        {
            throw new HostUnavailableException(e.Message + " (use --headless to run without a window)");
        }
        RaylibUiPainter? painter = null;
        window.WindowOpened += () => UiSystem.Painter = painter = new RaylibUiPainter();
        window.WindowClosing += () =>
        {
            UiSystem.Painter = null;
            painter?.Dispose();
        };
        return window;
    }
}
