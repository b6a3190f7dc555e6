using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Owns the loaded objects and runs the frame: input, fixed steps, Start, Update, systems, routines,
/// LateUpdate, end-of-frame destruction, scene switch. Each <see cref="World"/> has one.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<GameObject> objects = new(1024);
    private readonly SlotList updates = new();
    private readonly SlotList lateUpdates = new();
    private readonly SlotList fixedUpdates = new();
    private readonly List<Component> pendingStart = new(64);
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new(32);
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<GameObject, Stack<GameObject>> prepared = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> warming = new();
    private double fixedAccumulator;
    private bool objectsDirty;

    internal Runtime(World world)
    {
        World = world;
        Profiler.Attach();
        FightFrames.Reset();
        Scenes = new SceneManager(this);
    }

    /// <summary>The runtime of the world current on this thread.</summary>
    public static Runtime Current => World.Current.Runtime;

    public static bool HasCurrent => World.CurrentOrNull is { IsDisposed: false };

    public World World { get; }

    private bool disposed;

    internal Scheduler Scheduler { get; } = new();

    public SceneManager Scenes { get; }

    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public int ComponentUpdateCount => updates.Count;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.World = World;
        systems.Add(system);
        var type = system.GetType();
        systemCategories.Add(new SystemCategories(
            FrameProfiler.Category(type, "EarlyUpdate"), FrameProfiler.Category(type, "FixedStep"),
            FrameProfiler.Category(type, "Update"), FrameProfiler.Category(type, "LateUpdate")));
        return system;
    }

    // Each system's profiler categories, made once, in the systems' order.
    private readonly record struct SystemCategories(ProfileCategory Early, ProfileCategory Fixed, ProfileCategory Update, ProfileCategory Late);

    private readonly List<SystemCategories> systemCategories = new();

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame after <paramref name="realDelta"/> real seconds. Input must be polled by the host before.</summary>
    public void RunFrame(float realDelta)
    {
        var clock = World.Clock;
        clock.BeginFrame(realDelta);
        for (int i = 0; i < systems.Count; i++)
        {
            var s = FrameProfiler.Begin();
            systems[i].EarlyUpdate();
            FrameProfiler.End(systemCategories[i].Early, s);
        }
        RunFixedSteps();
        RunPhase(FrameProfiler.Starts, this, static r => r.RunStarts());
        RunPhase(FrameProfiler.UpdateHooks, updates, static l => RunHook(l, Hook.Update));
        for (int i = 0; i < systems.Count; i++)
        {
            var s = FrameProfiler.Begin();
            systems[i].Update(Time.DeltaTime);
            FrameProfiler.End(systemCategories[i].Update, s);
        }
        RunPhase(FrameProfiler.Routines, Scheduler, static s => s.Run());
        RunPhase(FrameProfiler.LateHooks, lateUpdates, static l => RunHook(l, Hook.LateUpdate));
        for (int i = 0; i < systems.Count; i++)
        {
            var s = FrameProfiler.Begin();
            systems[i].LateUpdate(Time.DeltaTime);
            FrameProfiler.End(systemCategories[i].Late, s);
        }
        RunPhase(FrameProfiler.Destruction, this, static r => r.EndOfFrame());
        if (Profiler.Enabled) Profiler.EndFrame();
    }

    /// <summary>The fixed steps for the game time this frame adds (at most 16: a longer stall is not caught up).</summary>
    private void RunFixedSteps()
    {
        var clock = World.Clock;
        fixedAccumulator += clock.DeltaTime;
        double step = clock.FixedDeltaTime;
        int guard = 0;
        double fixedClock = clock.GameTimeExact - clock.DeltaTime;
        while (fixedAccumulator >= step - Routine.TimeEpsilon && guard++ < 16)
        {
            fixedAccumulator -= step;
            clock.EnterFixedStep((float)fixedClock);
            RunPhase(FrameProfiler.FixedHooks, fixedUpdates, static l => RunHook(l, Hook.FixedUpdate));
            for (int i = 0; i < systems.Count; i++)
            {
                var s = FrameProfiler.Begin();
                systems[i].FixedStep((float)step);
                FrameProfiler.End(systemCategories[i].Fixed, s);
            }
            clock.LeaveFixedStep();
            fixedClock += step;
        }
        if (guard >= 16) fixedAccumulator = 0;
    }

    private static void RunPhase<T>(ProfileCategory phase, T state, Action<T> run)
    {
        var s = FrameProfiler.Begin();
        run(state);
        FrameProfiler.End(phase, s);
    }

    private void EndOfFrame()
    {
        ProcessDelayedDestroys();
        FlushDestroyQueue();
        CompactLists();
        Scenes.ProcessPendingSwitch();
    }

    /// <summary>Time and allocations per category: the engine's phases, each system, the host's parts.</summary>
    public FrameProfiler Profiler { get; } = new();

    private enum Hook { Update, LateUpdate, FixedUpdate }

    // Index of the component whose hook is running, read only when a hook throws (per thread: worlds run side by side).
    [ThreadStatic] private static int hookCursor;

    // The walk sits in methods without exception handling (the JIT optimises loops inside try
    // regions poorly); the one try per hook resumes after a component that threw.
    private static void RunHook(SlotList list, Hook hook)
    {
        int count = list.Count;
        var items = list.Items;
        int i = 0;
        while (i < count)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Update: WalkUpdate(items, i, count); break;
                    case Hook.LateUpdate: WalkLateUpdate(items, i, count); break;
                    default: WalkFixedUpdate(items, i, count); break;
                }
                i = count;
            }
            catch (Exception e)
            {
                ReportHookFailure(items[hookCursor]!, hook.ToString(), e);
                i = hookCursor + 1;
            }
        }
    }

    private static void WalkUpdate(Component?[] items, int start, int count)
    {
        for (int i = start; i < count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            hookCursor = i;
            var s = FrameProfiler.BeginFine();
            c.CallUpdate();
            FrameProfiler.End(c.GetType(), "Update", s);
        }
    }

    private static void WalkLateUpdate(Component?[] items, int start, int count)
    {
        for (int i = start; i < count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            hookCursor = i;
            var s = FrameProfiler.BeginFine();
            c.CallLateUpdate();
            FrameProfiler.End(c.GetType(), "LateUpdate", s);
        }
    }

    private static void WalkFixedUpdate(Component?[] items, int start, int count)
    {
        for (int i = start; i < count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            hookCursor = i;
            var s = FrameProfiler.BeginFine();
            c.CallFixedUpdate();
            FrameProfiler.End(c.GetType(), "FixedUpdate", s);
        }
    }

    internal static void ReportHookFailure(Component c, string hook, Exception e)
        => Log.Error($"{c.GetType().Name}.{hook} on '{c.GameObject.Name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", c);

    private void RunStarts()
    {
        // Start may create components; they start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.started = true;
            if (c.hooks.Start) Guard(c, "Start", static x => x.CallStart());
            if (c.enabledCalled && !c.DestroyPending) List(c);
        }
        pendingStart.RemoveAll(static c => c.started || c.IsDestroyed);
    }

    private void CompactLists()
    {
        updates.Compact(static (c, s) => c.updateSlot = s);
        lateUpdates.Compact(static (c, s) => c.lateUpdateSlot = s);
        fixedUpdates.Compact(static (c, s) => c.fixedUpdateSlot = s);
        if (objectsDirty)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsDirty = false;
        }
    }

    /// <summary>Runs a component's Start now if it is due; used by tools that need a started object at once.</summary>
    internal void StartNow(Component c)
    {
        if (c.started || !c.IsActiveAndEnabled) return;
        c.started = true;
        if (c.hooks.Start) Guard(c, "Start", static x => x.CallStart());
        if (c.enabledCalled && !c.DestroyPending) List(c);
    }

    private static void Guard(Component c, string hook, Action<Component> call)
    {
        var scope = FrameProfiler.BeginFine();
        try { call(c); }
        catch (Exception e) { ReportHookFailure(c, hook, e); }
        FrameProfiler.End(c.GetType(), hook, scope);
    }

    // ---------------- objects and components ----------------

    internal void Register(GameObject go)
    {
        go.SceneHandle = Scenes.BuildingHandle;
        objects.Add(go);
    }

    internal void AttachComponent(GameObject go, Component c)
    {
        c.GameObject = go;
        c.hooks = HookSet.For(c.GetType());
        go.components.Add(c);
        if (go.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Awake (first time), then OnEnable and hook registration if enabled.</summary>
    private void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            if (c.hooks.Awake) Guard(c, "Awake", static x => x.CallAwake());
            if (c.IsDestroyed || c.DestroyPending || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        // Per-frame lists hold only started components, so the walks need no extra test.
        if (c.started) List(c);
        else if (!c.startQueued)
        {
            // Once: a pooled object shown and put away again before its first Start would queue itself at every showing.
            c.startQueued = true;
            pendingStart.Add(c);
        }
        if (c.hooks.OnEnable) Guard(c, "OnEnable", static x => x.CallOnEnable());
    }

    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Unlist(c);
        if (c.hooks.OnDisable) Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    private void List(Component c)
    {
        if (c.DestroyPending || c.GameObject.DestroyPending) return;
        if (c.hooks.Update && c.updateSlot < 0) c.updateSlot = updates.Add(c);
        if (c.hooks.LateUpdate && c.lateUpdateSlot < 0) c.lateUpdateSlot = lateUpdates.Add(c);
        if (c.hooks.FixedUpdate && c.fixedUpdateSlot < 0) c.fixedUpdateSlot = fixedUpdates.Add(c);
    }

    private void Unlist(Component c)
    {
        if (c.updateSlot >= 0) { updates.RemoveAt(c.updateSlot); c.updateSlot = -1; }
        if (c.lateUpdateSlot >= 0) { lateUpdates.RemoveAt(c.lateUpdateSlot); c.lateUpdateSlot = -1; }
        if (c.fixedUpdateSlot >= 0) { fixedUpdates.RemoveAt(c.fixedUpdateSlot); c.fixedUpdateSlot = -1; }
    }

    // From the Destroy call on, an object's components get no more per-frame hooks.
    private void UnlistTree(GameObject go)
    {
        foreach (var c in go.components) Unlist(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) UnlistTree(t.GetChild(i).GameObject);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled)
        {
            if (!c.awoken) Activate(c);
            else Enable(c);
        }
        else Disable(c);
    }

    internal void OnHierarchyChanged(GameObject go) => RefreshActive(go);

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the hooks that follow.</summary>
    internal void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        Propagate(go, parentActive && go.ActiveSelf);
    }

    private void Propagate(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy != active)
        {
            go.ActiveInHierarchy = active;
            var list = go.components;
            if (active)
            {
                for (int i = 0; i < list.Count; i++)
                    if (!list[i].IsDestroyed && go.ActiveInHierarchy) Activate(list[i]);
            }
            else
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.IsDestroyed) continue;
                    Scheduler.StopAll(c);
                    Disable(c);
                }
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            Propagate(child, active && child.ActiveSelf);
        }
    }

    // ---------------- destruction ----------------

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.GameTimeExact + delay));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
        if (obj is Component c) Unlist(c);
        else if (obj is GameObject go) UnlistTree(go);
    }

    private void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroys[i];
            if (Time.GameTimeExact < due - Routine.TimeEpsilon) continue;
            delayedDestroys.RemoveAt(i);
            if (EngineObject.Exists(target) && !target.DestroyPending) Destroy(target, 0f);
        }
    }

    private void FlushDestroyQueue()
    {
        // Destroying may queue more (OnDestroy hooks); loop until quiet.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.IsDestroyed) continue;
            DestroyNow(obj);
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go, detach: true);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.components.Remove(c);
                break;
            case Transform t:
                Log.Error($"Destroying the transform of '{t.Name}' is not allowed; destroy its object instead.", t);
                break;
        }
    }

    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // Children first, as leaves go before their roots.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].GameObject, detach: false);

        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (go.ActiveInHierarchy) Disable(c);
        }
        for (int i = 0; i < list.Count; i++) DestroyComponent(list[i]);
        go.ActiveInHierarchy = false;
        go.IsDestroyed = true;
        go.Transform.Release();
        objectsDirty = true;
        if (detach && go.Transform.Parent is not null) go.Transform.Parent.RemoveChildInternal(go.Transform);
        // Its children are gone already; what is left of it holds nothing of the scene.
        go.Transform.DropLinks();
        list.Clear();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        Scheduler.DropOwner(c);
        // Only components that woke get OnDestroy, as only they ran any code.
        if (c.awoken && c.hooks.OnDestroy) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every object of the loaded scene except survivors; used by scene switches.</summary>
    internal void UnloadSceneObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.Transform.Parent is not null) continue;
            if (go.SurvivesSceneLoad) continue;
            DestroyObject(go, detach: true);
        }
        destroyQueue.Clear();
        delayedDestroys.RemoveAll(static d => !EngineObject.Exists(d.Target));
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        CompactLists();
        prepared.Clear();
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded();
    }

    // ---------------- prepared copies ----------------

    /// <summary>
    /// Makes a copy of each template listed (list one several times for several copies) and prepares them
    /// all (<see cref="Prepare"/>). The next copies asked of those templates are these, so a spawn in the
    /// middle of play allocates nothing.
    /// </summary>
    public void PrepareCopies(ReadOnlySpan<GameObject> templates)
    {
        var copies = new GameObject[templates.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = Cloner.Clone(templates[i], null, null, null);
        Prepare(copies);
        for (int i = 0; i < copies.Length; i++)
        {
            if (!prepared.TryGetValue(templates[i], out var stack)) prepared[templates[i]] = stack = new Stack<GameObject>();
            stack.Push(copies[i]);
        }
    }

    /// <summary>
    /// Takes objects through their first activation ahead of play: all of them active at once (so every
    /// list they join grows to hold them all), Awake, OnEnable and Start, then every system's
    /// <see cref="EngineSystem.Prepare"/>, then each back to its own active flag. Delayed calls they
    /// scheduled meanwhile are dropped, and deactivation ends their routines: Awake and Start have run
    /// once, here, so later activations only enable, which allocates nothing.
    /// </summary>
    public void Prepare(ReadOnlySpan<GameObject> objects)
    {
        var wasActive = new bool[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            wasActive[i] = objects[i].ActiveSelf;
            objects[i].SetActive(true);
        }
        // Start may add objects (a zombie adds its head trigger); they start in the same pass.
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            foreach (var go in objects)
            {
                warming.Clear();
                go.GetComponentsInChildren(warming, includeInactive: false);
                foreach (var c in warming)
                {
                    if (c.started) continue;
                    any = true;
                    StartNow(c);
                }
            }
            if (!any) break;
        }
        foreach (var go in objects)
            for (int i = 0; i < systems.Count; i++) systems[i].Prepare(go);
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].SetActive(wasActive[i]);
            warming.Clear();
            objects[i].GetComponentsInChildren(warming, includeInactive: true);
            foreach (var c in warming) Scheduler.CancelInvoke(c, null);
        }
        warming.Clear();
    }

    /// <summary>Copies of <paramref name="template"/> prepared and not yet handed out.</summary>
    public int PreparedCount(GameObject template) => prepared.TryGetValue(template, out var s) ? s.Count : 0;

    internal GameObject? TakePrepared(GameObject template)
    {
        if (prepared.Count == 0 || !prepared.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (EngineObject.Exists(copy)) return copy;
        }
        return null;
    }


    // ---------------- search ----------------

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var list = go.components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is T t && !list[k].IsDestroyed && (includeInactive || list[k].Enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        return result;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    // ---------------- shutdown ----------------

    /// <summary>True while the runtime tears everything down at the end of the run.</summary>
    public bool IsShuttingDown { get; private set; }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        IsShuttingDown = true;
        // Everything goes with the runtime, survivors too, so statics that outlive it read as missing.
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.Transform.Parent is null) DestroyObject(go, detach: false);
        }
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} shutdown failed: {e.Message}"); }
        }
        Scheduler.Clear();
        Profiler.Detach();
    }
}
