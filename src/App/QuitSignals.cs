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

    public QuitSignals()
    {
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>The signal that asked for the quit ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Received => name;

    /// <summary>A new runtime forgets an earlier quit request: a signal that came while the host was being made asks again.</summary>
    public void Reapply()
    {
        if (name is not null) Application.Quit();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return; // the second: the default action ends the process
        context.Cancel = true;
        name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        Application.Quit();
    }

    public void Dispose()
    {
        term.Dispose();
        interrupt.Dispose();
    }
}
