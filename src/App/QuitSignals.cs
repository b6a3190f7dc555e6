using System.Runtime.InteropServices;
using LastWaypoint.Engine;

namespace LastWaypoint.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the run as a quit does, at the end of the frame, so progress is saved
/// and the exit code is 0. Registered before the game writes anything, so a signal at any moment of the
/// start either finds nothing written yet or a run that quits cleanly. A second signal is not held
/// back: it ends the process at once, without the final save, so a stuck run can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration term;
    private readonly PosixSignalRegistration interrupt;
    private int received;
    private volatile string? name;
    private volatile AppState? world;

    public QuitSignals()
    {
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>The signal that asked for the quit ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Received => name;

    /// <summary>The world a signal quits (the handler runs on a thread of its own); one that came while the host was being made asks it at once.</summary>
    public void Attach(World target)
    {
        world = target.App;
        if (name is not null) target.App.Quit();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return; // the second: the default action ends the process
        context.Cancel = true;
        name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        world?.Quit();
    }

    public void Dispose()
    {
        term.Dispose();
        interrupt.Dispose();
    }
}
