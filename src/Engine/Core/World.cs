namespace LastWaypoint.Engine;

/// <summary>
/// One game world: its objects and frame (<see cref="Runtime"/>), its clock, random generator, input,
/// log sinks, preference store, content files and transforms, and the values the layers above keep
/// apart for each world (<see cref="PerWorld{T}"/>: the components' <c>Instance</c> fields, a fight's
/// counters). The engine's static calls (<see cref="Time"/>, <see cref="Rng"/>, <see cref="Input"/>,
/// <see cref="Log"/>, <see cref="Prefs"/>, <c>FindObjectOfType</c>, <c>FindWithTag</c>, <c>SendMessage</c>)
/// resolve in the world current on the thread that makes them. A host makes its world, current on the
/// thread that makes it and on the one that runs its frames, so two worlds run side by side on two threads.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? current;

    private object?[] locals = new object?[32];

    public World()
    {
        current = this;
        Runtime = new Runtime(this);
    }

    /// <summary>The world current on this thread.</summary>
    public static World Current => current ?? throw NoWorld();

    public static bool HasCurrent => current is not null;

    /// <summary>The current world, or null on a thread none was entered on (a worker of the network, a signal).</summary>
    public static World? CurrentOrNull => current;

    public Runtime Runtime { get; }

    internal WorldClock Clock { get; } = new();

    internal RandomSource Random { get; } = new();

    /// <summary>The run's facts and its quit request (<see cref="Application"/> reads the current world's).</summary>
    public AppState App { get; } = new();

    internal LogSinks LogSinks { get; } = new();

    internal WorldInput Input { get; } = new();

    /// <summary>The preference store its components read and write (<see cref="Engine.Prefs"/>); in memory until the host gives it a file.</summary>
    public PrefsStore Prefs { get; set; } = new();

    /// <summary>The content folders it reads (<see cref="ContentFiles.Current"/>); null: the built-in folder.</summary>
    public ContentFiles? ContentFiles { get; set; }

    internal TransformStore Transforms { get; } = new();

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Makes this world current on the calling thread until the scope ends (a worker preparing one of its
    /// scenes, a test stepping two worlds in turn); the world current before comes back then.
    /// </summary>
    public Scope Enter()
    {
        var before = current;
        current = this;
        return new Scope(before);
    }

    /// <summary>Makes this world the calling thread's current one for good (a host's thread).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The calling thread has this world current no more (its host is done with it).</summary>
    public void Leave()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    public readonly struct Scope(World? before) : IDisposable
    {
        public void Dispose() => current = before;
    }

    private static int slotCount;

    internal static int NextSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal object? Local(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    /// <summary>
    /// Tears the runtime down (every object goes, survivors too). The rest of the world stays readable, so
    /// what a host says after it (the run's last word) still reaches the world's log.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter()) Runtime.Dispose();
        IsDisposed = true;
    }

    private static InvalidOperationException NoWorld()
        => new("no world is current on this thread: start a host first (or enter its world on this thread)");
}

/// <summary>
/// A static's value kept apart for each world: a component's <c>Instance</c>, a fight's counters, a table
/// the game gives the engine. Read and written in the world current on the calling thread.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private readonly int slot = World.NextSlot();
    private readonly Func<T>? make;

    /// <param name="make">makes a world's value at its first read; without it a world's value starts null</param>
    public PerWorld(Func<T>? make = null) => this.make = make;

    public T? Value
    {
        get
        {
            var world = World.Current;
            var value = world.Local(slot);
            if (value is null && make is not null) world.SetLocal(slot, value = make());
            return (T?)value;
        }
        set => World.Current.SetLocal(slot, value);
    }

    /// <summary>The value of a given world.</summary>
    public T? In(World world)
    {
        var value = world.Local(slot);
        if (value is null && make is not null) world.SetLocal(slot, value = make());
        return (T?)value;
    }
}
