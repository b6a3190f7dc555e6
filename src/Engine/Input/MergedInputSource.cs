namespace LastWaypoint.Engine;

/// <summary>Several sources feeding one input state, polled in order (the window's devices, then a script).</summary>
public sealed class MergedInputSource(params IInputSource[] sources) : IInputSource
{
    public IReadOnlyList<IInputSource> Sources => sources;

    public void Poll(InputState state)
    {
        for (int i = 0; i < sources.Length; i++) sources[i].Poll(state);
    }
}
