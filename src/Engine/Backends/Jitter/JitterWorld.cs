using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LastWaypoint.Engine.Backends.Jitter;

// Jitter's world, not the game's (LastWaypoint.Engine.World).
using World = Jitter2.World;

/// <summary>
/// The engine's physics on a Jitter2 world. All calls come from the main loop; only the broad-phase
/// filter runs on Jitter's worker threads during a multithreaded step, and it reads nothing that is
/// written while a step runs.
/// </summary>
internal sealed class JitterWorld : IDisposable, IBroadPhaseFilter
{
    private readonly World world = new();
    private readonly List<ColliderBinding> pending = new(64);
    private readonly List<BodyBinding> staticBodies = new(256);
    private readonly List<BodyBinding> ownedBodies = new(128);
    private readonly HashSet<long> ignored = new();
    private readonly TriggerTracker tracker;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private static readonly List<Collider> ColliderScratch = new(8);
    private readonly List<BodyBinding> following = new(64);
    private int stepIndex;
    private int reservedFor;
    // The layer matrix as this world last filtered its pairs by it.
    private readonly int[] layerRows = new int[32];
    private int layerVersion = -1;

    /// <summary>Moves longer than this in one step are teleports rather than motion.</summary>
    internal const float MaxFollowDistance = 2f;
    private int rayMask;
    private bool rayTriggers;
    private Rigidbody? rayIgnore;
    private bool disposed;

    // The game world's transforms (not Jitter's world): bodies follow and drive them.
    private readonly TransformStore transforms = Engine.World.Current.Transforms;

    public JitterWorld()
    {
        world.BroadPhaseFilter = this;
        tracker = new TriggerTracker(world);
        world.DynamicTree.Filter = PairsThatCanMatter;
        world.SubstepCount = 1;
        JitterPools.CheckOnce(world);
        JitterPools.Warm(world);
        WarmFirstUses();
        rayPre = RayPre;
        rayPost = RayPost;
    }

    [ThreadStatic] private static bool solverWarmed;
    private static int firstContactsMade, workersStarted;

    /// <summary>
    /// Code Jitter runs for the first time allocates as it sets up: its contact solver makes its working
    /// arrays (about 35 KB, per thread) the first time two shapes sink deep into each other, a process's
    /// first contacts make a few small objects, and the first multithreaded step starts the worker threads
    /// and their task lists (about 35 KB on the stepping thread). Left alone, each came in whichever fight
    /// frame first did it (a crate dropped into a wall, a crowd awake enough to be stepped on the workers).
    /// All of it is done here, on the thread that makes (and steps) the worlds, in a small world of its
    /// own so that this world's bodies and ids are as if it had not happened. Workers are started only
    /// where steps can be multithreaded (never in a deterministic run).
    /// </summary>
    private static void WarmFirstUses()
    {
        if (!solverWarmed)
        {
            solverWarmed = true;
            var a = new BoxShape(1f);
            var b = new BoxShape(1f);
            JQuaternion turn = JQuaternion.Identity;
            JVector at = JVector.Zero, offset = new(0.01f, 0f, 0f);
            NarrowPhase.MprEpa(in a, in b, in turn, in turn, in at, in offset, out _, out _, out _, out _, 1e-4f);
        }
        bool contacts = Interlocked.Exchange(ref firstContactsMade, 1) == 0;
        bool workers = !Application.IsDeterministic && Interlocked.Exchange(ref workersStarted, 1) == 0;
        if (!contacts && !workers) return;
        using var scratch = new World();
        var ground = scratch.CreateRigidBody();
        ground.AddShape(new BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        var box = scratch.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 0.9f, 0f);
        scratch.Step(1f / 60f, multiThread: false);
        scratch.Step(1f / 60f, multiThread: workers);
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public int BodyCount => staticBodies.Count + ownedBodies.Count;

    internal World Native => world;

    // ---------------- colliders ----------------

    public void ColliderEnabled(Collider c)
    {
        var b = c.binding ??= new ColliderBinding(c, this);
        b.Dead = false;
        Enqueue(b);
    }

    public void ColliderDisabled(Collider c)
    {
        if (c.binding is { } b) Detach(b);
    }

    public void ColliderDestroyed(Collider c)
    {
        if (c.binding is not { } b) return;
        Detach(b);
        b.Dead = true;
        if (b.OwnStatic is { } own)
        {
            RemoveBody(own);
            staticBodies.Remove(own);
            b.OwnStatic = null;
        }
        if (b.IgnoredPartners is { } partners)
        {
            foreach (int p in partners) ignored.Remove(PairKey(b.Id, p));
            partners.Clear();
        }
    }

    internal void Enqueue(ColliderBinding b)
    {
        if (b.Queued) return;
        b.Queued = true;
        pending.Add(b);
    }

    /// <summary>Brings queued colliders into the world (or out of it); cheap when nothing is queued.</summary>
    public void FlushPending()
    {
        if (layerVersion != LayerMatrix.Version) LayerMatrixChanged();
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            b.Queued = false;
            if (!b.Dead) Sync(b);
        }
        pending.Clear();
    }

