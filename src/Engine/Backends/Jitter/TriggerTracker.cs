using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LastWaypoint.Engine.Backends.Jitter;

// Jitter's world, not the game's (LastWaypoint.Engine.World).
using World = Jitter2.World;

/// <summary>
/// Finds the colliders overlapping each trigger after a step and raises enter and leave when that changes.
/// Triggers never make contacts (the broad-phase filter drops their pairs), so nothing is pushed; the
/// overlap is tested here exactly, which also covers pairs the solver never looks at (static or kinematic
/// against static, sleeping bodies).
/// The candidates are the pairs whose boxes in Jitter's tree overlap: the tree offers every such pair to
/// its filter when a proxy is inserted or re-inserted, and the boxes of proxies that are not re-inserted do
/// not change, so a pair is kept until its boxes part or a proxy leaves the tree. A crowd's triggers then
/// cost a test per neighbour and step, with no tree query.
/// What the tests read is packed: every shape in a candidate has a slot whose world box (and tree node and
/// body) is copied once per step, and a candidate is two slot numbers. A packed crowd keeps some twenty
/// candidates per head trigger, and reading both shapes' objects for each of them cost more than the
/// rest of the physics step.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly World world;

    public TriggerTracker(World world)
    {
        this.world = world;
        WarmUp();
    }

    /// <summary>
    /// Runs the collections' paths once, so that their first use in a fight (a bat's first swing: a crowd's
    /// own triggers make no candidates) allocates nothing.
    /// </summary>
    private void WarmUp()
    {
        known.Add((0, 0));
        known.Remove((0, 0));
        slotOf.TryGetValue(0, out _);
        slotOf.Add(0, 0);
        slotOf.Remove(0);
        touching.TryGetValue(0, out _);
        touching.Add(0, default);
        touching[0] = default;
        touching.Remove(0);
        freeSlots.Push(0);
        freeSlots.TryPop(out _);
        candidates.AsSpan(0, 2).Sort(ByTrigger);
    }

    /// <summary>
    /// Room for a world of this many bodies: a bat swung through a packed crowd touches a collider of
    /// most of the bodies near it in one step, and each candidate names two shapes.
    /// </summary>
    public void ReserveFor(int bodyCount)
    {
        int pairs = Math.Max(Reserve, 2 * bodyCount);
        if (candidates.Length < pairs) Array.Resize(ref candidates, pairs);
        known.EnsureCapacity(pairs);
        slotOf.EnsureCapacity(pairs);
        freeSlots.EnsureCapacity(pairs);
        while (shapes.Length < pairs) GrowSlots();
        lock (offerLock)
            if (offers.Capacity < pairs) offers.Capacity = pairs;
        touching.EnsureCapacity(bodyCount);
        foreach (var list in (ReadOnlySpan<List<Pair>>)[enters, exits])
            if (list.Capacity < bodyCount) list.Capacity = bodyCount;
        if (parting.Capacity < bodyCount) parting.Capacity = bodyCount;
    }

    private struct Pair
    {
        public ColliderBinding A, B;
        public BodyBinding? BodyA, BodyB;
    }

    private struct Candidate
    {
        public int Trigger, Other;
        public long Key;
        public bool Touching;
    }

    /// <summary>A collider pair touching through one or more of its shape pairs (a mesh has many).</summary>
    private struct Touch
    {
        public int Shapes;
        public Pair Pair;
    }

    /// <summary>A spherical or capsule shape in world space this step: a segment and a radius (negative for other shapes).</summary>
    private struct Round
    {
        public Vector3 A, B;
        public float Radius;
    }

    // Room for a fight's candidates and the shapes they name from the start: growing them in a step allocates.
    private const int Reserve = 2048;
    private Candidate[] candidates = new Candidate[Reserve];
    private int candidateCount;
    private int step;
    private bool unsorted;
    private readonly HashSet<(ulong, ulong)> known = new(Reserve);
    private readonly Dictionary<long, Touch> touching = new(256);

    // Shape slots: the shape, how many candidates name it, and what this step's tests read of it.
    private readonly Dictionary<ulong, int> slotOf = new(Reserve);
    private RigidBodyShape?[] shapes = new RigidBodyShape?[Reserve];
    private ColliderBinding?[] owners = new ColliderBinding?[Reserve];
    private RigidBody?[] bodies = new RigidBody?[Reserve];
    private int[] uses = new int[Reserve];
    private int[] nodeOf = new int[Reserve];
    private JBoundingBox[] boxes = new JBoundingBox[Reserve];
    private Round[] rounds = new Round[Reserve];
    private int slotCount;
    private readonly Stack<int> freeSlots = new(Reserve);

    // Offers arrive from the tree, on worker threads in a multithreaded step.
    private readonly object offerLock = new();
    private readonly List<(RigidBodyShape Trigger, RigidBodyShape Other)> offers = new(Reserve);
    private readonly List<long> parting = new(256);
    private readonly List<Pair> enters = new(256);
    private readonly List<Pair> exits = new(256);

    /// <summary>The tree found the boxes of a trigger's shape and another shape overlapping.</summary>
    public void Offer(RigidBodyShape trigger, RigidBodyShape other)
    {
        lock (offerLock) offers.Add((trigger, other));
    }

    public void Update(HashSet<long> ignored)
    {
        TakeOffers();
        step++;
        // Grouped by trigger, a trigger's slot is read once for all its candidates.
        if (unsorted && (step & 31) == 0)
        {
            candidates.AsSpan(0, candidateCount).Sort(ByTrigger);
            unsorted = false;
        }
        RefreshSlots();
        var nodes = world.DynamicTree.Nodes;
        for (int k = 0; k < candidateCount; k++)
        {
            ref var c = ref candidates[k];
            int ta = c.Trigger, tb = c.Other;
            int na = nodeOf[ta], nb = nodeOf[tb];
            // Pairs whose tree boxes parted are dropped a sixty-fourth at a time: until then they only fail the
            // box test below, and the tree's nodes stay out of the loop.
            if (na < 0 || nb < 0 || ReferenceEquals(bodies[ta], bodies[tb])
                || (((k + step) & 63) == 0 && TreeBox.Disjoint(in nodes[na].ExpandedBox, in nodes[nb].ExpandedBox)))
            {
                // Gone from the tree or apart: the tree offers the pair again if they meet once more.
                if (c.Touching) Part(c.Key);
                known.Remove(KeyOf(shapes[ta]!, shapes[tb]!));
                Release(ta);
                Release(tb);
                c = candidates[--candidateCount];
                candidates[candidateCount] = default;
                k--;
                continue;
            }
            bool now = !JBoundingBox.Disjoint(in boxes[ta], in boxes[tb])
                && (ignored.Count == 0 || !ignored.Contains(c.Key))
                && Overlaps(ta, tb);
            if (now == c.Touching) continue;
            c.Touching = now;
            if (now) Meet(in c);
            else Part(c.Key);
        }

        // A collider pair leaves only when none of its shape pairs touch at the end of the step, so a collider
        // whose shapes were rebuilt (resized, made a trigger) stays inside.
        for (int i = 0; i < parting.Count; i++)
        {
            long key = parting[i];
            if (touching.TryGetValue(key, out var t) && t.Shapes == 0)
            {
                touching.Remove(key);
                exits.Add(t.Pair);
            }
        }
        parting.Clear();

        // Leaves first, so that a collider that left one trigger and entered another reads in order.
        for (int i = 0; i < exits.Count; i++) Deliver(exits[i], enter: false);
        for (int i = 0; i < enters.Count; i++) Deliver(enters[i], enter: true);
        enters.Clear();
        exits.Clear();
    }

    /// <summary>
    /// This step's tree node, body and world box of every shape a candidate names (a node of -1: out of the
    /// tree), and the segment of each sphere and capsule.
    /// </summary>
    private void RefreshSlots()
    {
        for (int s = 0; s < slotCount; s++)
        {
            var shape = shapes[s];
            if (shape is null) continue;
            var body = shape.RigidBody;
            bodies[s] = body;
            if (body is null)
            {
                nodeOf[s] = -1;
                continue;
            }
            nodeOf[s] = ((IDynamicTreeProxy)shape).NodePtr;
            boxes[s] = shape.WorldBoundingBox;
            if (shape is ColliderShape { IsRound: true } round)
            {
                ref readonly var data = ref body.Data;
                var centre = (Vector3)(data.Position + JVector.Transform(round.Translation, data.Orientation));
                var half = (Vector3)JVector.Transform(round.HalfSegment, data.Orientation);
                ref var r = ref rounds[s];
                r.A = centre - half;
                r.B = centre + half;
                r.Radius = round.RoundRadius;
            }
            else rounds[s].Radius = -1f;
        }
    }

    private int Acquire(RigidBodyShape shape)
    {
        if (slotOf.TryGetValue(shape.ShapeId, out int s))
        {
            uses[s]++;
            return s;
        }
        if (!freeSlots.TryPop(out s))
        {
            if (slotCount == shapes.Length) GrowSlots();
            s = slotCount++;
        }
        shapes[s] = shape;
        owners[s] = JitterWorld.OwnerOf(shape);
        uses[s] = 1;
        slotOf.Add(shape.ShapeId, s);
        return s;
    }

    private void Release(int s)
    {
        if (--uses[s] > 0) return;
        slotOf.Remove(shapes[s]!.ShapeId);
        shapes[s] = null;
        owners[s] = null;
        bodies[s] = null;
        nodeOf[s] = -1;
        freeSlots.Push(s);
    }

    private void GrowSlots()
    {
        int size = shapes.Length * 2;
        Array.Resize(ref shapes, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref bodies, size);
        Array.Resize(ref uses, size);
        Array.Resize(ref nodeOf, size);
        Array.Resize(ref boxes, size);
        Array.Resize(ref rounds, size);
    }

    private void TakeOffers()
    {
        lock (offerLock)
        {
            for (int i = 0; i < offers.Count; i++)
            {
                var (trigger, other) = offers[i];
                if (!known.Add(KeyOf(trigger, other))) continue;
                if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidateCount * 2);
                unsorted = true;
                int ta = Acquire(trigger), tb = Acquire(other);
                candidates[candidateCount++] = new Candidate
                {
                    Trigger = ta, Other = tb,
                    Key = JitterWorld.PairKey(owners[ta]!.Id, owners[tb]!.Id),
                };
            }
            offers.Clear();
        }
    }

    // A cached delegate: sorting with it allocates nothing.
    private static readonly Comparison<Candidate> ByTrigger = static (x, y) =>
    {
        int c = x.Trigger.CompareTo(y.Trigger);
        return c != 0 ? c : x.Other.CompareTo(y.Other);
    };

    private static (ulong, ulong) KeyOf(RigidBodyShape a, RigidBodyShape b) =>
        a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);

    private void Meet(in Candidate c)
    {
        if (touching.TryGetValue(c.Key, out var t))
        {
            t.Shapes++;
            touching[c.Key] = t;
            return;
        }
        var a = owners[c.Trigger]!;
        var pair = new Pair { A = a, B = owners[c.Other]!, BodyA = a.Body, BodyB = bodies[c.Other]!.Tag as BodyBinding };
        touching.Add(c.Key, new Touch { Shapes = 1, Pair = pair });
        enters.Add(pair);
    }

    private void Part(long key)
    {
        if (!touching.TryGetValue(key, out var t)) return;
        t.Shapes--;
        touching[key] = t;
        if (t.Shapes == 0) parting.Add(key);
    }

    private bool Overlaps(int ta, int tb)
    {
        ref readonly var ra = ref rounds[ta];
        ref readonly var rb = ref rounds[tb];
        if (ra.Radius >= 0f && rb.Radius >= 0f)
        {
            // A crowd's heads and bodies: segment distance instead of the general convex test.
            float reach = ra.Radius + rb.Radius;
            return SegmentDistanceSquared(ra.A, ra.B, rb.A, rb.B) <= reach * reach;
        }
        var a = shapes[ta]!;
        var b = shapes[tb]!;
        var ba = bodies[ta]!;
        var bb = bodies[tb]!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    internal static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static void Deliver(in Pair pair, bool enter)
    {
        var a = pair.A.Collider;
        var b = pair.B.Collider;
        DeliverTo(a.GameObject, b, enter);
        if (pair.BodyA?.Owner is { } ra && !ReferenceEquals(ra.GameObject, a.GameObject)) DeliverTo(ra.GameObject, b, enter);
        DeliverTo(b.GameObject, a, enter);
        if (pair.BodyB?.Owner is { } rb && !ReferenceEquals(rb.GameObject, b.GameObject)) DeliverTo(rb.GameObject, a, enter);
    }

    private static void DeliverTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || c.DestroyPending || !c.Enabled) continue;
            if (enter ? !c.hooks.OnTriggerEnter : !c.hooks.OnTriggerExit) continue;
            var scope = FrameProfiler.BeginFine();
            try
            {
                if (enter) c.CallOnTriggerEnter(other);
                else c.CallOnTriggerExit(other);
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
            FrameProfiler.End(c.GetType(), enter ? "OnTriggerEnter" : "OnTriggerExit", scope);
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }
}
