using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace LastWaypoint.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks a subclass overrides, in the
/// frame order of the main loop; bookkeeping happens outside the hooks, so an override never needs
/// to call the base.
/// </summary>
/// <remarks>
/// Template copies read every component's fields, and <see cref="GameObject.AddComponent(Type)"/> makes one
/// from its type: a trimmed build keeps those members of every component class.
/// </remarks>
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private bool enabled = true;
    // Runtime bookkeeping; reset when a component is copied from a template.
    internal int updateSlot = -1, lateUpdateSlot = -1, fixedUpdateSlot = -1;
    internal bool awoken, started, enabledCalled, startQueued;
    internal List<Routine>? routines;
    internal HookSet hooks = null!;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    public new string Name => GameObject.Name;

    /// <summary>A disabled component receives no per-frame hooks; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            Runtime.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessage(methodName, options);

    public void SendMessage<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessage(methodName, argument, options);

    public void SendMessageUpwards<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessageUpwards(methodName, argument, options);

    // ---- lifecycle hooks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The runtime calls the hooks through these, so overrides elsewhere stay plain "protected override".
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void CallUpdate() => Update();
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void CallLateUpdate() => LateUpdate();
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCopiedFromTemplate() => OnCopiedFromTemplate();

    /// <summary>Engine components reset handles they must not share with the template they were copied from.</summary>
    protected virtual void OnCopiedFromTemplate() { }

    // ---- routines ----

    /// <summary>Starts a routine on this component. It runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    /// <summary>
    /// Makes the routine object <paramref name="body"/> runs on for this component now (call it from Awake,
    /// which a scene's load runs), so that starting it in play allocates nothing. Does nothing while it runs.
    /// </summary>
    public void PrepareRoutine(RoutineBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.IsRunning || body.runner is { } r && ReferenceEquals(r.Owner, this)) return;
        body.runner = new Routine(this, body);
        body.runner.Stop();
        // Room for every prepared body to run at once beside a couple of others.
        preparedRoutines++;
        (routines ??= new List<Routine>(2)).EnsureCapacity(preparedRoutines + 2);
    }

    private int preparedRoutines;

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) routine.Stop();
    }

    public void StopAllRoutines() => Runtime.Current.Scheduler.StopAll(this);

    // ---- delayed calls by method name ----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.Scheduler.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    internal void ResetRuntimeState()
    {
        updateSlot = lateUpdateSlot = fixedUpdateSlot = -1;
        awoken = started = enabledCalled = startQueued = false;
        routines = null;
        preparedRoutines = 0;
        IsDestroyed = false;
        DestroyPending = false;
    }

    internal void SetEnabledSilently(bool value) => enabled = value;
}
