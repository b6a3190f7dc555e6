using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>An element of the object hierarchy: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components;
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, 4)
    {
    }

    /// <summary>A copy's object, with room for exactly the components it will take.</summary>
    internal GameObject(string name, Transform? parent, int componentCapacity)
    {
        components = new List<Component>(componentCapacity);
        Name = name;
        Transform = new Transform(this);
        Runtime.Current.Register(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by ray-cast masks and by which colliders meet (the layer matrix).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (layer == value) return;
            layer = value;
            // Physics pairs colliders by layer.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c) c.LayerChanged();
        }
    }

    /// <summary>Designer flag: part of the level's fixed geometry (navigation bakes from it, physics keeps it static).</summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>Set for roots marked to survive scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The scene this object was created in; survivors keep theirs.</summary>
    public int SceneHandle { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Runtime.Current.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Runtime.Current.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Runtime.Current.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Transform.FindInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Transform.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => Transform.CollectInChildren(results, includeInactive);

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every component of this object.</summary>
    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, options);

    public void SendMessage<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, argument, options);

    /// <summary>Looks up (and compiles) the receivers of a parameterless message now, so that its first send in play allocates nothing.</summary>
    public void PrepareMessage(string methodName)
    {
        for (int i = 0; i < components.Count; i++) Messaging.NoArgCall(components[i].GetType(), methodName);
    }

    /// <summary>Looks up the receivers of a message with an argument on this object and its ancestors now (<see cref="SendMessageUpwards{T}"/>), so that its first send in play allocates nothing.</summary>
    public void PrepareMessageUpwards<T>(string methodName)
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++) Messaging.PrepareWithArg<T>(list[i].GetType(), methodName);
        }
    }

    /// <summary>Calls the named method on every component of this object and of each ancestor.</summary>
    public void SendMessageUpwards(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.SendUpwards(this, methodName, options);

    public void SendMessageUpwards<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.SendUpwards(this, methodName, argument, options);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);

    /// <summary>Convenience for content code: an object with a local pose under a parent.</summary>
    public static GameObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;
}

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
