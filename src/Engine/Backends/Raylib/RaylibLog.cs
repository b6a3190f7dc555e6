using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// Raylib's own messages go to the engine's log at their level ("raylib: …"), never to standard output:
/// warnings and errors as such. Its information messages are not logged, except while the window opens,
/// when the OpenGL renderer and version are taken from them for the log's header. The callback builds
/// a string only for a message raylib sends, so a frame without one allocates nothing.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool routed;
    private static volatile bool capturing;
    private static string? renderer;
    private static string? version;
    private static List<(LogLevel Level, string Text)>? held;

    /// <summary>Installs the callback once; raylib then sends warnings and errors only.</summary>
    public static void Route()
    {
        if (routed) return;
        routed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Before the window opens: its information messages are read for the renderer and version.</summary>
    public static void BeginGraphicsCapture()
    {
        Route();
        renderer = version = null;
        capturing = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>Once the window is open: the header's graphics line, and back to warnings and errors only.</summary>
    public static string EndGraphicsCapture()
    {
        capturing = false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        return $"OpenGL: {renderer ?? "unknown renderer"}, {version ?? "unknown version"}; display {Raylib_cs.Raylib.GetMonitorWidth(monitor)}x{Raylib_cs.Raylib.GetMonitorHeight(monitor)}";
    }

    /// <summary>From now on raylib's warnings are kept back, for the caller to fold into its own line (<see cref="Release"/>).</summary>
    public static void Hold()
    {
        Route();
        lock (Gate) held = new();
    }

    /// <summary>What raylib said since <see cref="Hold"/>, joined; logged here as usual unless <paramref name="folded"/>.</summary>
    public static string Release(bool folded)
    {
        List<(LogLevel Level, string Text)> said;
        lock (Gate)
        {
            said = held ?? [];
            held = null;
        }
        if (!folded) foreach (var (level, text) in said) Log.Write(level, text);
        return string.Join("; ", said.Select(m => m.Text));
    }

    private static readonly object Gate = new();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).Trim();
            if (level < (int)TraceLogLevel.Warning)
            {
                if (capturing) Note(message);
                return;
            }
            var at = level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
            lock (Gate)
            {
                if (held is not null)
                {
                    held.Add((at, "raylib: " + message));
                    return;
                }
            }
            Log.Write(at, "raylib: " + message);
        }
        catch (Exception)
        {
            // A message lost is better than a process lost.
        }
    }

    // raylib's start-up lines: "> Renderer: llvmpipe (LLVM …)", "> Version:  4.5 (Core Profile) Mesa …".
    private static void Note(string message)
    {
        string line = message.TrimStart('>', ' ');
        if (line.StartsWith("Renderer:", StringComparison.Ordinal)) renderer = line["Renderer:".Length..].Trim();
        else if (line.StartsWith("Version:", StringComparison.Ordinal)) version = line["Version:".Length..].Trim();
    }
}
