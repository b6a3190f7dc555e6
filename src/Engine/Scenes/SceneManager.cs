namespace LastWaypoint.Engine;

/// <summary>
/// Scenes by name, immediate and asynchronous loads. A load replaces every object of the current scene
/// except those that survive loads; the switch always happens at the end of a frame on the main loop.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, SceneDefinition> registry = new(StringComparer.Ordinal);
    private SceneDefinition? pendingImmediate;
    private readonly List<AsyncOperation> pendingAsync = new();
    private int nextHandle = 1;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Name of the scene last switched in ("" before the first).</summary>
    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneHandle { get; private set; }

    /// <summary>Handle given to objects created now: the scene being built, or the active one.</summary>
    internal int BuildingHandle { get; private set; }

    public int LoadCount { get; private set; }

    public IEnumerable<string> RegisteredNames => registry.Keys;

    public void Register(SceneDefinition scene) => registry[scene.Name] = scene;

    public void Register(string name, Action build) => Register(new DelegateScene(name, _ => build()));

    public bool IsRegistered(string name) => registry.ContainsKey(name);

    /// <summary>True while a load has been asked for and the switch has not happened yet.</summary>
    public bool IsLoading => pendingImmediate is not null || pendingAsync.Count > 0;

    /// <summary>Loads at the end of this frame. An unknown name logs an error and keeps the current scene.</summary>
    public void LoadScene(string name)
    {
        if (!registry.TryGetValue(name, out var scene))
        {
            LogUnknown(name);
            return;
        }
        pendingImmediate = scene;
    }

    /// <summary>Starts preparing a scene on a worker thread; null (with an error) for an unknown name.</summary>
    public AsyncOperation? LoadSceneAsync(string name)
    {
        if (!registry.TryGetValue(name, out var scene))
        {
            LogUnknown(name);
            return null;
        }
        var op = new AsyncOperation(scene) { Deterministic = Application.IsDeterministic };
        var progress = new Progress(op);
        var world = runtime.World;
        op.PrepareTask = Task.Run(() =>
        {
            // The preparation reads its world's content, log and clock, as the main loop does.
            using var entered = world.Enter();
            if (StartupTrace.Enabled) StartupTrace.Mark($"prepare {scene.Name}");
            var result = scene.Prepare(progress);
            if (StartupTrace.Enabled) StartupTrace.Mark($"prepared {scene.Name}");
            op.MarkPrepared();
            return result;
        });
        pendingAsync.Add(op);
        return op;
    }

    /// <summary>Builds a scene right now, outside the frame; hosts use it for the first scene.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!registry.TryGetValue(name, out var scene))
        {
            LogUnknown(name);
            return false;
        }
        var prepared = scene.Prepare(new Progress(null));
        Switch(scene, prepared);
        return true;
    }

    private static void LogUnknown(string name)
        => Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");

    internal void ProcessPendingSwitch()
    {
        if (pendingImmediate is not null)
        {
            var scene = pendingImmediate;
            pendingImmediate = null;
            object? prepared;
            try
            {
                prepared = scene.Prepare(new Progress(null));
            }
            catch (Exception e)
            {
                Log.Error($"Preparing scene '{scene.Name}' failed: {e}");
                return;
            }
            Switch(scene, prepared);
            return;
        }

        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (op.Deterministic) op.WaitForPreparation();
            if (!op.IsPrepared) continue;
            if (op.PrepareTask!.IsFaulted)
            {
                pendingAsync.RemoveAt(i);
                Log.Error($"Preparing scene '{op.SceneName}' failed: {op.PrepareTask.Exception?.GetBaseException()}");
                return;
            }
            if (!op.AllowSceneActivation) continue;
            pendingAsync.RemoveAt(i);
            Switch(op.Scene, op.PrepareTask.Result);
            op.IsDone = true;
            op.RaiseCompleted();
            return;
        }
    }

    private void Switch(SceneDefinition scene, object? prepared)
    {
        Prefs.Store.SaveIfDirty(); // what the leaving scene earned is on disk before the next one builds
        runtime.UnloadSceneObjects();
        int handle = nextHandle++;
        ActiveSceneName = scene.Name;
        ActiveSceneHandle = handle;
        BuildingHandle = handle;
        LoadCount++;
        FightFrames.SceneSwitched();
        try
        {
            if (StartupTrace.Enabled) StartupTrace.Mark($"build {scene.Name}");
            scene.Build(prepared);
            if (StartupTrace.Enabled) StartupTrace.Mark($"built {scene.Name}");
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
    }

    private sealed class Progress(AsyncOperation? op) : IProgress<float>
    {
        public void Report(float value) => op?.ReportPrepare(value);
    }
}