    /// <summary>
    /// Colliders of the layers whose row changed get new shapes, so that the tree's pairs and the trigger
    /// tracker's candidates follow the new matrix (the game sets it once, before a fight).
    /// </summary>
    private void LayerMatrixChanged()
    {
        layerVersion = LayerMatrix.Version;
        int changed = 0;
        for (int l = 0; l < 32; l++)
        {
            int row = LayerMatrix.Row(l);
            if (row == layerRows[l]) continue;
            layerRows[l] = row;
            changed |= 1 << l;
        }
        for (int i = 0; i < staticBodies.Count; i++)
            if (staticBodies[i].StaticOf is { Attached: true } own) Rejoin(own, changed);
        for (int i = 0; i < ownedBodies.Count; i++)
        {
            var colliders = ownedBodies[i].Colliders;
            for (int k = 0; k < colliders.Count; k++) Rejoin(colliders[k], changed);
        }
    }

    private static void Rejoin(ColliderBinding b, int layers)
    {
        if ((layers & (1 << b.Layer)) != 0) b.MarkDirty();
    }

    private void Sync(ColliderBinding b)
    {
        var c = b.Collider;
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            Detach(b);
            return;
        }

        BodyBinding target;
        var rb = c is MeshCollider ? null : c.AttachedRigidbody;
        if (rb is not null)
        {
            if (!rb.IsActiveAndEnabled)
            {
                Detach(b);
                return;
            }
            target = EnsureBody(rb);
            if (target.Parked)
            {
                Detach(b);
                return;
            }
        }
        else target = OwnStaticBody(b);

        if (!c.HasValidGeometry())
        {
            Detach(b);
            if (!b.ReportedInvalid)
            {
                b.ReportedInvalid = true;
                Log.Error($"{c.GetType().Name} on '{c.Name}' has a degenerate shape or pose (zero size, NaN or infinite values); it is left out of physics.", c);
            }
            return;
        }
        b.ReportedInvalid = false;

