namespace LastWaypoint.Engine;

/// <summary>Fills the input state at the start of each frame (a window backend, or a test script).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
