namespace LastWaypoint.Engine;

/// <summary>
/// A scene registered by name. <see cref="Prepare"/> does the heavy, thread-safe part (meshes, navigation
/// bake, sound synthesis) and may run on a worker thread; <see cref="Build"/> creates the objects on the main loop.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    /// <summary>Thread-safe preparation; report progress in [0, 1] through <paramref name="progress"/>. Touches no scene object.</summary>
    public virtual object? Prepare(IProgress<float> progress) => null;

    /// <summary>Creates the scene's objects on the main loop from what <see cref="Prepare"/> returned.</summary>
    public abstract void Build(object? prepared);
}

/// <summary>A scene given as two delegates.</summary>
public sealed class DelegateScene(string name, Action<object?> build, Func<IProgress<float>, object?>? prepare = null) : SceneDefinition
{
    public override string Name { get; } = name;

    public override object? Prepare(IProgress<float> progress) => prepare is null ? null : prepare(progress);

    public override void Build(object? prepared) => build(prepared);
}