        RelativePose(c, target, out var relPos, out var relRot);
        var scale = c.WorldScale();
        // The tree and the trigger tracker filtered the shapes' pairs by their layer: a new layer takes new shapes.
        int layer = c.GameObject.Layer;
        bool rebuild = b.Dirty || layer != b.Layer || !ReferenceEquals(b.BuiltFor, target) || b.Shapes.Length == 0
            || Vector3.DistanceSquared(scale, b.BuiltScale) > 1e-10f
            || Vector3.DistanceSquared(relPos, b.RelPosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(relRot, b.RelRotation)) < 0.999999f;
        if (rebuild)
        {
            Detach(b);
            b.Shapes = BuildShapes(b, relPos, relRot);
            b.BuiltFor = target;
            b.BuiltScale = scale;
            b.RelPosition = relPos;
            b.RelRotation = relRot;
            b.Dirty = false;
            b.IsTrigger = c.IsTrigger;
            b.Layer = layer;
            target.MassDirty = true;
        }
        if (!b.Attached) Attach(b, target);
    }

    private void Attach(ColliderBinding b, BodyBinding target)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Length; i++) target.Body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        b.Body = target;
        target.Colliders.Add(b);
        target.HasColliders = true;
        target.CountChildColliders();
        if (target.MassDirty) UpdateMass(target);
        if (target.Body.MotionType != MotionType.Static) target.Body.SetActivationState(true);
    }

    private void Detach(ColliderBinding b)
    {
        if (b.Body is not { } body) return;
        if (!body.Removed)
        {
            var shapes = b.Shapes;
            for (int i = 0; i < shapes.Length; i++)
                if (shapes[i].RigidBody is not null) body.Body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        body.Colliders.Remove(b);
        body.HasColliders = body.Colliders.Count > 0;
        body.CountChildColliders();
        b.Body = null;
    }

    private BodyBinding OwnStaticBody(ColliderBinding b)
    {
        if (b.OwnStatic is { } existing) return existing;
        var body = NewBody();
        body.MotionType = MotionType.Static;
        var own = new BodyBinding(this, body, null, b);
        own.Slot = b.Collider.Transform.Slot;
        if (own.Slot >= 0) own.SlotGeneration = transforms.Generation[own.Slot];
        PlaceAtTransform(own, b.Collider.Transform);
        staticBodies.Add(own);
        b.OwnStatic = own;
        return own;
    }

    /// <summary>A Jitter body with room for its first contacts, and room among the followers for it.</summary>
    private RigidBody NewBody()
    {
        var body = world.CreateRigidBody();
        JitterPools.Warm(body);
        JitterPools.TopUpIslands(world);
        // Any body may follow its transform in a step: the list has room for all of them, and Jitter's own
        // lists grow with the world ahead of its steps.
        int bodies = staticBodies.Count + ownedBodies.Count + 1;
        if (following.Capacity < bodies) following.Capacity = Math.Max(bodies, 2 * following.Capacity);
        if (reservedFor < bodies)
        {
            reservedFor = Math.Max(bodies, 2 * reservedFor);
            JitterPools.Reserve(world, reservedFor);
            tracker.ReserveFor(reservedFor);
        }
        return body;
    }

    private static void RelativePose(Collider c, BodyBinding target, out Vector3 pos, out Quaternion rot)
    {
        var t = c.Transform;
        if (target.Owner is null || ReferenceEquals(target.Owner.GameObject, c.GameObject))
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var bodyT = target.Owner.Transform;
        var inv = Quaternion.Conjugate(bodyT.Rotation);
        pos = Vector3.Transform(t.Position - bodyT.Position, inv);
        rot = Quaternion.Normalize(inv * t.Rotation);
    }

    /// <summary>Shapes in the body's frame: the collider's own pose relative to the body, then its centre and axis.</summary>
    private static RigidBodyShape[] BuildShapes(ColliderBinding b, Vector3 relPos, Quaternion relRot)
    {
        var c = b.Collider;
        var scale = c.WorldScale();
        switch (c)
        {
            case BoxCollider box:
                return [Wrap(new BoxShape(box.ScaledSize()), relPos + Vector3.Transform(box.Center * scale, relRot), relRot, b)];
            case SphereCollider sphere:
                return [Wrap(new SphereShape(sphere.ScaledRadius()), relPos + Vector3.Transform(sphere.Center * scale, relRot), relRot, b)];
            case CapsuleCollider capsule:
            {
                var (r, h) = capsule.Scaled();
                var shape = new CapsuleShape(r, MathF.Max(h - 2f * r, 1e-4f));
                var rot = relRot * capsule.AxisRotation();
                return [Wrap(shape, relPos + Vector3.Transform(capsule.Center * scale, relRot), rot, b)];
            }
            case MeshCollider mesh:
            {
                var src = mesh.RawVertices;
                var verts = new JVector[src.Length];
                for (int i = 0; i < src.Length; i++) verts[i] = src[i] * scale;
                var tm = new TriangleMesh(verts, mesh.RawIndices, ignoreDegenerated: true);
                var list = new List<RigidBodyShape>(tm.Indices.Length);
                for (int i = 0; i < tm.Indices.Length; i++) list.Add(new MeshTriangleShape(tm, i, b));
                return list.ToArray();
            }
            default:
                return [];
        }
    }

    private static ColliderShape Wrap(RigidBodyShape shape, Vector3 offset, Quaternion rotation, ColliderBinding b)
        => new(shape, offset, JMatrix.CreateFromQuaternion(rotation), b);

    // ---------------- rigid bodies ----------------

    public BodyBinding EnsureBody(Rigidbody rb)
    {
        if (rb.binding is { Removed: false } existing) return existing;
        var body = NewBody();
        var binding = new BodyBinding(this, body, rb, null);
        rb.binding = binding;
        binding.Slot = rb.Transform.Slot;
        if (binding.Slot >= 0) binding.SlotGeneration = transforms.Generation[binding.Slot];
        binding.Parked = !rb.IsActiveAndEnabled;
        ApplyMotion(binding);
        ApplyDamping(binding);
        binding.GravityChanged();
        PlaceAtTransform(binding, rb.Transform);
        ownedBodies.Add(binding);
        binding.MassDirty = true;
        UpdateMass(binding);

        // Colliders that were already in the world as static ones now belong to this body.
        QueueCollidersBelow(rb);
        return binding;
    }

    public void BodyEnabled(Rigidbody rb)
    {
        var b = rb.binding is { Removed: false } existing ? existing : EnsureBody(rb);
        if (!b.Parked) return;
        b.Parked = false;
        PlaceAtTransform(b, rb.Transform);
        ApplyMotion(b);
        b.Body.Velocity = rb.IsKinematic ? Vector3.Zero : rb.StoredVelocity;
        b.Body.AngularVelocity = rb.IsKinematic ? Vector3.Zero : rb.StoredAngularVelocity;
        QueueCollidersBelow(rb);
    }

    public void BodyDisabled(Rigidbody rb)
    {
        if (rb.binding is not { Removed: false } b || b.Parked) return;
        // Parking keeps the body and its shapes for the next activation: no allocation on the pool's path.
        for (int i = b.Colliders.Count - 1; i >= 0; i--) Detach(b.Colliders[i]);
        b.Parked = true;
        b.PendingDv = Vector3.Zero;
        b.HasMoveTarget = false;
        b.Body.MotionType = MotionType.Static;
        rb.StoreVelocities(Vector3.Zero, Vector3.Zero);
    }

    private void QueueCollidersBelow(Rigidbody rb)
    {
        ColliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(ColliderScratch, includeInactive: false);
        foreach (var c in ColliderScratch)
            if (c.binding is { } cb) Enqueue(cb);
        ColliderScratch.Clear();
    }

    public void BodyDestroyed(Rigidbody rb)
    {
        if (rb.binding is not { Removed: false } b) return;
        var orphans = b.Colliders.ToArray();
        foreach (var c in orphans) Detach(c);
        RemoveBody(b);
        ownedBodies.Remove(b);
        rb.binding = null;
        // Surviving colliders fall back to static ones (or to a body further up).
        foreach (var c in orphans)
            if (!c.Dead) Enqueue(c);
    }

    private void RemoveBody(BodyBinding b)
    {
        if (b.Removed) return;
        b.Removed = true;
        if (!disposed) world.Remove(b.Body);
    }

    internal void ApplyMotion(BodyBinding b)
    {
        if (b.Owner is null || b.Parked || b.Removed) return;
        var wanted = b.Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.Body.MotionType == wanted) return;
        b.Body.MotionType = wanted;
        if (wanted == MotionType.Kinematic)
        {
            b.Body.Velocity = Vector3.Zero;
            b.Body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            // The tree left out its pairs with other non-dynamic bodies: put its shapes back to pair them.
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var shapes = b.Colliders[i].Shapes;
                for (int k = 0; k < shapes.Length; k++)
                {
                    if (shapes[k].RigidBody is null) continue;
                    b.Body.RemoveShape(shapes[k], MassInertiaUpdateMode.Preserve);
                    b.Body.AddShape(shapes[k], MassInertiaUpdateMode.Preserve);
                }
            }
        }
        b.MassDirty = true;
        UpdateMass(b);
        b.Body.SetActivationState(true);
    }

    internal void ApplyDamping(BodyBinding b)
    {
        if (b.Owner is null) return;
        float dt = Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f;
        float lin = b.Owner.Drag * dt / (1f + b.Owner.Drag * dt);
        float ang = b.Owner.AngularDrag * dt / (1f + b.Owner.AngularDrag * dt);
        b.Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal static void UpdateMass(BodyBinding b)
    {
        if (!b.MassDirty || b.Owner is null || b.Body.MotionType != MotionType.Dynamic) return;
        b.MassDirty = false;
        try
        {
            b.Body.SetMassInertia(b.Owner.Mass);
        }
        catch (InvalidOperationException)
        {
            // Shapes without volume (a lone flat triangle) give no inertia: fall back to a unit sphere's.
            b.Body.SetMassInertia(JSymmetricMatrix.Identity, b.Owner.Mass, false);
        }
    }

    internal void Teleport(BodyBinding b)
    {
        if (b.Removed || b.Owner is null) return;
        PlaceAtTransform(b, b.Owner.Transform);
        if (b.Live && b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
    }

    private static void PlaceAtTransform(BodyBinding b, Transform t)
    {
        var p = t.Position;
        var r = t.Rotation;
        if (Collider.Finite(p) && Collider.Finite(r))
        {
            b.Body.Position = p;
            b.Body.Orientation = r;
        }
        b.Version = t.Version;
    }

    /// <summary>The body with its colliders attached and its mass current, for operations that read inertia.</summary>
    public BodyBinding Prepare(Rigidbody rb)
    {
        var b = EnsureBody(rb);
        if (pending.Count > 0) FlushPending();
        UpdateMass(b);
        return b;
    }

    public void QueueForce(Rigidbody rb, Vector3 velocityChangePerSecond)
    {
        var b = EnsureBody(rb);
        if (!b.Live) return;
        b.PendingDv += velocityChangePerSecond;
        b.Body.SetActivationState(true);
    }

    // ---------------- the step ----------------

    public void Step(float dt, int multithreadThreshold)
    {
        if (disposed || dt <= 0f) return;
        var scope = FrameProfiler.BeginFine();
        FlushPending();
        stepIndex++;
        int awake = SyncBeforeStep(dt);
        if (pending.Count > 0) FlushPending();
        FrameProfiler.End(SyncBefore, scope);
        scope = FrameProfiler.BeginFine();
        world.Step(dt, multiThread: awake >= multithreadThreshold);
        FrameProfiler.End(WorldStep, scope);
        scope = FrameProfiler.BeginFine();
        SyncAfterStep();
        FrameProfiler.End(SyncAfter, scope);
        scope = FrameProfiler.BeginFine();
        tracker.Update(ignored);
        FrameProfiler.End(Triggers, scope);
    }

    // The step's parts, as the allocation trace names them.
    private static readonly ProfileCategory SyncBefore = FrameProfiler.Category("physics: bodies synced before the step");
    private static readonly ProfileCategory WorldStep = FrameProfiler.Category("physics: the world's step");
    private static readonly ProfileCategory SyncAfter = FrameProfiler.Category("physics: bodies synced after the step");
    private static readonly ProfileCategory Triggers = FrameProfiler.Category("physics: triggers entered and left");

    private int SyncBeforeStep(float dt)
    {
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            if (!b.HasColliders) continue;
            long version;
            Vector3 position, scale;
            Quaternion rotation;
            int slot = b.Slot;
            if (slot >= 0 && transforms.Generation[slot] == b.SlotGeneration)
            {
                version = transforms.Refresh(slot);
                if (version == b.Version) continue;
                position = transforms.LocalToWorld[slot].Translation;
                rotation = transforms.WorldRotation[slot];
                scale = transforms.LossyScale(slot);
            }
            else
            {
                var t = b.StaticOf!.Collider.Transform;
                version = t.Version;
                if (version == b.Version) continue;
                position = t.Position;
                rotation = t.Rotation;
                scale = t.LossyScale;
            }
            var c = b.StaticOf!;
            if (!Collider.Finite(position) || !Collider.Finite(rotation) || !Collider.Finite(scale)
                || Vector3.DistanceSquared(Abs(scale), c.BuiltScale) > 1e-10f)
            {
                b.Version = version;
                Enqueue(c);
                continue;
            }
            if (ReadyToFollow(b)) Follow(b, position, rotation, version, dt);
        }

        return SyncOwnedBodies(dt);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// A lone collider's static body whose transform moved: placed there on a first move, made kinematic
    /// (moving scenery, then carried by velocity) when it moves again on the next step.
    /// </summary>
    private bool ReadyToFollow(BodyBinding b)
    {
        if (b.Promoted) return true;
        bool movedLastStep = b.LastMovedStep == stepIndex - 1;
        b.LastMovedStep = stepIndex;
        if (!movedLastStep)
        {
            PlaceAtTransform(b, b.StaticOf!.Collider.Transform);
            return false;
        }
        b.Promoted = true;
        b.Body.MotionType = MotionType.Kinematic;
        return true;
    }

    private int SyncOwnedBodies(float dt)
    {
        int awakeDynamic = 0;
        for (int i = 0; i < ownedBodies.Count; i++)
        {
            var b = ownedBodies[i];
            if (!b.Live) continue;
            var owner = b.Owner!;
            int slot = b.Slot;
            long version = slot >= 0 && transforms.Generation[slot] == b.SlotGeneration ? transforms.Refresh(slot) : owner.Transform.Version;
            // A crowd's kinematic bodies mostly stand still: one that did not move, with nothing below it
            // that could have, is not looked at further (its body and its colliders stay out of the cache).
            if (version == b.Version && b.ChildColliders == 0 && !b.HasMoveTarget && owner.IsKinematic) continue;
            var t = owner.Transform;
            if (version != b.Version)
            {
                if (b.Body.MotionType == MotionType.Kinematic && !b.HasMoveTarget) Follow(b, t, dt);
                else
                {
                    if (Collider.Finite(t.Position) && Collider.Finite(t.Rotation)) PlaceAtTransform(b, t);
                    else b.Version = t.Version;
                    if (b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
                }
            }
            // Child colliders that moved relative to the body (animated parts) are rebuilt in place.
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var cb = b.Colliders[k];
                if (ReferenceEquals(cb.Collider.GameObject, owner.GameObject)) continue;
                RelativePose(cb.Collider, b, out var rp, out var rr);
                if (Vector3.DistanceSquared(rp, cb.RelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, cb.RelRotation)) < 0.999999f)
                    Enqueue(cb);
            }
            if (b.Body.MotionType == MotionType.Dynamic)
            {
                if (b.PendingDv != Vector3.Zero)
                {
                    b.Body.Velocity += b.PendingDv * dt;
                    b.PendingDv = Vector3.Zero;
                }
                if (b.Body.IsActive) awakeDynamic++;
            }
            else if (b.HasMoveTarget)
            {
                b.Body.Velocity = (b.MoveTarget - (Vector3)b.Body.Position) / dt;
            }
        }
        return awakeDynamic;
    }

    /// <summary>
    /// Gives a kinematic body the velocities that take it to its transform's pose over the step; the pose is
    /// set exactly after the step. Jumps longer than a crowd's stride are teleports.
    /// </summary>
    private void Follow(BodyBinding b, Transform t, float dt) => Follow(b, t.Position, t.Rotation, t.Version, dt);

    private void Follow(BodyBinding b, Vector3 p, Quaternion r, long version, float dt)
    {
        b.Version = version;
        if (!Collider.Finite(p) || !Collider.Finite(r)) return;
        var body = b.Body;
        var delta = p - (Vector3)body.Position;
        if (delta.LengthSquared() > MaxFollowDistance * MaxFollowDistance)
        {
            if (b.Following) following.Remove(b);
            b.Following = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Position = p;
            body.Orientation = r;
            body.SetActivationState(true);
            return;
        }
        body.Velocity = delta / dt;
        body.AngularVelocity = AngularVelocityBetween(body.Orientation, r, dt);
        b.FollowPosition = p;
        b.FollowRotation = r;
        if (!b.Following)
        {
            b.Following = true;
            following.Add(b);
        }
        body.SetActivationState(true);
    }

    /// <summary>World angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0f) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, q.W);
        return axis * (angle / (s * dt));
    }

    private void SettleFollowers()
    {
        for (int i = 0; i < following.Count; i++)
        {
            var b = following[i];
            b.Following = false;
            var body = b.Body;
            if (b.Removed || body.MotionType == MotionType.Static) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (body.IsActive)
            {
                // The step moved it there already (to rounding) and the tree has its new boxes.
                ref var data = ref body.Data;
                data.Position = b.FollowPosition;
                data.Orientation = b.FollowRotation;
            }
            else
            {
                body.Position = b.FollowPosition;
                body.Orientation = b.FollowRotation;
            }
        }
        following.Clear();
    }

    private void SyncAfterStep()
    {
        SettleFollowers();
        for (int i = 0; i < ownedBodies.Count; i++)
        {
            var b = ownedBodies[i];
            if (!b.Live) continue;
            var owner = b.Owner!;
            var body = b.Body;
            if (body.MotionType == MotionType.Dynamic)
            {
                if (!body.IsActive) continue;
                float max = owner.MaxAngularVelocity;
                var w = (Vector3)body.AngularVelocity;
                if (w.LengthSquared() > max * max) body.AngularVelocity = Mathx.ClampMagnitude(w, max);
                WriteTransform(b);
            }
            else if (b.HasMoveTarget)
            {
                b.HasMoveTarget = false;
                body.Position = b.MoveTarget;
                body.Velocity = Vector3.Zero;
                WriteTransform(b);
            }
            else if (((Vector3)body.Velocity).LengthSquared() > 0f || ((Vector3)body.AngularVelocity).LengthSquared() > 0f)
            {
                WriteTransform(b);
            }
        }
    }

    private static void WriteTransform(BodyBinding b)
    {
        var t = b.Owner!.Transform;
        var p = (Vector3)b.Body.Position;
        var r = (Quaternion)b.Body.Orientation;
        if (!Collider.Finite(p) || !Collider.Finite(r)) return;
        t.SetPositionAndRotation(p, r);
        b.Version = t.Version;
    }

    // ---------------- filters ----------------

    internal static ColliderBinding? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };

    // Runs on worker threads in a multithreaded step: reads immutable-while-stepping state only.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return true;
        if (a.IsTrigger || b.IsTrigger || !LayerMatrix.Meets(a.Layer, b.Layer)) return false;
        // Neither side would answer a contact: scenery carried by its transform against scenery.
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && sa.RigidBody is { } ra && sb.RigidBody is { } rb
            && ra.MotionType != MotionType.Dynamic && rb.MotionType != MotionType.Dynamic) return false;
        return ignored.Count == 0 || !ignored.Contains(PairKey(a.Id, b.Id));
    }

    /// <summary>
    /// Which overlapping proxies the tree keeps as pairs at all. Layers that do not meet make no pair, not
    /// even a trigger candidate (a crowd's head triggers against each other's bodies made most of them).
    /// Triggers never make contacts: their pairs go to the trigger tracker instead. Two bodies neither of which is dynamic never answer a contact (a crowd
    /// carried by its transforms makes thousands of those); leaving them out of the tree's pairs saves looking
    /// at them again on every step. A body that turns dynamic later has its shapes put back into the tree,
    /// which pairs them again. Runs on worker threads in a multithreaded step.
    /// </summary>
    private bool PairsThatCanMatter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ra = sa.RigidBody;
        var rb = sb.RigidBody;
        if (ReferenceEquals(ra, rb)) return false;
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return true;
        if (!LayerMatrix.Meets(a.Layer, b.Layer)) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            // Shapes of one collider share a body, so a pair that gets here is of two colliders.
            if (ra is not null && rb is not null)
            {
                if (a.IsTrigger) tracker.Offer(sa, sb);
                else tracker.Offer(sb, sa);
            }
            return false;
        }
        return ra is null || rb is null || ra.MotionType == MotionType.Dynamic || rb.MotionType == MotionType.Dynamic;
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        var ba = a.binding ??= new ColliderBinding(a, this);
        var bb = b.binding ??= new ColliderBinding(b, this);
        long key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (!ignored.Add(key)) return;
            (ba.IgnoredPartners ??= new List<int>(4)).Add(b.Id);
            (bb.IgnoredPartners ??= new List<int>(4)).Add(a.Id);
        }
        else if (ignored.Remove(key))
        {
            ba.IgnoredPartners?.Remove(b.Id);
            bb.IgnoredPartners?.Remove(a.Id);
        }
    }

    public bool IsIgnored(Collider a, Collider b) => ignored.Contains(PairKey(a.Id, b.Id));

    // ---------------- queries ----------------

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        if (disposed || !Collider.Finite(origin) || !Collider.Finite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return false;
        if (pending.Count > 0) FlushPending();
        var dir = direction / len;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnore = ignore;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is null || OwnerOf(proxy) is not { } owner) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(normal);
        hit.Distance = lambda;
        hit.Collider = owner.Collider;
        hit.Rigidbody = owner.Body is { Owner: { } rb } ? rb : null;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var b = OwnerOf(proxy);
        if (b is null || b.Body is null) return false;
        if (b.IsTrigger && !rayTriggers) return false;
        if (rayIgnore is not null && b.Body is { Owner: { } body } && ReferenceEquals(body, rayIgnore)) return false;
        return LayerMask.Contains(rayMask, b.Collider.GameObject.Layer);
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: those are not hits.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
