namespace LastWaypoint.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so a
/// plain presence test (<c>obj != null</c> or <c>if (obj)</c>) also rejects objects whose scene is gone.
/// Never use <c>?.</c>, <c>??</c> or <c>is null</c> on engine objects: they bypass the overload.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call on, before the end of the frame removes it.</summary>
    internal bool DestroyPending { get; set; }

    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = Exists(a);
        bool bLive = Exists(b);
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => Exists(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys a scene object or component at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Exists(obj)) return;
        Runtime.Current.Destroy(obj!, delay);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. For tools and scene teardown.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        Runtime.Current.DestroyNow(obj!);
    }

    /// <summary>Marks a root scene object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        GameObject go = obj is Component c ? c.GameObject : (GameObject)obj!;
        go.Transform.Root.GameObject.SurvivesSceneLoad = true;
    }

    /// <summary>A copy of the template; one prepared ahead (<see cref="PrepareCopies"/>) when there is one left.</summary>
    public static GameObject Instantiate(GameObject template) => Prepared(template, null, null, null) ?? Cloner.Clone(template, null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) => Prepared(template, parent, null, null) ?? Cloner.Clone(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Prepared(template, parent, position, rotation) ?? Cloner.Clone(template, parent, position, rotation);

    /// <summary>
    /// Makes a copy of each template listed (a template listed n times gets n copies) now, through their
    /// first activation, for later <see cref="Instantiate(GameObject)"/> calls to hand out: call it while a
    /// scene loads so that spawning during play allocates nothing. Prepared copies go with the scene.
    /// </summary>
    public static void PrepareCopies(params ReadOnlySpan<GameObject> templates) => Runtime.Current.PrepareCopies(templates);

    /// <summary>Takes existing objects (a pool's copies) through their first activation now; see <see cref="Runtime.Prepare"/>.</summary>
    public static void Prepare(params ReadOnlySpan<GameObject> objects) => Runtime.Current.Prepare(objects);

    private static GameObject? Prepared(GameObject template, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        if (!Runtime.HasCurrent) return null;
        var copy = Runtime.Current.TakePrepared(template);
        if (copy is null) return null;
        var t = copy.Transform;
        if (parent is not null) t.SetParent(parent, false);
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;
        // A fresh copy is shown or hidden as its template is at the moment it is copied.
        copy.SetActive(TemplateLink.Resolve(template).ActiveSelf);
        return copy;
    }

    public static T Instantiate<T>(T templateComponent) where T : Component
    {
        var copy = Cloner.Clone(templateComponent.GameObject, null, null, null);
        return (T)Cloner.FindCounterpart(templateComponent, copy);
    }

    /// <summary>First live component of type T on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectsOfType<T>(includeInactive);
}
