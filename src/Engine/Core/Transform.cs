using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Y is up, +Z forward, +X right
/// (left-handed): positive yaw turns right, positive pitch tilts down. World values are cached and
/// recomputed only after a change in the chain above.
/// </summary>
/// <remarks>
/// The values live in <see cref="TransformStore"/>, one slot per transform. A change stamps only the
/// transform changed, with the next value of one clock; the world cache of a transform is valid while it
/// was computed for the newest stamp along its chain to the root. Writes therefore touch one slot (an
/// animated crowd writes thousands of bones a frame), and reads walk up the chain only when the clock has
/// moved since they last looked. A destroyed transform keeps its last values in a copy of its own and
/// gives its slot back.
/// </remarks>
public sealed class Transform : EngineObject
{
    // Made with the first child: most transforms (a model's parts, a prop's pieces) never have one.
    private List<Transform>? childList;
    private static readonly List<Transform> NoChildren = new(0);
    private readonly TransformStore store;
    private int slot;
    private Released released;

    /// <summary>
    /// What a destroyed transform answers with: its values when it went, its parent frozen there (kept
    /// inline, so destroying allocates nothing). Its world values are worked out when asked, exactly as
    /// the store worked them out: every transform carries this, and destroyed ones are seldom read.
    /// </summary>
    private struct Released
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public bool HasParent;
        public Matrix4x4 ParentWorld;
        public Quaternion ParentRotation;
        public long Stamp;

        public readonly Matrix4x4 World
        {
            get
            {
                var local = TransformStore.LocalMatrix(Position, Rotation, Scale);
                return HasParent ? local * ParentWorld : local;
            }
        }

        public readonly Quaternion WorldRotation => HasParent ? Quaternion.Normalize(ParentRotation * Rotation) : Rotation;

        public void Changed(TransformStore store) => Stamp = ++store.Clock;
    }

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        store = World.Current.Transforms;
        slot = store.Allocate();
    }

    public GameObject GameObject { get; }

    /// <summary>The slot in <see cref="TransformStore"/>, −1 once destroyed.</summary>
    internal int Slot => slot;

    /// <summary>The store of the world it was made in.</summary>
    internal TransformStore Store => store;

    public new string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    private List<Transform> children => childList ?? NoChildren;

    private List<Transform> OwnChildren => childList ??= new List<Transform>();

    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="capacity"/> children, made now (a scene's load) rather than as they come.</summary>
    public void EnsureChildCapacity(int capacity) => OwnChildren.EnsureCapacity(capacity);

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Changes (only grows) on every change of this transform or one above it; renderers and physics use it to skip work.</summary>
    public long Version => slot >= 0 ? store.Refresh(slot) : released.Stamp;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => slot >= 0 ? store.LocalPosition[slot] : released.Position;
        set
        {
            if (slot >= 0) store.SetLocalPosition(slot, value);
            else { released.Position = value; released.Changed(store); }
        }
    }

    public Quaternion LocalRotation
    {
        get => slot >= 0 ? store.LocalRotation[slot] : released.Rotation;
        set
        {
            if (slot >= 0) store.SetLocalRotation(slot, value);
            else { released.Rotation = Quaternion.Normalize(value); released.Changed(store); }
        }
    }

    public Vector3 LocalScale
    {
        get => slot >= 0 ? store.LocalScale[slot] : released.Scale;
        set
        {
            if (slot >= 0) store.SetLocalScale(slot, value);
            else { released.Scale = value; released.Changed(store); }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(LocalRotation);
        set => LocalRotation = Mathx.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (slot < 0) return released.World;
            store.Refresh(slot);
            return store.LocalToWorld[slot];
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (slot < 0) return released.World.Translation;
            store.Refresh(slot);
            return store.LocalToWorld[slot].Translation;
        }
        set
        {
            if (Parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, Parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (slot < 0) return released.WorldRotation;
            store.Refresh(slot);
            return store.WorldRotation[slot];
        }
        set
        {
            if (Parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skewing rotations).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (slot >= 0) return store.LossyScale(slot);
            var s = LocalScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parents, keeping the world pose when asked, else keeping the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("a transform cannot be parented under itself");

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        if (Parent is not null) Parent.children.Remove(this);
        Link(parent);
        if (parent is not null) parent.OwnChildren.Add(this);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent is null ? Vector3.One : parent.LossyScale;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        Runtime.Current.OnHierarchyChanged(GameObject);
    }

    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent.children.IndexOf(this);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Direct or nested child by name; a path with '/' walks down by names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * Mathx.FromEuler(eulerDegrees);

    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = LocalRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, up);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !GameObject.ActiveInHierarchy) return null;
        var own = GameObject.GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var f = c.FindInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !GameObject.ActiveInHierarchy) return;
        GameObject.GetComponents(results);
        foreach (var c in children) c.CollectInChildren(results, includeInactive);
    }

    internal void RemoveChildInternal(Transform child) => children.Remove(child);

    /// <summary>Parents without keeping the world pose and without running activation hooks (template copies).</summary>
    internal void SetParentRaw(Transform parent)
    {
        if (Parent is not null) Parent.children.Remove(this);
        Link(parent);
        parent.OwnChildren.Add(this);
    }

    /// <summary>Sets the parent link, in the store too; a new chain above is a change.</summary>
    private void Link(Transform? parent)
    {
        Parent = parent;
        if (slot < 0) return;
        store.Parent[slot] = parent is null ? -1 : parent.slot;
        store.ChangedAt[slot] = ++store.Clock;
    }

    /// <summary>Marks the transform destroyed: it keeps answering with its last values and frees its slot.</summary>
    internal void Release()
    {
        IsDestroyed = true;
        if (slot < 0) return;
        store.Refresh(slot);
        var parent = Parent;
        released = new Released
        {
            Position = store.LocalPosition[slot],
            Rotation = store.LocalRotation[slot],
            Scale = store.LocalScale[slot],
            HasParent = parent is not null,
            ParentWorld = parent is not null ? parent.LocalToWorldMatrix : Matrix4x4.Identity,
            ParentRotation = parent is not null ? parent.Rotation : Quaternion.Identity,
            Stamp = store.Refresh(slot),
        };
        // Children still pointing here (a destroyed subtree) read their own frozen copies from now on.
        store.Release(slot);
        slot = -1;
    }

    /// <summary>
    /// A destroyed transform lets go of its parent and children (it reads its own frozen copies), so a
    /// stale reference to one destroyed object (a static left pointing into the last scene) does not
    /// keep the whole destroyed scene, its meshes with it, in memory.
    /// </summary>
    internal void DropLinks()
    {
        Parent = null;
        childList = null;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
